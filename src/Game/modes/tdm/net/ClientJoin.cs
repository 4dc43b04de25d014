using System.Globalization;
using System.Net;

namespace Dustline.Game;

/// <summary>
/// Where the gameplay scene's match is joined rather than played locally: set before mission 26 loads (the
/// command line's join or the menu's join list), read once by the match when it starts.
/// </summary>
public static class ClientJoin
{
    /// <summary>The game's version in the connection key (this build's): another version's host refuses this client.</summary>
    public static string GameVersion => typeof(ClientJoin).Assembly.GetName().Version?.ToString() ?? "0";

    /// <summary>The host to join; null for a match of one's own.</summary>
    public static IPEndPoint? Address;

    /// <summary>Reads <c>ADDRESS:PORT</c> (an IPv4 address or a host name, a port 1 to 65535); null when it is not one.</summary>
    public static IPEndPoint? Parse(string text)
    {
        var colon = text.LastIndexOf(':');
        if (colon <= 0 || colon == text.Length - 1) return null;
        if (!int.TryParse(text[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out var port) || port is < 1 or > 65535)
            return null;
        var host = text[..colon].Trim();
        if (IPAddress.TryParse(host, out var ip)) return new IPEndPoint(ip, port);
        if (host.Length == 0 || host.Any(c => !(char.IsAsciiLetterOrDigit(c) || c is '.' or '-'))) return null;
        try
        {
            var found = Dns.GetHostAddresses(host).FirstOrDefault(a => a.AddressFamily == System.Net.Sockets.AddressFamily.InterNetwork);
            return found is null ? null : new IPEndPoint(found, port);
        }
        catch (System.Net.Sockets.SocketException)
        {
            return null;
        }
    }
}
