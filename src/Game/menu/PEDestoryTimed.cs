using Dustline.Engine;

namespace Dustline.Game;

/// <summary>A script the scenes carry that has no behaviour.</summary>
public class PEDestoryTimed : Behaviour;
