using Dustline.Engine;

namespace Dustline.Game;

/// <summary>
/// The keyboard's and the pad's way to the pause panel: the pause action (Escape, P, Start) presses the
/// HUD's pause button while it is shown, as a click would; while the pause panel is up, pause or back
/// (Escape, the pad's B) presses its resume button. Losing the window's focus while the player has the
/// mouse presses pause too, and play waits for the player to resume.
/// </summary>
public class PauseKey : Behaviour
{
    public Button? pauseButton;
    public Button? resumeButton;

    private bool wasCaptured;

    protected override void OnFrame()
    {
        if (GameRuntime.Current.GetSystem<InputSystem>() is not { } input) return;
        var lostFocus = wasCaptured && !input.Current.Focused;
        wasCaptured = input.CursorCaptured;
        if (Pressable(resumeButton))
        {
            if (input.GetActionDown(InputActions.Pause) || input.GetActionDown(InputActions.Back)) resumeButton!.Press();
            return;
        }
        if (Pressable(pauseButton) && (lostFocus || input.GetActionDown(InputActions.Pause))) pauseButton!.Press();
    }

    private static bool Pressable(Button? b) => b is not null && b.IsAlive && b.GameObject.ActiveInHierarchy && b.IsInteractable;
}
