using System.Numerics;
using Raylib_cs;

namespace Dustline.Desktop.Rendering;

/// <summary>The instanced surface shader with its uniform locations.</summary>
internal sealed unsafe class LitShader : IDisposable
{
    private readonly int lightDir, lightColor, ambientSky, ambientGround, viewPos, fogColor, fogRange, fogOn, fogFadesAlpha;
    private readonly int tiling, worldUv, emission, unlit, specular;

    public LitShader(bool perPixel)
    {
        Shader = Raylib.LoadShaderFromMemory(ShaderSources.LitVertex(perPixel), ShaderSources.LitFragment(perPixel));
        if (!Raylib.IsShaderValid(Shader)) throw new InvalidOperationException("The surface shader did not compile");
        var attrib = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        if (attrib < 0) throw new InvalidOperationException("The surface shader has no instance transform");
        Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = attrib;
        lightDir = Loc("lightDir");
        lightColor = Loc("lightColor");
        ambientSky = Loc("ambientSky");
        ambientGround = Loc("ambientGround");
        viewPos = Loc("viewPos");
        fogColor = Loc("fogColor");
        fogRange = Loc("fogRange");
        fogOn = Loc("fogOn");
        fogFadesAlpha = Loc("fogFadesAlpha");
        tiling = Loc("tiling");
        worldUv = Loc("worldUv");
        emission = Loc("emission");
        unlit = Loc("unlit");
        specular = Loc("specular");
    }

    public Shader Shader { get; }

    private int Loc(string name) => Raylib.GetShaderLocation(Shader, name);

    public void SetScene(Vector3 light, Vector3 lightRgb, Vector3 sky, Vector3 ground, Vector3 eye, Vector3 fogRgb, Vector2 fog, bool fogEnabled)
    {
        Set(lightDir, light);
        Set(lightColor, lightRgb);
        Set(ambientSky, sky);
        Set(ambientGround, ground);
        Set(viewPos, eye);
        Set(fogColor, fogRgb);
        Raylib.SetShaderValue(Shader, fogRange, fog, ShaderUniformDataType.Vec2);
        Set(fogOn, fogEnabled ? 1f : 0f);
    }

    public void SetSurface(Vector2 tiles, bool worldMapped, Vector3 glow, bool isUnlit, float highlight, bool fadeAlphaInFog)
    {
        Raylib.SetShaderValue(Shader, tiling, tiles, ShaderUniformDataType.Vec2);
        Set(worldUv, worldMapped ? 1f : 0f);
        Set(emission, glow);
        Set(unlit, isUnlit ? 1f : 0f);
        Set(specular, highlight);
        Set(fogFadesAlpha, fadeAlphaInFog ? 1f : 0f);
    }

    private void Set(int loc, float v)
    {
        if (loc >= 0) Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Float);
    }

    private void Set(int loc, Vector3 v)
    {
        if (loc >= 0) Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec3);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
