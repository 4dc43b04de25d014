using System.Numerics;
using Dustline.Engine;
using Dustline.Game;

namespace Dustline.Scenes;

/// <summary>The HUD's sound captions (bottom centre, between the fire buttons and under the crosshair) and the scene's accessibility settings.</summary>
public static class SoundCaptionsBuilder
{
    private const int Lines = 4;
    private const float LineHeight = 50f;
    /// <summary>Above the bottom edge, clear of the weapon bar and the bottom banners.</summary>
    private const float Bottom = 250f;

    public static SoundCaptions Build(Transform canvas)
    {
        canvas.GameObject.AddComponent<AccessSettings>();
        var holder = Ui.Element(canvas, "SoundCaptions", new Vector2(0f, Bottom), new Vector2(760f, Lines * LineHeight), new Vector2(0.5f, 0f));
        holder.Pivot = new Vector2(0.5f, 0f);
        var captions = holder.GameObject.AddComponent<SoundCaptions>();
        captions.lines = new Label[Lines];
        for (var i = 0; i < Lines; i++)
        {
            var backing = Ui.Panel(holder.Transform, $"Caption {i}", Color.Black.WithAlpha(0.6f), new Vector2(0f, -Lines * LineHeight * 0.5f + (i + 0.5f) * LineHeight),
                new Vector2(760f, LineHeight - 6f));
            backing.RaycastTarget = false;
            var label = Ui.Label(backing.Transform, "Text", "", 28f, Vector2.Zero, new Vector2(740f, LineHeight - 6f));
            backing.GameObject.SetActive(false);
            captions.lines[i] = label;
        }
        return captions;
    }

    /// <summary>Puts the captions over every screen built on the canvas after them (the mode's start screens).</summary>
    public static void OnTop(Transform canvas) => canvas.Find("SoundCaptions")?.SetAsLastSibling();
}
