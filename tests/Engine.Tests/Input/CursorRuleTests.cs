/*
 * Checks who owns the mouse: the view, the interface or an overlay lying over both. Playing builds
 * the usual scene, with an enabled Play claiming the cursor, a hidden panel that frees it when
 * shown, and a FakeOverlay added to the runtime. Tests then change one condition, run a frame, and
 * read the cursor state, the look motion, button clicks or actions. The frame between change and
 * check matters, since the state is worked out as frames run.
 */
using System.Numerics;

namespace Dustline.Engine.Tests.Input;

public class CursorRuleTests
{
    /// <summary>An overlay that blocks input or takes presses over its left half, as the ad network does.</summary>
    private sealed class FakeOverlay : EngineSystem, IPointerOverlay
    {
        public bool Blocks;
        public bool TakesLeftHalf;
        public int Taken;
        public bool BlocksInput => Blocks;

        /// <summary>
        /// Returning true keeps the press from the interface and the game, and Taken counts those
        /// presses. The half is strict: a press exactly on the middle line is let through.
        /// </summary>
        public bool TakePress(Vector2 p, int w, int h)
        {
            if (!Blocks && !(TakesLeftHalf && p.X < w / 2f)) return false;
            Taken++;
            return true;
        }

        /// <summary>
        /// Applies the same condition as TakePress without counting, and gives null where nothing
        /// lies over the point.
        /// </summary>
        public string? Covers(Vector2 p, int w, int h) => Blocks || (TakesLeftHalf && p.X < w / 2f) ? "the fake ad" : null;
    }

    /// <summary>
    /// Holds its claim just while enabled, so deactivating its object is enough to release the
    /// cursor.
    /// </summary>
    private sealed class Play : Behaviour
    {
        protected override void OnEnable() => GameRuntime.Current.GetSystem<InputSystem>()!.ClaimCursor(this);
        protected override void OnDisable() => GameRuntime.Current.GetSystem<InputSystem>()!.ReleaseCursor(this);
    }

    /// <summary>
    /// The scene callback fills player and panel while Start runs, so they are set by the time it
    /// returns. The panel begins hidden, and one frame runs before the caller takes over. The
    /// caller must dispose the world.
    /// </summary>
    private static (TestWorld world, GameObject player, GameObject panel, FakeOverlay ads) Playing()
    {
        GameObject player = null!, panel = null!;
        var world = TestWorld.Start(() =>
        {
            player = new GameObject("Player");
            player.AddComponent<Play>();
            var canvas = Ui.Canvas();
            panel = Ui.Panel(canvas.Transform, "PausePanel", Color.Black, Vector2.Zero, new Vector2(400, 300)).GameObject;
            panel.AddComponent<CursorFree>();
            panel.SetActive(false);
        });
        var ads = world.Runtime.AddSystem(new FakeOverlay());
        world.Frames();
        return (world, player, panel, ads);
    }

    [Theory]
    [InlineData("play at the player's command", null, true)]
    [InlineData("a panel is up", "'Canvas/PausePanel' is open", false)]
    [InlineData("Alt is held", "Alt is held", false)]
    [InlineData("the window lost the focus", "the window does not have the focus", false)]
    [InlineData("a full-screen ad is open", "a full-screen ad is open", false)]
    [InlineData("the player is gone", "nothing in play asks for the mouse", true)]
    public void The_cursor_is_captured_only_while_the_player_is_in_control_with_nothing_open(string situation, string? freedBy, bool buttonFires)
    {
        var (world, player, panel, ads) = Playing();
        using var _ = world;
        var sys = world.Systems.Input;
        // The first row matches no case and so checks the untouched scene.
        switch (situation)
        {
            case "a panel is up": panel.SetActive(true); break;
            case "Alt is held": world.Input.SetKey(Key.LeftAlt, true); break;
            case "the window lost the focus": world.Input.SetFocused(false); break;
            case "a full-screen ad is open": ads.Blocks = true; break;
            case "the player is gone": player.SetActive(false); break;
        }
        world.Frames();
        // A row without a reason expects capture; a row with one expects a free cursor.
        Assert.True(freedBy is null == sys.CursorCaptured, situation);
        Assert.Equal(freedBy, sys.CursorFreedBy);
        // Over a panel in play the mouse button is the pointer's, not the trigger; with no play it is as bound.
        world.Input.SetMouseButton(MouseButton.Left, true);
        world.Frames();
        Assert.Equal(buttonFires, sys.GetAction(InputActions.Fire));
    }

    [Fact]
    public void Capture_comes_back_when_the_panel_closes_and_motion_made_meanwhile_never_turns_the_view()
    {
        var (world, _, panel, _) = Playing();
        using var _ = world;
        var sys = world.Systems.Input;
        panel.SetActive(true);
        world.Frames();
        world.Input.MoveMouseBy(new Vector2(300, 200));
        world.Frames();
        Assert.Equal(Vector2.Zero, sys.Look);
        // Closing the panel and moving the mouse fall in the same frame, and that motion must be
        // dropped although the cursor is captured by the end of it.
        panel.SetActive(false);
        world.Input.MoveMouseBy(new Vector2(300, 200));   // the jump of capturing, and travel while away
        world.Frames();
        Assert.True(sys.CursorCaptured);
        Assert.Equal(Vector2.Zero, sys.Look);
        // One more frame passes before motion counts again; after it, 10 pixels turn the view by
        // 10 times the mouse scale.
        world.Frames();
        world.Input.MoveMouseBy(new Vector2(10, 0));
        world.Frames();
        Assert.Equal(new Vector2(10f * sys.MouseLookScale, 0f), sys.Look);
    }

    [Fact]
    public void A_button_pressed_with_Alt_held_clicks_even_when_Alt_goes_up_with_the_release()
    {
        var clicked = 0;
        using var world = TestWorld.Start(() =>
        {
            new GameObject("Player").AddComponent<Play>();
            Ui.Button(Ui.Canvas().Transform, "Pause", "II", Vector2.Zero, new Vector2(200, 100)).OnClick.AddListener(() => clicked++);
        });
        world.Frames();
        Assert.True(world.Systems.Input.CursorCaptured);
        // Alt has to be down for a frame before the press, so that the cursor is already free when
        // the button goes down.
        world.Input.SetKey(Key.LeftAlt, true);
        world.Frames();
        world.Input.PressAt(new Vector2(960, 540));
        world.Frames();
        // Both go up within one frame. The press began on the interface, so it must finish there
        // as a click and not turn into a shot.
        world.Input.SetKey(Key.LeftAlt, false);
        world.Input.Release();
        world.Frames();
        Assert.Equal(1, clicked);
        Assert.False(world.Systems.Input.GetAction(InputActions.Fire));
        world.Frames();
        Assert.True(world.Systems.Input.CursorCaptured);
    }

    [Fact]
    public void A_press_the_overlay_takes_reaches_neither_the_interface_nor_the_game()
    {
        var clicked = 0;
        FakeOverlay ads = null!;
        // The button is 1800 wide so that presses at 400 and 1500 both aim at it, and only the
        // overlay decides which one gets through.
        using var world = TestWorld.Start(() =>
            Ui.Button(Ui.Canvas().Transform, "b", "", Vector2.Zero, new Vector2(1800, 200)).OnClick.AddListener(() => clicked++));
        ads = world.Runtime.AddSystem(new FakeOverlay { TakesLeftHalf = true });
        world.ClickAt(400, 540);
        Assert.Equal((1, 0), (ads.Taken, clicked));
        Assert.False(world.Systems.Input.GetAction(InputActions.Fire));
        world.ClickAt(1500, 540);
        Assert.Equal((1, 1), (ads.Taken, clicked));
        // The automation meets the same overlay: the button's middle is under the ad.
        Assert.False(world.Ui.Click("b"));
        ads.Blocks = true;
        world.Frames();
        Assert.Equal("a full-screen ad is open over the game", world.Ui.PointerBlock());
    }

    [Fact]
    public void While_a_full_screen_overlay_is_open_the_game_gets_no_keys_and_its_clock_can_be_held()
    {
        var (world, _, _, ads) = Playing();
        using var _ = world;
        var sys = world.Systems.Input;
        ads.Blocks = true;
        world.Input.SetKey(Key.W, true);
        world.Frames();
        Assert.False(sys.GetKey(Key.W));
        Assert.False(sys.CursorCaptured);
        // The test holds the clock itself. Game time must stand still for ten frames while Scale
        // stays 1, so a hold is separate from the time scale.
        world.Runtime.Time.GameClockHeld = true;
        var before = world.Runtime.Time.GameTime;
        world.Frames(10);
        Assert.Equal(before, world.Runtime.Time.GameTime);
        Assert.Equal(1f, world.Runtime.Time.Scale);
    }
}
