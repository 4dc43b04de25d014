/*
 * Registers an ads command and a close-button query with a script vocabulary, so a script can find
 * where to click an ad away. Command words are checked at parse time, while the network is looked
 * up only when the returned instruction runs.
 */
using Dustline.Engine.Automation;

namespace Dustline.Packages.Ads;

/// <summary>
/// The ad network's script commands: <c>ads close-early on|off</c>; and the subject <c>adclose</c>: "X Y",
/// the window pixel of the open full-screen ad's close button once it shows, else "none".
/// </summary>
public static class AdsScriptVocabulary
{
    public const string Usage = "ads close-early on|off";

    public static void AddTo(ScriptVocabulary vocabulary)
    {
        ArgumentNullException.ThrowIfNull(vocabulary);
        vocabulary.AddCommand("ads", Usage, Parse);
        vocabulary.AddSubject("adclose", SubjectArgument.None, "adclose", _ => ctx => CloseButton(ctx));
    }

    private static string CloseButton(ScriptContext context)
    {
        // A runtime lacking either system answers "none" instead of failing.
        if (context.Runtime.GetSystem<AdNetwork>() is not { } network || context.Runtime.GetSystem<Engine.InputSystem>() is not { } input) return "none";
        var frame = network.Overlay.Layout(input.ScreenWidth, input.ScreenHeight);
        // A rewarded video's button is available at once, an interstitial's only after
        // InterstitialCloseDelaySeconds.
        if (frame.FullScreen is not { CloseButtonAvailable: true } ad) return "none";
        var r = ad.CloseButton;
        // Gives the button's centre in whole pixels: at 1920 × 1080 the rectangle starts at (1824,
        // 24) and is 72 wide, giving "1860 60".
        return string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{r.X + r.Width / 2f:0} {r.Y + r.Height / 2f:0}");
    }

    private static ScriptInstruction Parse(ScriptArgs args)
    {
        args.Expect(2, Usage);
        // Matching is case-sensitive.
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
