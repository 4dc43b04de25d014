using System.Numerics;

namespace Dustline.Engine.Tests.Input;

/// <summary>A script's pointer over a window's own mouse: it holds while the mouse rests, and a person who moves
/// or presses the mouse afterwards has it back.</summary>
public class HostPointerTests
{
    public static TheoryData<string, Vector2, bool, bool> People() => new()
    {
        { "the mouse rests: the script's pointer stays", new Vector2(12, 10), false, false },
        { "the mouse moves", new Vector2(50, 60), false, true },
        { "the mouse presses where it rests", new Vector2(12, 10), true, true },
    };

    [Theory]
    [MemberData(nameof(People))]
    public void A_person_takes_the_pointer_back_from_a_script_that_is_done_with_it(string what, Vector2 mouse, bool press, bool personHasIt)
    {
        var script = new ScriptedInput();
        InputFrame frame = new();
        void Poll(Vector2 host, bool down = false)
        {
            frame = new InputFrame();
            frame.MousePosition = host;
            frame.MouseButtonsDown[(int)MouseButton.Left] = down;
            script.Poll(frame, hostPolled: true);
        }

        Poll(new Vector2(10, 10));
        script.ClickAt(new Vector2(200, 300));
        Poll(new Vector2(10, 10));
        Assert.Equal((new Vector2(200, 300), true), (frame.MousePosition, frame.MouseButtonsDown[(int)MouseButton.Left]));
        // A mouse that moves while the script's click is under way does not take it.
        Poll(new Vector2(12, 10));
        Assert.Equal((new Vector2(200, 300), false), (frame.MousePosition, frame.MouseButtonsDown[(int)MouseButton.Left]));
        Poll(new Vector2(12, 10));
        Assert.Equal(new Vector2(200, 300), frame.MousePosition);

        Poll(mouse, press);
        Poll(mouse, press);
        Assert.True((personHasIt ? mouse : new Vector2(200, 300)) == frame.MousePosition, $"{what}: the pointer at {frame.MousePosition}");
        Assert.Equal(press, frame.MouseButtonsDown[(int)MouseButton.Left]);
    }
}
