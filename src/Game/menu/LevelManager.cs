using Dustline.Engine;

namespace Dustline.Game;

/// <summary>A plain level script: its buttons are all usable, and choosing one opens campaign progress up to it.</summary>
public class LevelManager : Behaviour
{
    public Button[] LevelButtons = [];

    protected override void OnStart()
    {
        foreach (var button in LevelButtons)
            if (button is not null) button.Interactable = true;
    }

    /// <summary>Opens the campaign up to mission <paramref name="index"/>.</summary>
    public void SelectLevel(int index) => Prefs.SetInt(ProfileKeys.UnlockLevel, index);
}
