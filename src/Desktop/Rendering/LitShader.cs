using System.Numerics;
using Raylib_cs;

namespace Dustline.Desktop.Rendering;

/// <summary>The switches of a surface that its program compiles in.</summary>
[Flags]
internal enum LitFeatures
{
    None = 0,
    /// <summary>Texture coordinates from the world position on the face's main axis.</summary>
    WorldUv = 1,
    Unlit = 2,
    /// <summary>The light's highlight.</summary>
    Specular = 4,
    /// <summary>Fog fades the surface out instead of tinting it (the blob shadows).</summary>
    FogFadesAlpha = 8,
    /// <summary>The scene's baked shadow and occlusion (a map over the ground, on texture unit 1).</summary>
    Baked = 16,
    All = 31,
}

/// <summary>The instanced surface shader with its uniform locations, one program per lighting mode and <see cref="LitFeatures"/>.</summary>
internal sealed class LitShader : IDisposable
{
    private readonly int lightDir, lightColor, ambientSky, ambientGround, viewPos, fogColor, fogRange, fogOn;
    private readonly int tiling, emission, specular;
    private readonly int bakeMap, bakeArea, bakeOffset, bakeLight;

    public LitShader(bool perPixel, LitFeatures features)
    {
        Shader = Raylib.LoadShaderFromMemory(ShaderSources.LitVertex(perPixel, features), ShaderSources.LitFragment(perPixel, features));
        if (!Raylib.IsShaderValid(Shader)) throw new InvalidOperationException("The surface shader did not compile");
        var attrib = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        if (attrib < 0) throw new InvalidOperationException("The surface shader has no instance transform");
        unsafe { Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = attrib; }
        lightDir = Loc("lightDir");
        lightColor = Loc("lightColor");
        ambientSky = Loc("ambientSky");
        ambientGround = Loc("ambientGround");
        viewPos = Loc("viewPos");
        fogColor = Loc("fogColor");
        fogRange = Loc("fogRange");
        fogOn = Loc("fogOn");
        tiling = Loc("tiling");
        emission = Loc("emission");
        specular = Loc("specular");
        bakeMap = Loc("bakeMap");
        bakeArea = Loc("bakeArea");
        bakeOffset = Loc("bakeOffset");
        bakeLight = Loc("bakeLight");
    }

    public Shader Shader { get; }
    /// <summary>The frame whose scene values this program holds (see <see cref="SetScene"/>).</summary>
    public long SceneFrame { get; set; } = -1;

    private int Loc(string name) => Raylib.GetShaderLocation(Shader, name);

    public void SetScene(Vector3 light, Vector3 lightRgb, Vector3 sky, Vector3 ground, Vector3 eye, Vector3 fogRgb, Vector2 fog, bool fogEnabled)
    {
        Set(Shader, lightDir, light);
        Set(Shader, lightColor, lightRgb);
        Set(Shader, ambientSky, sky);
        Set(Shader, ambientGround, ground);
        Set(Shader, viewPos, eye);
        Set(Shader, fogColor, fogRgb);
        if (fogRange >= 0) Raylib.SetShaderValue(Shader, fogRange, fog, ShaderUniformDataType.Vec2);
        Set(Shader, fogOn, fogEnabled ? 1f : 0f);
    }

    /// <summary>Where the baked map lies and how it shades; the map itself is on texture unit 1.</summary>
    public void SetBake(in BakeUniforms b)
    {
        if (bakeMap < 0) return;
        var unit = 1;
        Raylib.SetShaderValue(Shader, bakeMap, unit, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(Shader, bakeArea, b.Area, ShaderUniformDataType.Vec4);
        Set(Shader, bakeOffset, b.Offset);
        Raylib.SetShaderValue(Shader, bakeLight, b.Light, ShaderUniformDataType.Vec4);
    }

    public void SetSurface(Vector2 tiles, Vector3 glow, float highlight)
    {
        if (tiling >= 0) Raylib.SetShaderValue(Shader, tiling, tiles, ShaderUniformDataType.Vec2);
        Set(Shader, emission, glow);
        Set(Shader, specular, highlight);
    }

    internal static void Set(Shader shader, int loc, float v)
    {
        if (loc >= 0) Raylib.SetShaderValue(shader, loc, v, ShaderUniformDataType.Float);
    }

    internal static void Set(Shader shader, int loc, Vector3 v)
    {
        if (loc >= 0) Raylib.SetShaderValue(shader, loc, v, ShaderUniformDataType.Vec3);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
