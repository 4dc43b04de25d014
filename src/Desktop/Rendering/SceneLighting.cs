using System.Numerics;

namespace Dustline.Desktop.Rendering;

/// <summary>A frame's light, ambient, eye and fog, for every surface program drawn with in it.</summary>
internal readonly record struct SceneLighting(Vector3 LightDir, Vector3 LightRgb, Vector3 Sky, Vector3 Ground, Vector3 Eye, Vector3 FogRgb, Vector2 Fog, bool FogOn);
