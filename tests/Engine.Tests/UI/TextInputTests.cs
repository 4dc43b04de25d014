/*
 * Checks the text field through scripted clicks, keys, typed characters and the clipboard.
 * FieldWorld puts one 400 x 60 field at the centre of the window, so a click at (960, 540) focuses
 * it and one at (100, 100) misses it. Input is queued on world.Input and takes effect when frames
 * run, so a test runs a frame after each step whose order matters. Key presses and typed
 * characters are separate inputs: holding W types nothing, and typing "w" presses no key.
 */
using System.Numerics;

namespace Dustline.Engine.Tests.UI;

public class TextInputTests
{
    /// <summary>
    /// A limit of 0 means no limit. The field comes back through a local because a lambda cannot
    /// assign an out parameter.
    /// </summary>
    private static TestWorld FieldWorld(out TextInput field, int limit = 0, InputContentType type = InputContentType.Standard)
    {
        TextInput made = null!;
        var world = TestWorld.Start(() =>
        {
            made = Ui.TextInput(Ui.Canvas().Transform, "Name", Vector2.Zero, new Vector2(400, 60), "Your name", limit);
            made.ContentType = type;
        });
        field = made;
        return world;
    }

    [Fact]
    public void A_click_focuses_the_field_and_typing_backspace_and_the_caret_keys_edit_it()
    {
        using var world = FieldWorld(out var field);
        world.ClickAt(960, 540);
        Assert.True(field.IsFocused);
        Assert.Same(field, world.Ui.FocusedInput);
        world.Input.Type("Jonh");
        world.Frames();
        Assert.Equal("Jonh", field.Text);
        // The caret moves from 4 to 3, between n and h, so the backspace removes the n and not the
        // last letter.
        world.Input.PressKey(Key.Left);
        world.Frames();
        world.Input.PressKey(Key.Backspace);    // "Joh", caret after the o
        world.Frames();
        world.Input.PressKey(Key.Right);
        world.Frames();
        world.Input.Type("n");
        world.Frames();
        // Home followed by End must leave the caret behind the last letter; if End did nothing,
        // the text would become "!John".
        world.Input.PressKey(Key.Home);
        world.Frames();
        world.Input.PressKey(Key.End);
        world.Frames();
        world.Input.Type("!");
        world.Frames();
        Assert.Equal("John!", field.Text);
        Assert.Equal("John!", field.TextComponent!.Text);
        Assert.Equal("John!", ((ITextSource)field).ShownText);
        Assert.False(field.Placeholder!.Enabled);
    }

    [Fact]
    public void A_held_backspace_repeats_after_a_delay()
    {
        using var world = FieldWorld(out var field);
        field.Text = "abcdefghij";
        field.Focus();
        // Deletions fall at 0, 0.5 and 0.55 s and the key is up before a fourth, so three of the
        // ten letters go. The 40 frames last 0.67 s, longer than the hold.
        world.Input.HoldKey(Key.Backspace, 0.6f);  // once at once, then at 0.5 s and every 0.05 s after
        world.Frames(40);
        Assert.Equal("abcdefg", field.Text);
    }

    /// <summary>
    /// A paste is cut to the room left: "ab" with a limit of 5 takes "cde" from the clipboard, and
    /// a full field takes nothing. A line break turns into a space.
    /// </summary>
    [Theory]
    [InlineData("ab", "cdefgh", 5, "abcde")]
    [InlineData("abcde", "x", 5, "abcde")]
    [InlineData("", "line one\nline two", 0, "line one line two")]
    [InlineData("", "1234567", 4, "1234")]
    public void Pasting_keeps_within_the_character_limit(string start, string clipboard, int limit, string expected)
    {
        using var world = FieldWorld(out var field, limit);
        field.Text = start;
        world.ClickAt(960, 540);
        world.Input.Clipboard = clipboard;
        // The hold lasts three frames, so Control is still down in the frame that sees V.
        world.Input.HoldKey(Key.LeftControl, 0.05f);
        world.Input.PressKey(Key.V);
        world.Frames();
        Assert.Equal(expected, field.Text);
        Assert.Equal(expected.Length, field.CaretPosition);
    }

    /// <summary>
    /// The character filter depends on what is already in the field: a minus is kept at the front
    /// and dropped later, and a second decimal point is dropped. The standard type still drops a
    /// tab.
    /// </summary>
    [Theory]
    [InlineData(InputContentType.IntegerNumber, "-12a.5-", "-125")]
    [InlineData(InputContentType.DecimalNumber, "3.1.4x", "3.14")]
    [InlineData(InputContentType.Alphanumeric, "ab c!9", "abc9")]
    [InlineData(InputContentType.Standard, "a b\tc", "a bc")]
    public void Typed_characters_that_do_not_fit_the_content_type_are_dropped(InputContentType type, string typed, string expected)
    {
        using var world = FieldWorld(out var field, 0, type);
        field.Focus();
        world.Input.Type(typed);
        world.Frames();
        Assert.Equal(expected, field.Text);
    }

    [Fact]
    public void While_the_field_has_the_keyboard_keys_do_not_reach_the_game_and_enter_submits()
    {
        using var world = FieldWorld(out var field);
        var submitted = new List<string>();
        var ended = 0;
        field.OnSubmit.AddListener(submitted.Add);
        field.OnEndEdit.AddListener(_ => ended++);
        world.ClickAt(960, 540);
        // The hold lasts six frames. Three run before the last check, so W is still down when the
        // field has let go of the keyboard.
        world.Input.HoldKey(Key.W, 0.1f);
        world.Input.Type("w");
        world.Frames();
        // The raw key state stays visible while the field is focused; what the field holds back is
        // the action bound to the key.
        Assert.True(world.Systems.Input.GetKey(Key.W));
        Assert.False(world.Systems.Input.GetAction(InputActions.MoveForward));
        world.Input.PressKey(Key.Enter);
        world.Frames();
        Assert.Equal(["w"], submitted);
        Assert.Equal(1, ended);
        Assert.False(field.IsFocused);
        world.Frames();
        Assert.True(world.Systems.Input.GetAction(InputActions.MoveForward));   // W still held, now the game's
    }

    [Fact]
    public void A_press_elsewhere_or_escape_ends_the_edit()
    {
        using var world = FieldWorld(out var field);
        var ended = new List<string>();
        field.OnEndEdit.AddListener(ended.Add);
        world.ClickAt(960, 540);
        world.ClickAt(100, 100);
        Assert.False(field.IsFocused);
        world.ClickAt(960, 540);
        world.Input.PressKey(Key.Escape);
        world.Frames();
        Assert.False(field.IsFocused);
        // Both ways of leaving the field raise OnEndEdit once.
        Assert.Equal(2, ended.Count);
    }

    [Fact]
    public void The_focused_field_draws_a_caret_at_its_position_that_blinks()
    {
        using var world = FieldWorld(out var field);
        field.Text = "abc";
        world.ClickAt(960, 540);
        world.Input.PressKey(Key.Left);
        world.Frames();
        // The field draws more than one item, so the caret is read from the item of its text
        // component.
        var text = world.Ui.BuildDrawList().AllItems.Single(i => i.Source == field.TextComponent);
        Assert.Equal(2, text.Caret);
        // The caret shows for half a second and hides for half a second, counted from the last
        // edit or caret move. A hidden caret is reported as -1.
        world.Frames(36);   // 0.6 s after the last edit: the caret is in its hidden half second
        Assert.Equal(-1, world.Ui.BuildDrawList().AllItems.Single(i => i.Source == field.TextComponent).Caret);
    }
}
