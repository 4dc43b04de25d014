using Dustline.Engine;

namespace Dustline.Scenes;

/// <summary>Notes in the debug log that the menu is up and counts the frames it has been shown.</summary>
public sealed class MenuSceneStatus : Behaviour
{
    public int framesShown;

    protected override void OnStart() => Log.Write("Main menu ready");

    protected override void OnFrame() => framesShown++;
}
