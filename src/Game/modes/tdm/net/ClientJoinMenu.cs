using System.Diagnostics;
using System.Globalization;
using System.Net;
using Dustline.Engine;
using Dustline.Packages.Net;

namespace Dustline.Game;

/// <summary>
/// The menu's join screen: while it is open it asks the local network (and this machine) for matches every
/// second and lists those that answer; picking one, or typing an address and port, joins it.
/// </summary>
public sealed class ClientJoinMenu : Behaviour
{
    /// <summary>The profile key of the port hosts listen on.</summary>
    public const string PortKey = ProfileKeys.NetPort;

    public const double AskEverySeconds = 1;

    /// <summary>The screen, over the mode choice.</summary>
    public GameObject? joinPanel;
    /// <summary>One per listed match, top to bottom; a row is hidden while no match fills it.</summary>
    public GameObject?[] rows = [];
    public Label?[] rowTexts = [];
    public Label? statusText;
    public TextInput? addressField;

    private readonly Stopwatch watch = Stopwatch.StartNew();
    private LanDiscovery? discovery;
    private double nextAsk;

    private static int Port => HostMatch.PortSetting;

    public IReadOnlyList<FoundMatch> Found => discovery?.Found ?? [];

    /// <summary>
    /// The card's HOST: the card's match, hosted on the <c>netPort</c> setting's port. A handler of its own, so
    /// that a press bound to the card's SELECT never reaches HOST, which lies above it.
    /// </summary>
    public void HostCardMatch()
    {
        HostMatch.requestedPort = HostMatch.PortSetting;
        LoadCardMatch();
    }

    // The card's match, loaded through the menu as its SELECT loads it.
    private static void LoadCardMatch()
    {
        if (MainMenu.Instance is not { } menu) return;
        menu.LevelToPlay(MissionRules.TdmMission);
        menu.LoadLevel();
    }

    public void ShowJoin()
    {
        joinPanel?.SetActive(true);
        discovery ??= new LanDiscovery(new UdpTransport(NetProtocol.ConnectionKey(ClientJoin.GameVersion)), () => watch.Elapsed.TotalSeconds);
        GameRuntime.Current.Time.KeepRealTime = true;   // the asks and answers run on the wall clock
        nextAsk = 0;
        SetStatus($"Looking for matches on the local network (port {Port})...");
        ShowRows();
    }

    public void HideJoin()
    {
        StopLooking();
        joinPanel?.SetActive(false);
    }

    /// <summary>Joins the listed match in row <paramref name="row"/>.</summary>
    public void JoinFound(int row)
    {
        if (row >= 0 && row < Found.Count) Join(Found[row].Address);
    }

    /// <summary>Joins the address and port typed in the field.</summary>
    public void JoinTyped()
    {
        var text = addressField?.Text.Trim() ?? "";
        if (ClientJoin.Parse(text) is { } at) Join(at);
        else SetStatus($"Type an address and a port, such as 192.168.1.20:{Port}");
    }

    protected override void OnFrame()
    {
        if (discovery is null || joinPanel is not { ActiveInHierarchy: true }) return;
        var now = watch.Elapsed.TotalSeconds;
        if (now >= nextAsk)
        {
            nextAsk = now + AskEverySeconds;
            discovery.AskNetwork(Port);
            discovery.AskAt(new IPEndPoint(IPAddress.Loopback, Port));
        }
        var before = discovery.Found.Count;
        discovery.Poll();
        if (discovery.Found.Count != before) SetStatus(discovery.Found.Count == 1 ? "1 match found" : $"{discovery.Found.Count} matches found");
        ShowRows();
    }

    protected override void OnDestroy() => StopLooking();

    private void ShowRows()
    {
        for (var i = 0; i < rows.Length; i++)
        {
            var has = i < Found.Count;
            if (rows[i] is { } r && r.ActiveSelf != has) r.SetActive(has);
            if (!has || i >= rowTexts.Length || rowTexts[i] is not { } label) continue;
            var m = Found[i];
            var text = string.Create(CultureInfo.InvariantCulture,
                $"{m.HostName}   {m.Address}   {m.People + 1} {(m.People == 0 ? "person" : "people")}, {m.FreePlaces} free{(m.Phase == MatchPhase.Running ? ", playing" : "")}");
            if (label.Text != text) label.Text = text;
        }
    }

    private void Join(IPEndPoint at)
    {
        StopLooking();
        ClientJoin.Address = at;
        joinPanel?.SetActive(false);
        LoadCardMatch();
    }

    private void StopLooking()
    {
        if (discovery is null) return;
        discovery.Dispose();
        discovery = null;
        GameRuntime.Current.Time.KeepRealTime = false;
    }

    private void SetStatus(string text)
    {
        if (statusText is not null) statusText.Text = text;
    }
}
