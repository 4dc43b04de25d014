using Dustline.Engine.Automation;

namespace Dustline.Packages.Ads;

/// <summary>The ad network's script commands: <c>ads close-early on|off</c>.</summary>
public static class AdsScriptVocabulary
{
    public const string Usage = "ads close-early on|off";

    public static void AddTo(ScriptVocabulary vocabulary)
    {
        ArgumentNullException.ThrowIfNull(vocabulary);
        vocabulary.AddCommand("ads", Usage, Parse);
    }

    private static ScriptInstruction Parse(ScriptArgs args)
    {
        args.Expect(2, Usage);
        if (args[0] != "close-early") throw new ScriptSyntaxException($"unknown ads setting '{args[0]}' (expected {Usage})");
        var on = args[1] switch
        {
            "on" => true,
            "off" => false,
            _ => throw new ScriptSyntaxException($"ads close-early is on or off, not '{args[1]}'"),
        };
        return context =>
        {
            AdNetwork.For(context.Runtime).CloseEarly = on;
            return null;
        };
    }
}
