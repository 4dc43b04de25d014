using Dustline.Engine;

namespace Dustline.Scenes;

/// <summary>Scene 2: the gameplay scene, which holds every mission's content.</summary>
public static class GameplayScene
{
    public static void Build()
    {
        _ = new GameObject("Missions");
    }
}
