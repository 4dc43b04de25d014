using Dustline.Engine;

namespace Dustline.Game;

/// <summary>The back key (Escape) quits the application at once.</summary>
public class Quit : Behaviour
{
    protected override void OnFrame()
    {
        if (Input.BackPressed) App.Quit();
    }
}
