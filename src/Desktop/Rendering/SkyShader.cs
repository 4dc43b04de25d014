/*
 * Compiles the sky program once, remembers where its uniforms sit, and afterwards only writes
 * values to them through Set. Construction and Dispose both need raylib's graphics context to be
 * alive.
 */
using System.Numerics;
using Raylib_cs;

namespace Dustline.Desktop.Rendering;

/// <summary>The sky program, plain gradient or textured, with its uniform locations.</summary>
internal sealed class SkyShader : IDisposable
{
    private readonly int top, horizon, bottom, sunDir, sunColor, sunOn, fogColor, fogOn, eye;

    public SkyShader(bool textured)
    {
        Shader = Raylib.LoadShaderFromMemory(ShaderSources.SkyVertex, ShaderSources.SkyFragment(textured));
        if (!Raylib.IsShaderValid(Shader)) throw new InvalidOperationException("The sky shader did not compile");
        // The textured program never reads the three gradient colours, so their locations can come
        // back as -1.
        top = Loc("skyTop");
        horizon = Loc("skyHorizon");
        bottom = Loc("skyBottom");
        sunDir = Loc("sunDir");
        sunColor = Loc("sunColor");
        sunOn = Loc("sunOn");
        fogColor = Loc("fogColor");
        fogOn = Loc("fogOn");
        eye = Loc("viewPos");
    }

    public Shader Shader { get; }

    private int Loc(string name) => Raylib.GetShaderLocation(Shader, name);

    /// <summary>
    /// Give toSun at unit length, pointing from the scene to the sun. The flags travel as 1 or 0
    /// because the shader multiplies by fogOn and compares sunOn with 0.5.
    /// </summary>
    public void Set(Vector3 skyTop, Vector3 skyHorizon, Vector3 skyBottom, Vector3 toSun, Vector3 sunRgb, bool sun,
        Vector3 fogRgb, bool fog, Vector3 viewPos)
    {
        LitShader.Set(Shader, top, skyTop);
        LitShader.Set(Shader, horizon, skyHorizon);
        LitShader.Set(Shader, bottom, skyBottom);
        LitShader.Set(Shader, sunDir, toSun);
        LitShader.Set(Shader, sunColor, sunRgb);
        LitShader.Set(Shader, sunOn, sun ? 1f : 0f);
        LitShader.Set(Shader, fogColor, fogRgb);
        LitShader.Set(Shader, fogOn, fog ? 1f : 0f);
        LitShader.Set(Shader, eye, viewPos);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
