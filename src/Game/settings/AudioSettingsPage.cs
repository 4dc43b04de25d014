/*
 * Carries three volumes between the profile, which holds 0 to 1, and sliders and labels that work
 * in per cent. Enabling the page fills the sliders from the profile. In the other direction, one
 * shared step stores a slider's value, applies the mix and redraws the labels.
 */
using System.Globalization;
using Dustline.Engine;

namespace Dustline.Game;

/// <summary>The settings card's AUDIO page: the master, music and effects volumes, stored and applied as they move.</summary>
public sealed class AudioSettingsPage : Behaviour
{
    public Slider? master, music, effects;
    public Label? masterValue, musicValue, effectsValue;

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        // Set without notifying, so filling the sliders does not count as a change and store the
        // values again.
        master?.SetValueWithoutNotify(AudioSettings.Master * 100f);
        music?.SetValueWithoutNotify(AudioSettings.Music * 100f);
        effects?.SetValueWithoutNotify(AudioSettings.Effects * 100f);
        ShowValues();
    }

    public void Master() => Store(AudioSettings.MasterKey, master);

    public void Music() => Store(AudioSettings.MusicKey, music);

    public void Effects() => Store(AudioSettings.EffectsKey, effects);

    private void Store(string key, Slider? slider)
    {
        if (slider is null) return;
        // Rounds to a whole per cent before scaling: 72.6 is stored as 0.73 and labelled "73 %".
        Prefs.SetFloat(key, MathF.Round(slider.Value) / 100f);
        AudioSettings.Apply();
        ShowValues();
        SettingsVersion.Bump();
    }

    private void ShowValues()
    {
        Show(masterValue, AudioSettings.Master);
        Show(musicValue, AudioSettings.Music);
        Show(effectsValue, AudioSettings.Effects);
    }

    private static void Show(Label? label, float volume)
    {
        if (label is not null) label.Text = (volume * 100f).ToString("0", CultureInfo.InvariantCulture) + " %";
    }
}
