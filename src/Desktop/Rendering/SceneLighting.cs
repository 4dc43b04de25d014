using System.Numerics;

namespace Dustline.Desktop.Rendering;

/// <summary>A frame's light, ambient, eye and fog, for every surface program drawn with in it.</summary>
internal readonly record struct SceneLighting(Vector3 LightDir, Vector3 LightRgb, Vector3 Sky, Vector3 Ground, Vector3 Eye, Vector3 FogRgb, Vector2 Fog, bool FogOn);

/// <summary>The baked map's place over the ground (corner, one over size), read offset, and shading values (see the surface shader).</summary>
internal readonly record struct BakeUniforms(Vector4 Area, float Offset, Vector4 Light);
