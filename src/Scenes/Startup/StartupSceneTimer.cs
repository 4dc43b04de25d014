using System.Collections;
using Dustline.Engine;

namespace Dustline.Scenes;

/// <summary>Loads the next scene after <see cref="delay"/> seconds of game time.</summary>
public sealed class StartupSceneTimer : Behaviour
{
    public float delay = 3f;
    public int nextScene = 1;

    protected override void OnStart() => StartSequence(MoveOn());

    private IEnumerator MoveOn()
    {
        yield return new WaitSeconds(delay);
        GameRuntime.Current.SceneManager.Load(nextScene);
    }
}
