using Dustline.Engine;

namespace Dustline.Desktop;

/// <summary>A headless run's links: the address goes to the debug log, and nothing is opened.</summary>
public sealed class HeadlessLinkOpener(DebugLog log) : ILinkOpener
{
    public void Open(string address) => log.Write($"Headless run: the link {address} would be opened; nothing is opened without a window.");
}
