/*
 * Runs the join and host paths of the mode choice against real UDP sockets on the loopback
 * address. In the first test a bare NetHost stands opposite the game's join screen; in the hosting
 * test the game itself listens and a NetClient visits. The far end only advances when it is
 * polled, so the waits poll it inside their condition while the game steps its frames.
 * ClientJoin.Address carries the chosen host from the menu to the gameplay scene and is null again
 * once that scene has joined.
 */
using System.Diagnostics;
using System.Net;
using Dustline.Engine;
using Dustline.Game;
using Dustline.Packages.Net;

namespace Dustline.Scenes.Tests.Menu;

/// <summary>The mode choice's JOIN and its screen, pressed and typed into as a person does.</summary>
public sealed class JoinScreenTests
{
    /// <summary>
    /// Gives every asker the same seat and always reports 3 free places, which is where the "3
    /// free" in the listed row comes from.
    /// </summary>
    private sealed class AnySeat : INetSeats
    {
        public int FreePlaces => 3;
        public Welcome? Seat(string name) => new(5, NetTeam.Red, 1, 0);
        public void Unseat(byte figure, string reason) { }
    }

    /// <summary>
    /// One running clock for the host, which takes its time in seconds through a delegate.
    /// </summary>
    private static readonly Stopwatch Watch = Stopwatch.StartNew();

    /// <summary>
    /// Saves the port before the menu starts, then opens the join screen; the screen looks for
    /// hosts on that port.
    /// </summary>
    private static MenuRun AtTheModeChoice(int port)
    {
        var run = MenuRun.Start(p => p.SetInt(ClientJoinMenu.PortKey, port));
        run.Click("MainMenu.OnClickPlayBtn");
        run.Click("ClientJoinMenu.ShowJoin");
        return run;
    }

    private static ClientJoinMenu Screen() => Objects.FindOfType<ClientJoinMenu>()!;

    /// <summary>Presses the address field, deletes what it holds with Backspace and types <paramref name="text"/>.</summary>
    private static void Type(MenuRun run, string text)
    {
        var field = Screen().addressField!;
        var input = run.Game.Runtime.GetSystem<InputSystem>()!.Injected;
        Scenes.Tests.PointerPress.At(run.Game, field.RectTransform.ScreenRect.Center);
        // Stops after 100 presses, so a field that ignores Backspace cannot hang the test.
        for (var i = 0; i < 100 && field.Text.Length > 0; i++)
        {
            input.PressKey(Key.Backspace);
            // Lets the game take in each key press before the next one is injected.
            run.Game.Frames(2);
        }
        input.Type(text);
        run.Game.Frames(2);
    }

    [Fact]
    public void The_screen_lists_a_host_on_this_machine_and_a_typed_address_joins_it_while_the_card_still_plays_alone()
    {
        using var host = new NetHost(new UdpTransport(NetProtocol.ConnectionKey(ClientJoin.GameVersion)), new AnySeat(), "den", () => Watch.Elapsed.TotalSeconds);
        // Port 0 lets the system pick a free port, which host.Port then reports, so the test does
        // not depend on a fixed port being unused.
        host.Listen(IPAddress.Loopback, 0);
        using var run = AtTheModeChoice(host.Port);
        var screen = Screen();
        Assert.True(screen.joinPanel!.ActiveInHierarchy);
        // Clickability is judged by what lies in front: the card is still there but cannot be
        // reached under the panel.
        Assert.False(run.CanClick("MainMenu.LevelToPlay", MissionRules.TdmMission), "the join screen covers the cards");

        // Polling lets the host answer the screen's search, and the short sleep gives the sockets
        // time. Without the poll the list would stay empty until the 10 s limit.
        run.Game.RunUntil(() => { host.Poll(); Thread.Sleep(1); return screen.Found.Count == 1; }, 10f, "the host found");
        run.Game.Frame();
        Assert.Contains($"den   127.0.0.1:{host.Port}   1 person, 3 free", screen.rowTexts[0]!.Text);
        Assert.True(run.CanClick("ClientJoinMenu.JoinFound", 0));
        Assert.False(run.CanClick("ClientJoinMenu.JoinFound", 1), "rows without a match are hidden");

        // A text that is no address is refused with a hint; the typed address joins.
        Type(run, "somewhere");
        run.Click("ClientJoinMenu.JoinTyped");
        Assert.Contains("Type an address and a port", screen.statusText!.Text);
        // A refused text must leave no address behind, or the next match started would try to join
        // it.
        Assert.Null(ClientJoin.Address);
        Type(run, $"127.0.0.1:{host.Port}");
        run.Click("ClientJoinMenu.JoinTyped");
        Assert.Equal(new IPEndPoint(IPAddress.Loopback, host.Port), ClientJoin.Address);
        // Joining also selects the team deathmatch mission, since the gameplay scene reads the
        // mission from the saved profile.
        Assert.Equal(MissionRules.TdmMission, run.Prefs.GetInt(ProfileKeys.CurrentLevel));
        run.Game.RunUntil(() => { host.Poll(); Thread.Sleep(1); return host.Clients.Count == 1; }, 30f, "the gameplay scene joined");
        // The address is used up by the join, so a later match does not join the same host again.
        Assert.Null(ClientJoin.Address);
        Assert.True(run.Game.Runtime.Time.KeepRealTime, "a headless run keeps the joined match's wall clock");
    }

    [Fact]
    public void Escape_closes_the_join_screen_onto_the_mode_choice_whose_card_plays_the_match_of_ones_own()
    {
        using var run = AtTheModeChoice(NetProtocol.DefaultPort);
        Assert.True(run.Game.Runtime.Time.KeepRealTime, "the screen's asks and answers run on the wall clock");
        run.Game.Runtime.GetSystem<InputSystem>()!.Injected.PressKey(Key.Escape);
        run.Game.Frames(3);
        Assert.False(Screen().joinPanel!.ActiveInHierarchy);
        // Closing the screen must hand the clock back, otherwise the rest of the headless run
        // would be paced by real time.
        Assert.False(run.Game.Runtime.Time.KeepRealTime);
        Assert.True(run.Menu.modeSelectionPanel.ActiveInHierarchy);
        run.Click("MainMenu.LevelToPlay", MissionRules.TdmMission);
        // Playing from the card after leaving the join screen sets no address, so the match is the
        // player's own.
        Assert.Null(ClientJoin.Address);
    }

    [Fact]
    public void The_cards_host_plays_the_match_with_its_port_open_on_the_port_setting()
    {
        // Binds port 0 to learn a free port number, then releases it so that the game can listen
        // on it.
        using var probe = new System.Net.Sockets.UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        var port = ((IPEndPoint)probe.Client.LocalEndPoint!).Port;
        probe.Dispose();
        using var run = MenuRun.Start(p => p.SetInt(ProfileKeys.NetPort, port));
        run.Click("MainMenu.OnClickPlayBtn");
        run.Click("ClientJoinMenu.HostCardMatch");
        run.Game.RunUntil(() => HostMatch.instance?.Host is not null, 60f, "the hosted match listening");
        Assert.Equal(port, HostMatch.instance!.Host!.Port);
        Assert.True(run.Game.Runtime.Time.KeepRealTime, "a hosted match runs on the wall clock");

        var clock = Stopwatch.StartNew();
        // The visitor must use the connection key the hosted match uses, and has its own clock for
        // its timing.
        using var client = new NetClient(new UdpTransport(HostMatch.ConnectionKey), "visitor", () => clock.Elapsed.TotalSeconds);
        client.Connect(new IPEndPoint(IPAddress.Loopback, port));
        // The game's frames drive the hosting side while the condition polls the visitor, so both
        // ends of the handshake move on.
        run.Game.RunUntil(() => { client.Poll(); Thread.Sleep(1); return client.State == ClientState.Seated; }, 30f, "the visitor seated");
        Assert.Single(HostMatch.instance.Host.Clients);
    }

    [Fact]
    public void The_cards_select_plays_the_match_unhosted_though_host_lies_above_it()
    {
        using var run = MenuRun.Start();
        run.Click("MainMenu.OnClickPlayBtn");
        run.Click("MainMenu.LevelToPlay", MissionRules.TdmMission);
        run.Game.RunUntil(() => GameManger.instance is not null, 60f, "the match loaded");
        // Runs well past loading, so a host that only appeared some frames into the match would be
        // caught too.
        run.Game.Frames(600);
        Assert.Null(Objects.FindOfType<HostMatch>());
        Assert.Null(HostMatch.requestedPort);
        Assert.False(run.Game.Runtime.Time.KeepRealTime);
    }
}
