using System.Globalization;
using Dustline.Engine;
using Dustline.Engine.Hosting;

namespace Dustline.Scenes.Tests;

/// <summary>Presses as a player does: the injected pointer goes down and up where a press reaches the button, through the real input path.</summary>
internal static class PointerPress
{
    /// <summary>Presses the visible, interactable, uncovered button bound to <paramref name="handler"/> (and <paramref name="argument"/>) and runs the press's two frames.</summary>
    public static void Press(HeadlessGame game, string handler, object? argument = null)
    {
        var ui = game.Runtime.GetSystem<UiSystem>()!;
        var text = argument is null ? null : Convert.ToString(argument, CultureInfo.InvariantCulture);
        var target = ui.FindClickPoint(handler, text, out var whyNot)
            ?? throw new InvalidOperationException($"{handler} {text} cannot be pressed ({whyNot}):\n{ui.DescribeBindings(handler)}");
        At(game, target.Point);
    }

    /// <summary>A press and release at a window pixel, then the two frames they take.</summary>
    public static void At(HeadlessGame game, System.Numerics.Vector2 point)
    {
        game.Runtime.GetSystem<InputSystem>()!.Injected.ClickAt(point);
        game.Frames(2);
    }

    /// <summary>Whether a player could press a button bound to <paramref name="handler"/> now.</summary>
    public static bool CanPress(HeadlessGame game, string handler, object? argument = null) =>
        game.Runtime.GetSystem<UiSystem>()!.FindClickPoint(handler, argument is null ? null : Convert.ToString(argument, CultureInfo.InvariantCulture), out _) is not null;
}
