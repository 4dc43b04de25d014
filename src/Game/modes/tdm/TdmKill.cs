namespace Dustline.Game;

/// <summary>
/// A lethal hit on the holder of <paramref name="Victim"/>. <paramref name="Scores"/> is clear for a further hit on
/// a body already counted, which counts in the death tally alone; <paramref name="ByPlayer"/> credits the kill
/// to the player.
/// </summary>
public readonly record struct TdmKill(TdmPlace Victim, bool Scores, bool ByPlayer);
