using System.Numerics;
using Dustline.Engine;
using Dustline.Game;

namespace Dustline.Scenes;

/// <summary>
/// The scene's head-shot marker: a "HEADSHOT" plate over the crosshair on the HUD canvas and the
/// <see cref="HeadScore"/> script that counts each head shot of the player's weapon and shows it for 2 s.
/// </summary>
public static class HeadShotMarker
{
    public static readonly Color Plate = new(0.62f, 0.08f, 0.06f, 0.9f);

    public static HeadScore Build(Transform canvas)
    {
        var marker = Ui.Image(canvas, "HeadImage", null, Plate, new Vector2(0f, 150f), new Vector2(300f, 70f));
        var text = Ui.Label(marker.Transform, "Text", "HEADSHOT", 40f, Vector2.Zero, new Vector2(290f, 64f));
        text.Color = Palette.HudGold;
        text.OutlineWidth = 2f;
        marker.RaycastTarget = false;
        var score = canvas.GameObject.AddComponent<HeadScore>();
        score.HeadImage = marker.GameObject;
        return score;
    }
}
