using Dustline.Engine.Automation;

namespace Dustline.Packages.FpsKit;

/// <summary>
/// The kit's script commands: <c>autoplay on|off</c>. On, the built-in player bot plays the scene's player
/// and every player that appears later (a line before the gameplay scene is built arms it); off stops it.
/// </summary>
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
            PlayerBot.Arm(on);
            return null;
        };
    }
}
