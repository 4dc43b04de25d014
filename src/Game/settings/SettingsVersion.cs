namespace Dustline.Game;

/// <summary>Counts changes to the stored settings, so that what applies them in play knows to look again.</summary>
public static class SettingsVersion
{
    public static int Current { get; private set; }

    public static void Bump() => Current++;
}
