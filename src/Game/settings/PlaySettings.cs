using System.Numerics;
using Dustline.Engine;
using Dustline.Packages.FpsKit;

namespace Dustline.Game;

/// <summary>
/// Applies the view settings in play: the field of view and invert Y to the player, the crosshair's style, size
/// and colour, and the HUD scale to the play panel and the kit's overlays (the minimap's canvas). It looks again whenever a setting
/// changes or a new player body starts.
/// </summary>
public sealed class PlaySettings : Behaviour
{
    /// <summary>The HUD's play panel, scaled by the HUD scale.</summary>
    public GameObject? playPanel;

    /// <summary>The HUD's pause button, kept beside the top banner.</summary>
    public Button? pauseButton;

    private MouseLook? look;
    private int applied = -1;
    private float hudScale = 1f;
    private Vector2? pauseHome;
    private Minimap? map;

    /// <summary>Half the standard banner play shows at the top (320 of its units, 640 here), in the HUD's reference units.</summary>
    public const float TopBannerHalfWidth = 320f;

    protected override void OnLateFrame()
    {
        if (!look.Alive())
        {
            look = FindOfType<MouseLook>();
            applied = -1;
        }
        if (applied != SettingsVersion.Current)
        {
            applied = SettingsVersion.Current;
            Apply();
        }
        ScalePlayPanel(hudScale);
    }

    protected override void OnStart()
    {
        map = FindOfType<Minimap>(includeInactive: true);
    }

    private void Apply()
    {
        hudScale = VideoSettings.HudScale / 100f;
        if (look is not null)
        {
            look.fieldOfView = VideoSettings.Fov;
            if (look.GetComponent<PlayerInput>() is { } input) input.invertY = VideoSettings.InvertY;
        }
        if (FindOfType<Crosshair>(includeInactive: true) is { } cross)
        {
            cross.style = VideoSettings.CrosshairStyle;
            cross.size = VideoSettings.CrosshairSize;
            cross.color = VideoSettings.CrosshairColor;
        }
        // The kit's overlays (the minimap, the damage arrows) have a canvas of their own.
        if (FindOfType<Minimap>(includeInactive: true)?.GetComponent<Canvas>() is { } overlays) overlays.ExtraScale = hudScale;
    }

    /// <summary>
    /// Scales the play panel about the screen's centre, its region shrunk by the same factor, so that what is
    /// anchored to a corner stays in that corner, only larger or smaller.
    /// </summary>
    private void ScalePlayPanel(float scale)
    {
        if (playPanel is not { } panel || Ui.RectOf(panel) is not { Canvas: { } canvas } rect) return;
        var inset = canvas.Size * (1f - 1f / scale) * 0.5f;
        rect.SetRegion(Vector2.Zero, Vector2.One, inset.X, inset.Y, inset.X, inset.Y);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.Scale = new Vector2(scale, scale);
        KeepPauseBesideBanner(scale, canvas);
    }

    /// <summary>
    /// The pause button sits between the top banner and the minimap. A HUD scale that would push it under the
    /// banner moves it right into the middle of that gap; otherwise it keeps its own place.
    /// </summary>
    private void KeepPauseBesideBanner(float scale, Canvas canvas)
    {
        if (pauseButton is null) return;
        var rt = pauseButton.RectTransform;
        pauseHome ??= rt.AnchoredPosition;
        var width = canvas.Size.X;
        // A child anchored at the panel's top right lands at width + scale * offset on the canvas.
        var centre = width + scale * pauseHome.Value.X;
        var half = scale * rt.SizeDelta.X * 0.5f;
        var bannerRight = width * 0.5f + TopBannerHalfWidth;
        var offset = pauseHome.Value;
        if (centre - half < bannerRight + 10f)
        {
            var mapLeft = map?.small is { IsLaidOut: true } small && canvas.ScaleFactor > 0f ? small.ScreenRect.X / canvas.ScaleFactor : width;
            offset.X = ((bannerRight + mapLeft) * 0.5f - width) / scale;
        }
        rt.AnchoredPosition = offset;
    }
}
