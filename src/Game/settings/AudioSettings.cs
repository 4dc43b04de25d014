using Dustline.Engine;

namespace Dustline.Game;

/// <summary>
/// The master, music and effects volumes (0 to 1, default 1) in the profile, applied to the run's mix: the
/// master to the listener, the others to their channels. The sound and music switches still silence
/// their sources whatever these are.
/// </summary>
public static class AudioSettings
{
    public const string MasterKey = "volumeMaster";
    public const string MusicKey = "volumeMusic";
    public const string EffectsKey = "volumeEffects";

    public static readonly string[] Keys = [MasterKey, MusicKey, EffectsKey];

    public static float Master => Read(MasterKey);
    public static float Music => Read(MusicKey);
    public static float Effects => Read(EffectsKey);

    public static void Apply()
    {
        AudioListener.Volume = Master;
        AudioListener.SetChannelVolume(AudioChannel.Music, Music);
        AudioListener.SetChannelVolume(AudioChannel.Effects, Effects);
    }

    private static float Read(string key)
    {
        var v = Prefs.GetFloat(key, 1f);
        return float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;
    }
}
