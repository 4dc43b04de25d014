using Dustline.Engine;

namespace Dustline.Game;

/// <summary>
/// The settings card's DEFAULTS: clears every video and audio key, puts the look sensitivity back, fits the
/// quality to the device again and shows the result on the pages.
/// </summary>
public sealed class SettingsDefaults : Behaviour
{
    public void Restore()
    {
        foreach (var key in VideoSettings.Keys.Concat(AudioSettings.Keys)) Prefs.DeleteKey(key);
        Prefs.SetFloat(ProfileKeys.Sensitivity, ProfileKeys.SensitivityDefault);
        if (SoundManger.instance?._sensitivity is { } slider) slider.SetValueWithoutNotify(ProfileKeys.SensitivityDefault);
        Quality.SetLevel(QualitySettings.LevelNames.Length - 1);
        videoOverscript.FitQualityToMemory(Device.MemoryMB, Quality.Settings);
        VideoSettings.ApplyRunWide();
        SettingsVersion.Bump();
        FindOfType<VideoSettingsPage>(includeInactive: true)?.Refresh();
        FindOfType<AudioSettingsPage>(includeInactive: true)?.Refresh();
    }
}
