using Dustline.Engine;

namespace Dustline.Scenes;

/// <summary>The pictures of the menu's widgets, by texture id.</summary>
public static class MenuSprites
{
    public static readonly Sprite LevelLocked = new("menu/level-locked");
    public static readonly Sprite LevelOpen = new("menu/level-open");
    public static readonly Sprite LevelChosen = new("menu/level-chosen");

    public static readonly Sprite GunPanelCurrent = new("menu/gun-panel-current");
    public static readonly Sprite GunPanelPrevious = new("menu/gun-panel-previous");
    public static readonly Sprite GunPanelNext = new("menu/gun-panel-next");

    public static readonly Sprite StarLit = new("menu/star-lit");
    public static readonly Sprite StarUnlit = new("menu/star-unlit");

    /// <summary>White art, tinted by the image: a play mark, a coin, a soft band of light, fades and a light sweep.</summary>
    public static readonly Sprite PlayIcon = new("menu/icon-play");
    public static readonly Sprite CoinIcon = new("menu/icon-coin");
    public static readonly Sprite Glow = new("menu/glow");
    /// <summary>Clear at the top, solid at the bottom.</summary>
    public static readonly Sprite FadeDown = new("menu/fade-down");
    /// <summary>Solid at the top, clear at the bottom.</summary>
    public static readonly Sprite FadeUp = new("menu/fade-up");
    public static readonly Sprite Sweep = new("menu/sweep");

    /// <summary>Pictures of the loading screen; the last one is never picked.</summary>
    public static readonly Sprite[] Loading =
    [
        new("menu/loading-outpost"), new("menu/loading-convoy"), new("menu/loading-ridge"), new("menu/loading-spare"),
    ];

    /// <summary>Faces of the match making's opponent shuffle.</summary>
    public static readonly Sprite[] Avatars = Enumerable.Range(1, 9).Select(i => new Sprite($"menu/avatar-{i}")).ToArray();
}
