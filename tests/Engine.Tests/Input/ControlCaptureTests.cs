/*
 * Drives the input system frame by frame through a wait for one control, started with BeginCapture
 * and read back through Capture. Key changes made on the test world's input are seen only once a
 * frame has run, so each step is a change, a frame, then a check. The tests follow a control from
 * being held or pressed, through its capture, to the release that gives it back to the game.
 */
namespace Dustline.Engine.Tests.Input;

/// <summary>The wait for the next control: what counts as fresh, and what the rest of the game is kept from.</summary>
public class ControlCaptureTests
{
    /// <summary>
    /// Stands for whoever asked for the control; the capture must hand this same object back as
    /// CapturedFor.
    /// </summary>
    private static readonly object Owner = new();

    [Fact]
    public void A_control_held_when_the_wait_begins_counts_only_once_let_go_and_pressed_again()
    {
        using var world = TestWorld.Start(() => { });
        var sys = world.Systems.Input;
        world.Input.SetKey(Key.Enter, true);
        world.Frames();
        sys.BeginCapture(Owner);
        world.Frames(5);
        Assert.True(sys.Capture.Waiting);
        Assert.False(sys.GetKey(Key.Enter));

        world.Input.SetKey(Key.Enter, false);
        world.Frames();
        world.Input.SetKey(Key.Enter, true);
        world.Frames();
        Assert.Equal((InputBinding.Of(Key.Enter), Owner), (sys.Capture.Captured, sys.Capture.CapturedFor));
        Assert.False(sys.Capture.Waiting);
        // The result is readable for a single frame, so whoever waits for it has to look every
        // frame.
        world.Frames();
        Assert.Null(sys.Capture.Captured);
    }

    [Fact]
    public void The_captured_control_reaches_nothing_until_it_is_let_go_and_then_works_again()
    {
        using var world = TestWorld.Start(() => { });
        var sys = world.Systems.Input;
        sys.BeginCapture(Owner);
        world.Input.SetKey(Key.Space, true);
        var seen = 0;
        InputBinding? captured = null;
        for (var i = 0; i < 10; i++)
        {
            world.Frames();
            // Keeps the first result, because Captured is null again on the following frames while
            // the key is still held.
            captured ??= sys.Capture.Captured;
            if (sys.GetKey(Key.Space) || sys.GetActionDown(InputActions.Jump)) seen++;
        }
        Assert.Equal((InputBinding.Of(Key.Space), 0), (captured, seen));

        // The release needs a frame of its own; only the press after it counts as a jump.
        world.Input.SetKey(Key.Space, false);
        world.Frames();
        world.Input.PressKey(Key.Space);
        world.Frames();
        Assert.True(sys.GetActionDown(InputActions.Jump));
    }

    [Fact]
    public void A_cancelled_wait_keeps_the_held_key_from_the_game_and_a_wait_of_a_hidden_owner_ends_by_itself()
    {
        GameObject page = null!;
        using var world = TestWorld.Start(() => page = new GameObject("Page"));
        var sys = world.Systems.Input;
        sys.BeginCapture(Owner);
        world.Frames();
        world.Input.SetKey(Key.LeftShift, true);
        world.Input.SetKey(Key.Escape, true);
        world.Frames();
        Assert.NotNull(sys.Capture.Captured);
        // Both keys are still down here, and neither may leak through after the wait has ended.
        world.Frames(2);
        Assert.False(sys.GetAction(InputActions.Back) || sys.GetKey(Key.LeftShift));

        var owner = page.AddComponent<Label>();
        sys.BeginCapture(owner);
        world.Frames();
        page.SetActive(false);
        world.Frames();
        Assert.False(sys.Capture.Waiting);
        // Lets both keys go first, so that the next Escape is a new press.
        world.Input.SetKey(Key.LeftShift, false);
        world.Input.SetKey(Key.Escape, false);
        world.Frames();
        world.Input.PressKey(Key.Escape);
        world.Frames();
        Assert.True(sys.BackPressed);
    }
}
