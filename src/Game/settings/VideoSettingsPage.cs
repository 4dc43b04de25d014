using System.Globalization;
using Dustline.Engine;

namespace Dustline.Game;

/// <summary>
/// The settings card's VIDEO page: field of view, invert Y, the crosshair's style, size and colour, the HUD
/// scale, the touch controls, the window mode, the frame cap and the quality tier. Each control stores its
/// key at once and applies what holds for the whole run; play picks up the rest.
/// </summary>
public sealed class VideoSettingsPage : Behaviour
{
    public Slider? fov, crosshairSize, hudScale;
    public Label? fovValue, crosshairSizeValue, hudScaleValue;
    public OptionRow? invertY, crosshairStyle, crosshairColor, touchControls, windowMode, frameCap, quality;

    protected override void OnEnable() => Refresh();

    /// <summary>Shows what the profile holds, without storing anything.</summary>
    public void Refresh()
    {
        fov?.SetValueWithoutNotify(VideoSettings.Fov);
        crosshairSize?.SetValueWithoutNotify(VideoSettings.CrosshairSize);
        hudScale?.SetValueWithoutNotify(VideoSettings.HudScale);
        ShowValues();
        invertY?.Show(VideoSettings.InvertY ? 1 : 0);
        crosshairStyle?.Show((int)VideoSettings.CrosshairStyle);
        crosshairColor?.Show(VideoSettings.CrosshairColorIndex);
        touchControls?.Show((int)VideoSettings.TouchControls);
        windowMode?.Show((int)VideoSettings.WindowMode);
        // Unset, each scene keeps its own rate (the menu up to 600, play 60): no cap is shown as chosen.
        frameCap?.Show(VideoSettings.FrameCap is { } cap ? Array.IndexOf(VideoSettings.FrameCaps, cap) : -1);
        quality?.Show(VideoSettings.QualityTier ?? Dustline.Engine.Quality.Level);
    }

    public void Fov()
    {
        if (fov is null) return;
        Prefs.SetFloat(VideoSettings.FovKey, MathF.Round(fov.Value));
        Changed();
    }

    public void CrosshairSize()
    {
        if (crosshairSize is null) return;
        Prefs.SetFloat(VideoSettings.CrosshairSizeKey, MathF.Round(crosshairSize.Value * 20f) / 20f);
        Changed();
    }

    public void HudScale()
    {
        if (hudScale is null) return;
        Prefs.SetInt(VideoSettings.HudScaleKey, (int)MathF.Round(hudScale.Value));
        Changed();
    }

    public void InvertY(int on) => Store(VideoSettings.InvertYKey, on == 1 ? 1 : 0, invertY);

    public void CrosshairStyle(int style) => Store(VideoSettings.CrosshairStyleKey, style, crosshairStyle);

    public void CrosshairColor(int index) => Store(VideoSettings.CrosshairColorKey, index, crosshairColor);

    public void TouchControls(int mode) => Store(VideoSettings.TouchControlsKey, mode, touchControls);

    /// <summary>Stores the window mode and shows the window so, even when the run was switched with F11.</summary>
    public void WindowMode(int mode)
    {
        Store(VideoSettings.WindowModeKey, mode, windowMode);
        App.WindowMode = VideoSettings.WindowMode;
    }

    /// <summary>Chooses the frame cap by its place in the offered list.</summary>
    public void FrameCap(int index)
    {
        if (index < 0 || index >= VideoSettings.FrameCaps.Length) return;
        Store(VideoSettings.FrameCapKey, VideoSettings.FrameCaps[index], null);
        frameCap?.Show(index);
    }

    public void Quality(int tier) => Store(VideoSettings.QualityKey, tier, quality);

    private void Store(string key, int value, OptionRow? row)
    {
        Prefs.SetInt(key, value);
        row?.Show(value);
        Changed();
    }

    private void Changed()
    {
        ShowValues();
        VideoSettings.ApplyRunWide();
        SettingsVersion.Bump();
    }

    private void ShowValues()
    {
        if (fovValue is not null) fovValue.Text = VideoSettings.Fov.ToString("0", CultureInfo.InvariantCulture);
        if (crosshairSizeValue is not null) crosshairSizeValue.Text = (VideoSettings.CrosshairSize * 100f).ToString("0", CultureInfo.InvariantCulture) + " %";
        if (hudScaleValue is not null) hudScaleValue.Text = VideoSettings.HudScale.ToString(CultureInfo.InvariantCulture) + " %";
    }
}
