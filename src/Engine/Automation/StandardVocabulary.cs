/*
 * Registers the built-in script commands and the subjects that scripts can read. Work is split in
 * two: a handler checks a line's words when it is parsed and throws ScriptSyntaxException on a bad
 * one, then returns an instruction that runs later against a ScriptContext. An instruction returns
 * null when there is nothing to wait for, or an IScriptActivity whose AfterFrame is called until
 * it returns true or throws. Comparisons and display go through ValueText, while subjects are
 * bound at parsing and read afresh at each use.
 */
using System.Globalization;

namespace Dustline.Engine.Automation;

/// <summary>The engine's script commands and subjects.</summary>
internal static class StandardVocabulary
{
    /// <summary>Real seconds a wait may fall short by and still be over (float sums of 1/60).</summary>
    private const double WaitSlack = 1e-4;

    /// <summary>What <c>pref KEY</c> shows for a key the profile does not hold.</summary>
    public const string Unset = "(unset)";

    public static void AddTo(ScriptVocabulary v)
    {
        v.AddCommand("wait", "wait SECONDS", args =>
        {
            args.Expect(1, "wait SECONDS");
            var seconds = args.Float(0, "SECONDS");
            if (seconds < 0) throw new ScriptSyntaxException("SECONDS cannot be negative");
            // The wait object is made when the instruction runs, not at parsing, so running it
            // again starts from zero elapsed time. Zero seconds returns null and costs no frame.
            return _ => seconds == 0 ? null : new RealTimeWait(seconds);
        });
        v.AddCommand("frames", "frames N", args =>
        {
            args.Expect(1, "frames N");
            var n = args.Int(0, "N");
            if (n < 0) throw new ScriptSyntaxException("N cannot be negative");
            // Zero must be caught here, because a FrameWait ends at the earliest after one frame.
            return _ => n == 0 ? null : new FrameWait(n);
        });
        v.AddCommand("pref", "pref int|float|text KEY VALUE", ParsePref);
        // The handlers keep v and look subjects up when a line is parsed, so the subjects
        // registered further down are found too.
        v.AddCommand("expect", "expect WHAT OP VALUE", args => ParseExpect(v, args));
        v.AddCommand("waitfor", "waitfor SECONDS WHAT OP VALUE", args => ParseWaitFor(v, args));
        v.AddCommand("print", "print WHAT", args =>
        {
            var subject = v.ParseSubject(args, 0, untilOperator: false, out var next);
            // next is the index of the first word after the subject; a leftover word is an error,
            // not silently dropped.
            if (next != args.Count) throw new ScriptSyntaxException($"unexpected '{args.RestFrom(next)}' after {subject.Text}");
            return ctx =>
            {
                ctx.Output.WriteLine($"{subject.Text} = {ValueText.Format(subject.Read(ctx))}");
                // Flushed at once so the line is out before the next instruction runs.
                ctx.Output.Flush();
                return null;
            };
        });
        v.AddCommand("screenshot", "screenshot FILE", args =>
        {
            var file = args.TextValue(0, "a FILE");
            if (!file.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) throw new ScriptSyntaxException("a screenshot is a PNG file: FILE must end in .png");
            return ctx =>
            {
                // Checked at run time, since the host is only reachable through the context.
                if (!ctx.Host.HasWindow) throw new ScriptFailedException("screenshot writes the window's frame, and this run is headless");
                try
                {
                    ctx.Host.SaveScreenshot(file);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // Only I/O and access errors become script failures; other exceptions pass
                    // through unchanged.
                    throw new ScriptFailedException($"the screenshot could not be written: {e.Message}");
                }
                return null;
            };
        });
        v.AddCommand("quit", "quit", args =>
        {
            args.Expect(0, "quit with nothing after it");
            return ctx =>
            {
                ctx.Quit();
                return null;
            };
        });

        v.AddSubject("pref", SubjectArgument.Word, "pref KEY", key => ctx => ReadPref(ctx.Runtime.Prefs, key));
        v.AddSubject("scene", SubjectArgument.None, "scene", _ => ctx => ctx.Runtime.SceneManager.CurrentIndex);
        v.AddSubject("timescale", SubjectArgument.None, "timescale", _ => ctx => ctx.Runtime.Time.Scale);
        // Each read forces a full collection, so in a waitfor that cost comes every frame. The
        // result is in units of 1024 * 1024 bytes to one decimal: 52,428,800 bytes reads as 50.
        v.AddSubject("heap", SubjectArgument.None, "heap", _ => _ => Math.Round(GC.GetTotalMemory(forceFullCollection: true) / (1024.0 * 1024.0), 1));
        v.AddSubject("event", SubjectArgument.Text, "event NAME", name => ctx => ctx.Runtime.Analytics.Count(AnalyticsLog.EngineService, name));
        v.AddSubject("log", SubjectArgument.Text, "log TEXT", text => ctx => ctx.Runtime.Log.CountContaining(text));
        v.AddSubject("active", SubjectArgument.Word, "active CLASS.FIELD", arg =>
        {
            var path = MemberPath.Parse(arg);
            // Gives a number, not a bool, so scripts compare with 1 or 0. Against the word true
            // the comparison would fall back to text, and "1" does not equal "true".
            return ctx => IsActive(ctx.Read(path), path) ? 1 : 0;
        });
        v.AddSubject("text", SubjectArgument.Word, "text CLASS.FIELD", arg =>
        {
            var path = MemberPath.Parse(arg);
            return ctx => ShownText(ctx.Read(path), path);
        });
        v.AddSubject("value", SubjectArgument.Word, "value CLASS.FIELD", arg =>
        {
            var path = MemberPath.Parse(arg);
            return ctx => ctx.Read(path);
        });
    }

    private static ScriptInstruction ParsePref(ScriptArgs args)
    {
        // Guards the reads of args[0] and args[1]; the int and float cases then insist on exactly
        // three words.
        if (args.Count < 3) throw new ScriptSyntaxException("expected pref int|float|text KEY VALUE");
        var key = args[1];
        switch (args[0])
        {
            case "int":
                args.Expect(3, "pref int KEY VALUE");
                var i = args.Int(2, "VALUE");
                return ctx => { ctx.Runtime.Prefs.SetInt(key, i); return null; };
            case "float":
                args.Expect(3, "pref float KEY VALUE");
                var f = args.Float(2, "VALUE");
                return ctx => { ctx.Runtime.Prefs.SetFloat(key, f); return null; };
            case "text":
                var s = args.TextValue(2, "a VALUE");
                return ctx => { ctx.Runtime.Prefs.SetString(key, s); return null; };
            default:
                throw new ScriptSyntaxException($"the type of a pref is int, float or text, not '{args[0]}'");
        }
    }

    private static ScriptInstruction ParseExpect(ScriptVocabulary v, ScriptArgs args)
    {
        var (subject, op, expected) = ParseComparison(v, args, 0);
        return ctx =>
        {
            var found = subject.Read(ctx);
            if (!ValueText.Compare(found, op, expected)) throw new ScriptFailedException($"found {ValueText.Describe(found)}");
            return null;
        };
    }

    /// <summary>WHAT OP VALUE from word <paramref name="from"/> to the end of the line.</summary>
    private static (BoundSubject subject, string op, string expected) ParseComparison(ScriptVocabulary v, ScriptArgs args, int from)
    {
        var subject = v.ParseSubject(args, from, untilOperator: true, out var next);
        // next equals args.Count when the line ends at the subject, so the bound is tested before
        // indexing. Rejecting unknown operators here keeps ValueText.Compare from throwing
        // ArgumentException while the script runs.
        if (next >= args.Count || !ValueText.IsOperator(args[next]))
            throw new ScriptSyntaxException($"expected an operator ({string.Join(" ", ValueText.Operators)}) after {subject.Text}");
        return (subject, args[next], args.TextValue(next + 1, "a VALUE"));
    }

    /// <summary><c>waitfor SECONDS WHAT OP VALUE</c>: frames go by until the condition holds, for at most SECONDS of real time.</summary>
    private static ScriptInstruction ParseWaitFor(ScriptVocabulary v, ScriptArgs args)
    {
        const string usage = "waitfor SECONDS WHAT OP VALUE";
        // Four words is the least possible, with a one-word subject as in "waitfor 5 scene == 2".
        if (args.Count < 4) throw new ScriptSyntaxException($"expected {usage}");
        var seconds = args.Float(0, "SECONDS");
        if (seconds < 0) throw new ScriptSyntaxException("SECONDS cannot be negative");
        var (subject, op, expected) = ParseComparison(v, args, 1);
        // The condition is tested once right away, and if it already holds no frame passes.
        return ctx => ValueText.Compare(subject.Read(ctx), op, expected) ? null : new ConditionWait(seconds, () => subject.Read(ctx), op, expected);
    }

    private sealed class ConditionWait(double seconds, Func<object?> read, string op, string expected) : IScriptActivity
    {
        private double elapsed;

        public bool AfterFrame(ScriptContext context, float realSeconds)
        {
            // Read before the time is counted, so a condition that comes true in the very frame
            // the time runs out still passes. With SECONDS 0 that leaves one frame of grace after
            // the first test.
            var found = read();
            if (ValueText.Compare(found, op, expected)) return true;
            elapsed += realSeconds;
            if (elapsed >= seconds - WaitSlack)
                throw new ScriptFailedException(string.Create(CultureInfo.InvariantCulture, $"still found {ValueText.Describe(found)} after {seconds} s"));
            return false;
        }
    }

    /// <summary>
    /// The profile value of a key, of whichever type it holds. A store answers a read of the wrong type
    /// with the default, so a key is of a type when two different defaults give the same answer.
    /// </summary>
    internal static object ReadPref(IPreferenceStore prefs, string key)
    {
        // Without this test a missing key would fall through to GetString. The marker compares as
        // text with a number: "(unset)" sorts before "5", so "< 5" holds for a missing key and ">
        // 5" does not.
        if (!prefs.HasKey(key)) return Unset;
        // A stored int 7 answers 7 to both defaults; a stored float 0.5 answers 0 and 1 here, then
        // 0.5 twice on the next line.
        if (prefs.GetInt(key, 0) == prefs.GetInt(key, 1)) return prefs.GetInt(key);
        // Equals, unlike ==, treats NaN as equal to itself, so a stored NaN is still recognised as
        // a float.
        if (prefs.GetFloat(key, 0f).Equals(prefs.GetFloat(key, 1f))) return prefs.GetFloat(key);
        return prefs.GetString(key);
    }

    /// <summary>
    /// Behaviour must come before Component, its base, or Enabled would be ignored; other
    /// components, colliders included, count by their object alone. IsAlive goes first because
    /// GameObject throws on a component without an owner. A null field reads as inactive, not as a
    /// failure.
    /// </summary>
    private static bool IsActive(object? value, MemberPath path) => value switch
    {
        null => false,
        GameObject g => g.IsAlive && g.ActiveInHierarchy,
        Behaviour b => b.IsAlive && b.GameObject.ActiveInHierarchy && b.Enabled,
        Component c => c.IsAlive && c.GameObject.ActiveInHierarchy,
        _ => throw new ScriptFailedException($"{path.Text} is a {value.GetType().Name}, not a scene object or component"),
    };

    /// <summary>
    /// A component that is itself a text source answers for itself before its object is searched.
    /// An object or component with no text source falls through to the last arm and fails.
    /// </summary>
    private static string ShownText(object? value, MemberPath path) => value switch
    {
        string s => s,
        ITextSource t => t.ShownText,
        GameObject g when g.GetComponent<ITextSource>() is { } t => t.ShownText,
        Component c when c.GetComponent<ITextSource>() is { } t => t.ShownText,
        null => throw new ScriptFailedException($"{path.Text} is null, not a text"),
        _ => throw new ScriptFailedException($"{path.Text} is a {value.GetType().Name}, not a text"),
    };

    /// <summary>Waits real seconds as the host's frames report them (1/60 each headless).</summary>
    private sealed class RealTimeWait(double seconds) : IScriptActivity
    {
        private double elapsed;

        public bool AfterFrame(ScriptContext context, float realSeconds)
        {
            elapsed += realSeconds;
            // At 1/60 s a frame, "wait 0.5" ends on the 30th call, when elapsed is about 0.5 and
            // the threshold is 0.4999.
            return elapsed >= seconds - WaitSlack;
        }

        public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"waited {elapsed:0.###} of {seconds} s");
    }

    private sealed class FrameWait(int frames) : IScriptActivity
    {
        private int done;

        /// <summary>
        /// Counts the current frame first: with 3 frames the calls return false, false, true.
        /// </summary>
        public bool AfterFrame(ScriptContext context, float realSeconds) => ++done >= frames;
    }
}
