using System.Numerics;
using Dustline.Engine;
using Dustline.Game;

namespace Dustline.Scenes;

/// <summary>
/// The opponent's face of a match making screen: a framed picture that shuffles through the faces 3 s
/// after its scene starts, with the match-making tick of the scene's sound manager, and settles on one.
/// </summary>
public static class OpponentShuffle
{
    public static ImageShuffles Create(Transform parent, string name, Vector2 anchor, Vector2 offset, float size, int settlesOn = 0)
    {
        MenuArt.Register();
        var frame = MenuUi.Card(parent, name, anchor, offset, new Vector2(size, size), frame: Palette.Accent);
        var face = MenuUi.Picture(frame.Transform, "Face", null, Color.White, MenuUi.Centre, Vector2.Zero, new Vector2(size - 12f, size - 12f));
        face.RaycastTarget = false;
        var shuffle = face.GameObject.AddComponent<ImageShuffles>();
        shuffle.avatars.AddRange(MenuSprites.Avatars);
        shuffle.selectedAvatar = MenuSprites.Avatars[Math.Clamp(settlesOn, 0, MenuSprites.Avatars.Length - 1)];
        face.Sprite = MenuSprites.Avatars[^1];
        return shuffle;
    }
}
