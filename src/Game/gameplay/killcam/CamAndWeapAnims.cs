using System.Numerics;

namespace Dustline.Game;

/// <summary>Camera and weapon offsets of a kill camera shot, set in the scene.</summary>
public sealed record CamAndWeapAnims(Vector3 camPosAnim, Vector3 camAngleAnim, Vector3 weapPosAnim, Vector3 weapAngleAnim);
