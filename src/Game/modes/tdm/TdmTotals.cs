namespace Dustline.Game;

/// <summary>The numbers a finished match hands to its result board.</summary>
public readonly record struct TdmTotals(int Blue, int Red, int PlayerKills, int PlayerDeaths);
