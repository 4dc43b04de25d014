using Dustline.Engine;

namespace Dustline.Game;

/// <summary>The record of one mission in the gameplay scene.</summary>
public sealed class LevelProperties
{
    public bool IsObjectiveBased;
    public Transform? player_postion;
    public string level_instruction = "";
    public string MissionTarget = "";
    public AudioClip? level_instruction_sounds;
    public GameObject? startCutscene;
    public int parachuteNumber;
}
