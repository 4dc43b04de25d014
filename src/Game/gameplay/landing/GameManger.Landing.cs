using Dustline.Engine;

namespace Dustline.Game;

// The intro landing's part of the manager.
public partial class GameManger
{
    /// <summary>The intro's plane and free fall, hidden when the parachute opens.</summary>
    public GameObject? NewCutScene;
}
