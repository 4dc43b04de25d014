using System.Numerics;
using Dustline.Engine;
using Dustline.Engine.Hosting;

namespace Dustline.Scenes.Tests;

/// <summary>Presses as a player does: the injected pointer goes down and up where a press reaches the button, through the real input path.</summary>
internal static class PointerPress
{
    /// <summary>Presses the visible, interactable, uncovered button bound to <paramref name="handler"/> (and <paramref name="argument"/>), holding Alt in play.</summary>
    public static void Press(HeadlessGame game, string handler, object? argument = null) => game.ClickHoldingAlt(handler, argument);

    /// <summary>A press and release at a window pixel, then the two frames they take.</summary>
    public static void At(HeadlessGame game, Vector2 point)
    {
        game.Runtime.GetSystem<InputSystem>()!.Injected.ClickAt(point);
        game.Frames(2);
    }

    /// <summary>Whether a player could press a button bound to <paramref name="handler"/> now (with Alt, in play).</summary>
    public static bool CanPress(HeadlessGame game, string handler, object? argument = null) =>
        game.Runtime.GetSystem<UiSystem>()!.Reach(handler, argument is null ? null : Convert.ToString(argument, System.Globalization.CultureInfo.InvariantCulture), ignoringCapture: true, out _) is not null;
}
