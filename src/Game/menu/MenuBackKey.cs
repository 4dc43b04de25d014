using Dustline.Engine;

namespace Dustline.Game;

/// <summary>
/// The back key (Escape) of the menu on the desktop: it presses the first of the screens' back buttons
/// that is shown, as a click would, so that the open dialog closes or the open screen goes back; on the
/// main screen that is the quit button, which asks before quitting. Nothing happens under the loading cover.
/// </summary>
public class MenuBackKey : Behaviour
{
    /// <summary>The back buttons, those of dialogs first and the main screen's quit button last.</summary>
    public Button[] backButtons = [];
    /// <summary>While this is shown the key does nothing (the loading cover).</summary>
    public GameObject? blocker;

    // A pad's focus starts elsewhere when a screen opens, so A alone never backs out.
    protected override void OnStart()
    {
        if (GameRuntime.Current.GetSystem<UiSystem>() is not { } ui) return;
        foreach (var button in backButtons)
            if (button is not null) ui.AvoidFirstFocus(button);
    }

    protected override void OnFrame()
    {
        if (!Input.BackPressed || (blocker is not null && blocker.ActiveInHierarchy)) return;
        foreach (var button in backButtons)
            if (button is not null && button.GameObject.ActiveInHierarchy && button.IsInteractable)
            {
                button.Press();
                return;
            }
    }
}
