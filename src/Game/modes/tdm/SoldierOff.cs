using Dustline.Engine;

namespace Dustline.Game;

/// <summary>Marks a soldier of the team-deathmatch intro cut-scene; the cut-scene's end destroys every one.</summary>
public sealed class SoldierOff : Behaviour;
