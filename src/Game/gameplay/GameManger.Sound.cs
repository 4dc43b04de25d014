using Dustline.Engine;

namespace Dustline.Game;

// The sound manager's cues at the moments of the mission.
public partial class GameManger
{
    internal static SoundManger? Sound => SoundManger.instance is { IsAlive: true } s ? s : null;

    partial void RaiseMusicPitch(float amount)
    {
        if (Sound?.AS_BG_music is { } music) music.Pitch += amount;
    }

    partial void PlayLastManSound() => Sound?.PlayLastManSound();
    partial void OnGameComplete() => Sound?.OnGameComplete();
    partial void PlayLevelcompleteText() => Sound?.PlayLevelcompleteText();
    partial void OnGameFail() => Sound?.OnGameFail();
    partial void OnButtonClickSound() => Sound?.OnButtonClickSound();
    partial void GetReadySound() => Sound?.GetReadySound();
}
