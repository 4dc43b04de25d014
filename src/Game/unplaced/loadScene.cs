using Dustline.Engine;

namespace Dustline.Game;

/// <summary>The start-up scene's plain alternative to the title: 3 s after the scene starts it loads the next one in the background.</summary>
public class loadScene : Behaviour
{
    public float delay = 3f;

    protected override void OnStart() => Invoke(nameof(LoadNext), delay);

    private void LoadNext() => Scenes.LoadInBackground(Scenes.CurrentIndex + 1);
}
