namespace Dustline.Game;

/// <summary>The result board's numbers as filled, one entry per row of each team, top to bottom.</summary>
public sealed record TdmBoardColumns(int[] BlueKills, int[] BlueDeaths, int[] RedKills, int[] RedDeaths);
