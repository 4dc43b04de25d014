using Dustline.Engine;

namespace Dustline.Scenes;

/// <summary>Scene 0: the start-up scene, which moves on to the menu after a short wait.</summary>
public static class StartupScene
{
    public static void Build()
    {
        // Long-lived objects of the run (kept across scenes) are created first, so that a run started
        // on a mission (SceneCatalogue.StartMission) has them too.

        PlainBackdrop.Build();
        var startup = new GameObject("Startup");
        var timer = startup.AddComponent<StartupSceneTimer>();
        timer.delay = 3f;
        timer.nextScene = SceneCatalogue.MainMenu;
    }
}
