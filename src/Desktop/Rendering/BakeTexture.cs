using System.Numerics;
using Dustline.Engine;
using Raylib_cs;

namespace Dustline.Desktop.Rendering;

/// <summary>The scene's baked light map on the GPU, uploaded again when the scene bakes anew.</summary>
internal sealed class BakeTexture : IDisposable
{
    private Texture2D texture;
    private int version = -1;
    private RenderScene? scene;

    /// <summary>Whether a map is loaded for the scene drawn last.</summary>
    public bool Ready => texture.Id != 0;
    public uint Id => texture.Id;
    public BakeUniforms Uniforms { get; private set; }

    /// <summary>Makes the GPU copy match <paramref name="s"/>'s bake.</summary>
    public void Sync(RenderScene s)
    {
        if (s == scene && s.BakeVersion == version) return;
        scene = s;
        version = s.BakeVersion;
        Free();
        if (s.BakedLight is not { } baked) return;
        texture = GpuTextures.Upload(baked.Width, baked.Height, baked.Rgba, 1);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        var settings = baked.Settings;
        Uniforms = new BakeUniforms(
            new Vector4(baked.Origin.X, baked.Origin.Y, 1f / (baked.Width * baked.TexelSize), 1f / (baked.Height * baked.TexelSize)),
            baked.TexelSize,
            new Vector4(settings.GroundY, 255f * BakedLight.HeightStep, Mathx.Clamp01(settings.ShadowLight), 1f / MathF.Max(settings.OcclusionHeight, 0.01f)));
    }

    private void Free()
    {
        if (texture.Id != 0) Raylib.UnloadTexture(texture);
        texture = default;
    }

    public void Dispose() => Free();
}
