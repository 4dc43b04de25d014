using Dustline.Engine;
using Dustline.Engine.Hosting;

namespace Dustline.Scenes.Tests.Menu;

/// <summary>Drives a run with the pad's D-pad, A and B only, as a player holding a pad would: taps, then a free frame.</summary>
internal sealed class PadDriver(HeadlessGame game)
{
    private UiSystem Ui => game.Runtime.GetSystem<UiSystem>()!;

    public Selectable? Focus => Ui.PadFocus;

    public void Tap(PadButton button)
    {
        game.Runtime.GetSystem<InputSystem>()!.Injected.HoldPadButton(button, 0f);
        game.Frame();
        game.Frame();
    }

    /// <summary>Walks the focus with the D-pad to the widget bound to the handler, then presses A; fails when the D-pad cannot reach it.</summary>
    public void Press(string handler, object? argument = null)
    {
        FocusOn(handler, argument);
        Tap(PadButton.South);
        game.Frames(3);
    }

    public void FocusOn(string handler, object? argument = null)
    {
        var arg = argument is null ? null : Convert.ToString(argument, System.Globalization.CultureInfo.InvariantCulture);
        if (Focus is null) Tap(PadButton.DpadDown);   // the first touch of the pad shows the focus
        var target = Ui.FindClickable(handler, arg).FirstOrDefault()
                     ?? throw new Xunit.Sdk.XunitException($"nothing bound to {handler} {arg} can be pressed: {Ui.DescribeBindings(handler)}");
        var tried = new HashSet<(Selectable?, PadButton)>();
        var path = new List<string>();
        for (var step = 0; step < 60 && Focus != target; step++)
        {
            var from = Focus ?? throw new Xunit.Sdk.XunitException("the pad has no focus");
            var d = target.RectTransform.ScreenRect.Center - from.RectTransform.ScreenRect.Center;
            PadButton[] ways = MathF.Abs(d.X) >= MathF.Abs(d.Y)
                ? [d.X > 0 ? PadButton.DpadRight : PadButton.DpadLeft, d.Y > 0 ? PadButton.DpadDown : PadButton.DpadUp]
                : [d.Y > 0 ? PadButton.DpadDown : PadButton.DpadUp, d.X > 0 ? PadButton.DpadRight : PadButton.DpadLeft];
            var way = ways.FirstOrDefault(w => tried.Add((from, w)), ways[1]);
            Tap(way);
            path.Add($"{way} -> {(Focus is null ? "nothing" : Focus.GameObject.Name)}");
        }
        if (Focus != target)
            throw new Xunit.Sdk.XunitException($"the D-pad did not reach '{Dustline.Engine.Ui.PathOf(target.GameObject)}'; the focus is on {(Focus is null ? "nothing" : Dustline.Engine.Ui.PathOf(Focus.GameObject))} after {string.Join(", ", path)}");
    }
}
