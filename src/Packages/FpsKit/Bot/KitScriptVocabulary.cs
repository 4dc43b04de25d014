using Dustline.Engine.Automation;

namespace Dustline.Packages.FpsKit;

/// <summary>The kit's script commands: <c>autoplay on|off</c> (the built-in player bot plays).</summary>
public static class KitScriptVocabulary
{
    public const string Usage = "autoplay on|off";

    public static void AddTo(ScriptVocabulary vocabulary)
    {
        ArgumentNullException.ThrowIfNull(vocabulary);
        vocabulary.AddCommand("autoplay", Usage, Parse);
    }

    private static ScriptInstruction Parse(ScriptArgs args)
    {
        args.Expect(1, Usage);
        var on = args[0] switch
        {
            "on" => true,
            "off" => false,
            _ => throw new ScriptSyntaxException($"autoplay is on or off, not '{args[0]}'"),
        };
        return context =>
        {
            if (PlayerBot.SetActive(on) is null && on)
                throw new ScriptFailedException("autoplay on: the scene has no player for the bot to play");
            return null;
        };
    }
}
