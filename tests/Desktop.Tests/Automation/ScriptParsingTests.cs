/*
 * Checks what the script loader accepts and how it words its refusals, without starting a game.
 * Most tests hand text to Script.Parse, and two go through Script.Load with a path, to test the
 * size cap. Faults come back together in one ScriptLoadException, whose Errors entries begin with
 * the script's name and, for a faulty line, its number. Limits are taken from Script's own
 * constants, but a few expected messages spell out the resulting numbers and must change along
 * with them.
 */
using Dustline.Engine.Automation;

namespace Dustline.Desktop.Tests.Automation;

public class ScriptParsingTests
{
    /// <summary>
    /// One standard vocabulary serves the whole class; the tests only read it, so they cannot
    /// affect each other through it.
    /// </summary>
    private static readonly ScriptVocabulary vocabulary = ScriptVocabulary.CreateStandard();

    [Theory]
    [InlineData("jump 3", "unknown command 'jump'")]
    [InlineData("Wait 1", "unknown command 'Wait'")]
    [InlineData("wait", "expected wait SECONDS")]
    [InlineData("wait 1 2", "expected wait SECONDS")]
    [InlineData("wait soon", "SECONDS must be a number, not 'soon'")]
    [InlineData("wait -1", "SECONDS cannot be negative")]
    [InlineData("wait Infinity", "SECONDS must be a number")]
    [InlineData("frames 1.5", "N must be a whole number, not '1.5'")]
    [InlineData("frames -2", "N cannot be negative")]
    [InlineData("pref bool done 1", "the type of a pref is int, float or text, not 'bool'")]
    [InlineData("pref int cash", "expected pref int|float|text KEY VALUE")]
    [InlineData("pref int cash lots", "VALUE must be a whole number, not 'lots'")]
    [InlineData("pref int cash 1 2", "expected pref int KEY VALUE")]
    [InlineData("pref float speed fast", "VALUE must be a number, not 'fast'")]
    [InlineData("expect", "expect needs a subject")]
    [InlineData("expect score == 1", "unknown subject 'score'")]
    [InlineData("expect scene 1", "expected an operator (== != < <= > >=) after scene")]
    [InlineData("expect scene = 1", "expected an operator")]
    [InlineData("expect scene ==", "expect needs a VALUE")]
    [InlineData("expect pref == 1", "expected pref KEY")]
    [InlineData("expect pref a b == 1", "expected an operator")]
    [InlineData("expect value kills == 1", "'kills' is not CLASS.FIELD")]
    [InlineData("expect value Scoreboard. == 1", "'Scoreboard.' is not CLASS.FIELD")]
    [InlineData("expect active 3d.panel == 1", "'3d.panel' is not CLASS.FIELD")]
    [InlineData("expect log == 1", "expected log TEXT")]
    [InlineData("print", "print needs a subject")]
    [InlineData("print scene now", "unexpected 'now' after scene")]
    [InlineData("print pref a b", "unexpected 'b' after pref a")]
    [InlineData("quit now", "expected quit with nothing after it")]
    [InlineData("screenshot", "screenshot needs a FILE")]
    [InlineData("screenshot noext", "a screenshot is a PNG file: FILE must end in .png")]
    [InlineData("screenshot shot.bmp", "a screenshot is a PNG file")]
    public void A_malformed_line_is_named_with_its_file_line_and_text(string line, string message)
    {
        var e = Assert.Throws<ScriptLoadException>(() => Script.Parse($"# header\n\nwait 1\n{line}\n", "run.txt", vocabulary));
        var error = Assert.Single(e.Errors);
        Assert.StartsWith($"run.txt:4: \"{line}\": ", error);
        Assert.Contains(message, error);
    }

    [Fact]
    public void Every_malformed_line_is_reported_at_once()
    {
        // The third line ends in \r\n: were that counted as two breaks, the last fault would be
        // reported as s:5 instead of s:4.
        var e = Assert.Throws<ScriptLoadException>(() => Script.Parse("jump\nwait 1\nframes x\r\nquit 1", "s", vocabulary));
        // Cuts each error at its first colon followed by a space, which leaves just the name and
        // line number.
        Assert.Equal(["s:1", "s:3", "s:4"], e.Errors.Select(x => x[..x.IndexOf(": ", StringComparison.Ordinal)]));
    }

    [Fact]
    public void A_long_line_is_cut_short_in_its_message()
    {
        // The line has 10,000,004 characters, and the message counts 9,999,884 as left out, so the
        // expected text holds only while ShownLineLength is 120.
        var line = "jump" + new string('x', 10_000_000);
        var e = Assert.Throws<ScriptLoadException>(() => Script.Parse(line, "s", vocabulary));
        var error = Assert.Single(e.Errors);
        Assert.StartsWith($"s:1: \"{line[..Script.ShownLineLength]}… (9,999,884 more characters)\": unknown command 'jumpxxx", error);
        // The line is one huge word, so the unknown command's name quoted in the message has to be
        // cut as well; cutting the shown line alone would not keep the error short.
        Assert.True(error.Length < 1000, $"{error.Length} characters");
    }

    [Fact]
    public void After_a_few_dozen_malformed_lines_the_rest_are_counted()
    {
        var e = Assert.Throws<ScriptLoadException>(() => Script.Parse(string.Concat(Enumerable.Repeat("jump\n", 100_000)), "s", vocabulary));
        // The extra entry is the closing count. With 100,000 bad lines and 99,970 of them merely
        // counted, the expected text requires ShownFaults to be 30.
        Assert.Equal(Script.ShownFaults + 1, e.Errors.Count);
        Assert.StartsWith($"s:{Script.ShownFaults}: \"jump\"", e.Errors[^2]);
        Assert.Equal("s: and 99,970 more malformed lines", e.Errors[^1]);
    }

    [Theory]
    [InlineData("/dev/zero")]
    [InlineData("TOO-LONG")]
    public void A_script_longer_than_the_cap_is_refused_without_reading_it_all(string path)
    {
        using var dir = new TempFolder();
        // Each line is 7 bytes, and the division rounds down, so one more repeat always takes the
        // file past the cap, by 7 bytes at most.
        if (path == "TOO-LONG") path = dir.Write("long.txt", string.Concat(Enumerable.Repeat("wait 0\n", Script.MaxBytes / 7 + 1)));
        var e = Assert.Throws<ScriptLoadException>(() => Script.Load(path, vocabulary));
        Assert.Equal([$"{path}: a script holds at most 1 MB, and this one is longer"], e.Errors);
    }

    [Fact]
    public void A_script_of_exactly_the_cap_loads()
    {
        using var dir = new TempFolder();
        // The first line takes 7 bytes and the last newline 1, hence the 8 subtracted. The text is
        // plain ASCII, so its length in characters is also its length in bytes.
        var text = "wait 0\n" + new string('#', Script.MaxBytes - 8) + "\n";
        Assert.Equal(Script.MaxBytes, text.Length);
        Assert.Single(Script.Load(dir.Write("full.txt", text), vocabulary).Lines);
    }

    [Fact]
    public void Comments_and_blank_lines_are_skipped_and_lines_keep_their_numbers()
    {
        // A # opens a comment at the start of a line or after a space, but stays part of the word
        // in a#b. Double spaces inside a text value survive, while spaces before a trailing
        // comment are dropped.
        var script = Script.Parse("""
            # a comment line
               # an indented one

            wait 1   # after a command
            pref text tag a#b
            pref text motto  two  words # and a comment
            """, "s", vocabulary);
        Assert.Equal([(4, "wait 1"), (5, "pref text tag a#b"), (6, "pref text motto  two  words")],
            script.Lines.Select(l => (l.Number, l.Text)));
    }

    [Fact]
    public void An_empty_script_has_no_lines()
    {
        Assert.Empty(Script.Parse("\n# nothing\n  \n", "s", vocabulary).Lines);
    }
}
