/*
 * Fades the scene's light to a colour with a tween and plays or stops a mission's voice clip;
 * without a light or an audio source the call does nothing.
 */
using Dustline.Engine;

namespace Dustline.Game;

// The scene's light and the instruction voice.
public partial class GameManger
{
    internal partial void TweenLight(Color to, float seconds)
    {
        if (light is not { } l) return;
        Tween.Color(() => l.Color, c => l.Color = c, to, seconds, l);
    }

    partial void PlayInstructionVoice(LevelProperties? record)
    {
        if (audioSource is null) return;
        audioSource.Clip = record?.level_instruction_sounds;
        audioSource.Play();
    }

    partial void StopInstructionVoice() => audioSource?.Stop();
}
