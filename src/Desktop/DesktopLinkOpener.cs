using System.Diagnostics;
using Dustline.Engine;

namespace Dustline.Desktop;

/// <summary>
/// Opens web and store addresses with the desktop's opener (<c>xdg-open</c>; <c>open</c> on macOS). The
/// address is handed over as one argument, never through a shell.
/// </summary>
public sealed class DesktopLinkOpener : ILinkOpener
{
    public static string OpenerProgram => OperatingSystem.IsMacOS() ? "open" : OperatingSystem.IsWindows() ? "explorer.exe" : "xdg-open";

    public void Open(string address)
    {
        if (!App.IsOpenable(address)) throw new ArgumentException($"'{address}' is not an http, https or market address", nameof(address));
        using var process = Process.Start(StartInfo(address))
            ?? throw new InvalidOperationException($"{OpenerProgram} did not start");
    }

    public static ProcessStartInfo StartInfo(string address)
    {
        var info = new ProcessStartInfo(OpenerProgram)
        {
            UseShellExecute = false,
            RedirectStandardInput = false,
            CreateNoWindow = true,
        };
        info.ArgumentList.Add(address);
        return info;
    }
}
