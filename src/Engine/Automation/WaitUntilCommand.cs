using System.Globalization;

namespace Dustline.Engine.Automation;

/// <summary>
/// <c>waituntil SECONDS WHAT OP VALUE</c>: holds the script until the comparison holds after a frame, for at
/// most SECONDS of real time (60 frames a second headless); fails naming what was last found when the time
/// runs out.
/// </summary>
public static class WaitUntilCommand
{
    public const string Usage = "waituntil SECONDS WHAT OP VALUE";

    public static void AddTo(ScriptVocabulary vocabulary)
    {
        ArgumentNullException.ThrowIfNull(vocabulary);
        vocabulary.AddCommand("waituntil", Usage, args => Parse(vocabulary, args));
    }

    private static ScriptInstruction Parse(ScriptVocabulary vocabulary, ScriptArgs args)
    {
        if (args.Count < 4) throw new ScriptSyntaxException($"expected {Usage}");
        var seconds = args.Float(0, "SECONDS");
        if (seconds <= 0f) throw new ScriptSyntaxException("SECONDS must be above 0");
        var (subject, op, expected) = StandardVocabulary.ParseComparison(vocabulary, args, 1);
        return context => ValueText.Compare(subject.Read(context), op, expected) ? null : new Until(subject, op, expected, seconds);
    }

    private sealed class Until(BoundSubject subject, string op, string expected, double seconds) : IScriptActivity
    {
        private double elapsed;

        public bool AfterFrame(ScriptContext context, float realSeconds)
        {
            elapsed += realSeconds;
            var found = subject.Read(context);
            if (ValueText.Compare(found, op, expected)) return true;
            if (elapsed < seconds) return false;
            throw new ScriptFailedException(string.Create(CultureInfo.InvariantCulture,
                $"after {seconds} s still found {ValueText.Describe(found)}"));
        }
    }
}
