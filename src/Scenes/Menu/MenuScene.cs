using Dustline.Engine;

namespace Dustline.Scenes;

/// <summary>Scene 1: the main menu.</summary>
public static class MenuScene
{
    public static void Build()
    {
        PlainBackdrop.Build();
        var menu = new GameObject("MainMenu");
        menu.AddComponent<MenuSceneStatus>();
    }
}
