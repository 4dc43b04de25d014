using System.Numerics;

namespace Dustline.Packages.Net;

/// <summary>A moving figure on the ground: where it stands and its speed along the ground (Y unused).</summary>
public readonly record struct MoveState(Vector3 Position, Vector3 Velocity);
