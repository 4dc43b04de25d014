namespace Dustline.Engine;

/// <summary>Hands a web or store address to the desktop's opener.</summary>
public interface ILinkOpener
{
    void Open(string address);
}

/// <summary>An opener that only records the addresses, for tests and headless runs.</summary>
public sealed class RecordingLinkOpener : ILinkOpener
{
    public List<string> Opened { get; } = new();
    public void Open(string address) => Opened.Add(address);
}

/// <summary>Application services: quit, links, identifier, frame-rate cap and screen sleep.</summary>
public static class App
{
    /// <summary>Screen sleep setting meaning the screen never sleeps.</summary>
    public const int NeverSleep = -1;

    private static readonly string[] allowedSchemes = ["http", "https", "market"];

    public static string Identifier => GameRuntime.Current.Options.AppIdentifier;

    /// <summary>Frames per second the host aims for; -1 for no cap.</summary>
    public static int TargetFrameRate
    {
        get => GameRuntime.Current.TargetFrameRate;
        set => GameRuntime.Current.TargetFrameRate = value;
    }

    /// <summary>Windowed or borderless full screen; the window host follows it from the next frame.</summary>
    public static WindowMode WindowMode
    {
        get => GameRuntime.Current.WindowMode;
        set => GameRuntime.Current.WindowMode = value;
    }

    public static int SleepTimeout
    {
        get => GameRuntime.Current.SleepTimeout;
        set => GameRuntime.Current.SleepTimeout = value;
    }

    public static bool QuitRequested => GameRuntime.Current.QuitRequested;

    /// <summary>Ends the run after this frame.</summary>
    public static void Quit()
    {
        Log.Write("Application quit requested");
        GameRuntime.Current.QuitRequested = true;
    }

    /// <summary>Asks the runtime to give unused memory back.</summary>
    public static void ReclaimMemory() => GC.Collect(GC.MaxGeneration, GCCollectionMode.Optimized, blocking: false);

    /// <summary>Opens an http, https or market address; anything else is refused with a log line.</summary>
    public static bool OpenLink(string address)
    {
        if (!IsOpenable(address))
        {
            Log.Write($"Refused to open link '{Printable(address)}': only http, https and market addresses are opened");
            return false;
        }
        try
        {
            GameRuntime.Current.Options.LinkOpener.Open(address);
            return true;
        }
        catch (Exception e)
        {
            Log.Error(e, $"Could not open link '{address}'");
            return false;
        }
    }

    /// <summary>
    /// An absolute http or https address with a host, or a market address, with no white space or control
    /// characters anywhere (they could end the address early or smuggle a second one to the opener).
    /// </summary>
    public static bool IsOpenable(string? address)
    {
        if (string.IsNullOrEmpty(address) || address.Any(c => char.IsWhiteSpace(c) || char.IsControl(c))) return false;
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri)) return false;
        if (!allowedSchemes.Contains(uri.Scheme, StringComparer.OrdinalIgnoreCase)) return false;
        // "https:example.com" parses, without a host; so does "https://" on some platforms.
        return uri.Scheme == "market" || (address.Contains("://", StringComparison.Ordinal) && uri.Host.Length > 0);
    }

    /// <summary>The address as one printable line: control characters are written as \uXXXX.</summary>
    private static string Printable(string? address) =>
        address is null ? "" : string.Concat(address.Select(c => char.IsControl(c) ? $"\\u{(int)c:X4}" : c.ToString()));
}
