using Dustline.Engine;

namespace Dustline.Game;

// The sound manager the mission's cues play on.
public partial class GameManger
{
    /// <summary>The live sound manager, if any.</summary>
    internal static SoundManger? Sound => SoundManger.instance is { IsAlive: true } s ? s : null;
}
