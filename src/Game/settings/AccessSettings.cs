using Dustline.Engine;
using Dustline.Packages.FpsKit;

namespace Dustline.Game;

/// <summary>
/// The accessibility settings: sound captions, the colour-blind preset and the text size. Each is stored under
/// a key of its own and applied at once; the scene's copy applies the stored values when it loads. Its
/// buttons (when the scene has the settings page) show the chosen value.
/// </summary>
public sealed class AccessSettings : Behaviour
{
    /// <summary>int, default 0: 1 shows captions for the sounds that carry information.</summary>
    public const string CaptionsKey = "captions";
    /// <summary>int, default 0: the colour-blind preset (0 none, 1 deuteranopia, 2 protanopia, 3 tritanopia).</summary>
    public const string ColorBlindKey = "colorBlind";
    /// <summary>int, default 100: the text size in per cent, 85 to 140.</summary>
    public const string TextSizeKey = "textSize";

    public const int MinTextSize = 85, MaxTextSize = 140, DefaultTextSize = 100;

    /// <summary>The text sizes the page offers, in per cent.</summary>
    public static readonly int[] TextSizes = [85, 100, 115, 130, 140];

    public Button[] presetButtons = [];
    /// <summary>OFF then ON.</summary>
    public Button[] captionButtons = [];
    public Button[] sizeButtons = [];
    public Color chosenColor = new(1f, 0.65f, 0.23f);
    public Color idleColor = new(0.13f, 0.16f, 0.21f);

    public static bool CaptionsOn => Prefs.GetInt(CaptionsKey) == 1;

    public static ColorPreset StoredPreset
    {
        get
        {
            var p = Prefs.GetInt(ColorBlindKey);
            return Enum.IsDefined((ColorPreset)p) ? (ColorPreset)p : ColorPreset.None;
        }
    }

    public static int StoredTextSize => Math.Clamp(Prefs.GetInt(TextSizeKey, DefaultTextSize), MinTextSize, MaxTextSize);

    protected override void OnLoad() => ApplyStored();

    protected override void OnEnable() => ShowChosen();

    /// <summary>Applies the stored preset and text size to the run.</summary>
    public static void ApplyStored()
    {
        MeaningColors.Preset = StoredPreset;
        if (GameRuntime.Current.GetSystem<UiSystem>() is { } ui) ui.TextScale = StoredTextSize / 100f;
    }

    public void SetColorPreset(int preset)
    {
        if (!Enum.IsDefined((ColorPreset)preset)) return;
        Prefs.SetInt(ColorBlindKey, preset);
        ApplyStored();
        ShowChosen();
    }

    public void SetCaptions(int on)
    {
        Prefs.SetInt(CaptionsKey, on == 1 ? 1 : 0);
        ShowChosen();
    }

    public void SetTextSize(int percent)
    {
        Prefs.SetInt(TextSizeKey, Math.Clamp(percent, MinTextSize, MaxTextSize));
        ApplyStored();
        ShowChosen();
    }

    private void ShowChosen()
    {
        OptionRow.Paint(presetButtons, (int)StoredPreset, chosenColor, idleColor);
        OptionRow.Paint(captionButtons, CaptionsOn ? 1 : 0, chosenColor, idleColor);
        OptionRow.Paint(sizeButtons, Array.IndexOf(TextSizes, StoredTextSize), chosenColor, idleColor);
    }
}
