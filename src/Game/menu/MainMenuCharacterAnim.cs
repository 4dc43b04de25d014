using Dustline.Engine;

namespace Dustline.Game;

/// <summary>The menu character's gun, hidden and shown by the events of the character's animation clips.</summary>
public class MainMenuCharacterAnim : Behaviour
{
    public GameObject gun = null!;

    public void HideChGun() => gun.SetActive(false);

    public void ShowChGun() => gun.SetActive(true);
}
