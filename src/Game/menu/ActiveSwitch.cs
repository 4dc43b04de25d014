using Dustline.Engine;

namespace Dustline.Game;

/// <summary>Lets a button of the scene show or hide an object (bind it on that object: "ActiveSwitch.Show").</summary>
public sealed class ActiveSwitch : Behaviour
{
    public void Show() => GameObject.SetActive(true);

    public void Hide() => GameObject.SetActive(false);

    public void Flip() => GameObject.SetActive(!GameObject.ActiveSelf);
}
