using Dustline.Engine;
using Raylib_cs;
using EMesh = Dustline.Engine.Mesh;
using RMesh = Raylib_cs.Mesh;
using Image = Raylib_cs.Image;

namespace Dustline.Desktop.Rendering;

/// <summary>
/// The engine's meshes on the GPU, one raylib mesh per submesh, uploaded on first draw and kept on the GPU
/// only. Meshes not drawn for a while are freed (scenes make new composite meshes each time they load, and
/// settled geometry is baked again when it changes).
/// </summary>
internal sealed unsafe class GpuMeshes : IDisposable
{
    private const int EvictAfterFrames = 900;
    private readonly Dictionary<(int mesh, int sub), (RMesh mesh, long lastUsed)> meshes = new();
    private readonly List<(int, int)> evict = new();
    private long frame;

    public int Count => meshes.Count;

    public RMesh Get(EMesh mesh, int sub)
    {
        var key = (mesh.Id, sub);
        if (meshes.TryGetValue(key, out var entry))
        {
            if (entry.lastUsed != frame) meshes[key] = (entry.mesh, frame);
            return entry.mesh;
        }
        var uploaded = Upload(mesh.SubMeshes[sub]);
        meshes[key] = (uploaded, frame);
        return uploaded;
    }

    public static RMesh Upload(SubMesh s)
    {
        var m = new RMesh
        {
            VertexCount = s.VertexCount,
            TriangleCount = s.TriangleCount,
            Vertices = Copy(s.Positions),
            Normals = Copy(s.Normals),
            TexCoords = Copy(s.TexCoords),
        };
        Raylib.UploadMesh(ref m, false);
        // The GPU has its copy: the CPU one is not read again (raylib frees null arrays without complaint).
        Raylib.MemFree(m.Vertices);
        Raylib.MemFree(m.Normals);
        Raylib.MemFree(m.TexCoords);
        m.Vertices = null;
        m.Normals = null;
        m.TexCoords = null;
        return m;
    }

    private static float* Copy(float[] data)
    {
        // raylib frees mesh arrays with its own allocator when the mesh is unloaded.
        var p = (float*)Raylib.MemAlloc((uint)(Math.Max(1, data.Length) * sizeof(float)));
        data.AsSpan().CopyTo(new Span<float>(p, data.Length));
        return p;
    }

    /// <summary>Frees <paramref name="mesh"/> at once, if it was uploaded (a mesh that will not be drawn again).</summary>
    public void Release(EMesh mesh)
    {
        for (var sub = 0; sub < mesh.SubMeshes.Count; sub++)
            if (meshes.Remove((mesh.Id, sub), out var entry)) Raylib.UnloadMesh(entry.mesh);
    }

    /// <summary>Ends a frame: frees meshes unused for a while.</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % 300 != 0) return;
        foreach (var (key, entry) in meshes)
            if (frame - entry.lastUsed > EvictAfterFrames) evict.Add(key);
        foreach (var key in evict)
        {
            Raylib.UnloadMesh(meshes[key].mesh);
            meshes.Remove(key);
        }
        evict.Clear();
    }

    public void Dispose()
    {
        foreach (var (m, _) in meshes.Values) Raylib.UnloadMesh(m);
        meshes.Clear();
    }
}

/// <summary>Generated textures on the GPU, made once per recipe at the quality's texture divisor.</summary>
internal sealed unsafe class GpuTextures : IDisposable
{
    private readonly Dictionary<TextureRecipe, Texture2D> textures = new();
    private readonly Dictionary<TextureRecipe, Task<MipChain>> pending = new();
    private int divisor = 1;

    public GpuTextures()
    {
        White = FromPixels(1, 1, [255, 255, 255, 255], mipmaps: false);
        Soft = FromPixels(64, 64, Radial(64, 2.2f), mipmaps: true);
        Blob = FromPixels(64, 64, Radial(64, 1.4f), mipmaps: true);
        Mark = FromPixels(32, 32, MarkTexture.Pixels(32), mipmaps: true);
        Raylib.SetTextureWrap(Soft, TextureWrap.Clamp);
        Raylib.SetTextureWrap(Blob, TextureWrap.Clamp);
        Raylib.SetTextureWrap(Mark, TextureWrap.Clamp);
    }

    /// <summary>A white pixel: untextured materials.</summary>
    public Texture2D White { get; }
    /// <summary>A soft round spot: particles.</summary>
    public Texture2D Soft { get; }
    /// <summary>A wider soft spot: blob shadows.</summary>
    public Texture2D Blob { get; }
    /// <summary>A bullet hole in a ragged ring: surface marks.</summary>
    public Texture2D Mark { get; }
    public int Count => textures.Count;

    public Texture2D Get(TextureRecipe? recipe, int textureDivisor)
    {
        if (recipe is null) return White;
        if (textureDivisor != divisor)
        {
            // Quality changed: the textures are made again at the new size.
            ClearGenerated();
            divisor = textureDivisor;
        }
        if (textures.TryGetValue(recipe, out var t)) return t;
        t = Upload(pending.Remove(recipe, out var made) ? made.Result : Make(recipe, divisor));
        textures[recipe] = t;
        return t;
    }

    private static MipChain Make(TextureRecipe recipe, int divisor)
    {
        var px = recipe.Generate(divisor);
        return MipChain.Build(px.Width, px.Height, px.Rgba);
    }

    /// <summary>
    /// Starts making the pixels and mipmaps of <paramref name="recipes"/> not made yet on worker threads; the
    /// uploads wait for <see cref="Prefetch"/> or the first <see cref="Get"/> (a GL call belongs to the window's thread).
    /// </summary>
    public void StartPrefetch(IEnumerable<TextureRecipe> recipes, int textureDivisor)
    {
        if (textureDivisor != divisor)
        {
            ClearGenerated();
            divisor = textureDivisor;
        }
        var size = divisor;
        foreach (var r in recipes)
            if (!textures.ContainsKey(r) && !pending.ContainsKey(r))
                pending[r] = Task.Run(() => Make(r, size));
    }

    /// <summary>
    /// Makes the textures of <paramref name="recipes"/> that are not made yet: the pixels and their mipmaps on
    /// every core at once (or already under way since <see cref="StartPrefetch"/>), then the uploads. A new
    /// scene's first frame then waits for its textures once, not one by one.
    /// </summary>
    public void Prefetch(IEnumerable<TextureRecipe> recipes, int textureDivisor)
    {
        StartPrefetch(recipes, textureDivisor);
        foreach (var (recipe, made) in pending) textures[recipe] = Upload(made.Result);
        pending.Clear();
    }

    private static Texture2D FromPixels(int w, int h, byte[] rgba, bool mipmaps)
    {
        if (mipmaps) return Upload(MipChain.Build(w, h, rgba));
        var tex = Upload(w, h, rgba, 1);
        Raylib.SetTextureFilter(tex, TextureFilter.Point);
        return tex;
    }

    /// <summary>A texture with all its levels, each pixel filtered bilinearly in its nearest level (half the texel reads of blending two).</summary>
    public static Texture2D Upload(MipChain chain)
    {
        var tex = Upload(chain.Width, chain.Height, chain.Data, chain.Levels);
        Raylib.SetTextureFilter(tex, chain.Levels > 1 ? TextureFilter.Bilinear : TextureFilter.Point);
        return tex;
    }

    /// <summary>A texture of <paramref name="levelCount"/> levels from their RGBA bytes, one after another, wrapping.</summary>
    internal static Texture2D Upload(int w, int h, byte[] levels, int levelCount)
    {
        var data = Raylib.MemAlloc((uint)levels.Length);
        levels.AsSpan().CopyTo(new Span<byte>(data, levels.Length));
        var img = new Image { Data = data, Width = w, Height = h, Mipmaps = levelCount, Format = PixelFormat.UncompressedR8G8B8A8 };
        var tex = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureWrap(tex, TextureWrap.Repeat);
        return tex;
    }

    /// <summary>White with alpha falling from the centre: (1 − r²)^<paramref name="power"/>.</summary>
    private static byte[] Radial(int size, float power)
    {
        var px = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2f - 1f, dy = (y + 0.5f) / size * 2f - 1f;
                var a = MathF.Pow(MathF.Max(0f, 1f - (dx * dx + dy * dy)), power);
                var i = (y * size + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)Math.Clamp((int)(a * 255f), 0, 255);
            }
        return px;
    }

    private void ClearGenerated()
    {
        // Work under way at the old size is dropped (its tasks finish on their own).
        pending.Clear();
        foreach (var t in textures.Values) Raylib.UnloadTexture(t);
        textures.Clear();
    }

    public void Dispose()
    {
        ClearGenerated();
        Raylib.UnloadTexture(White);
        Raylib.UnloadTexture(Soft);
        Raylib.UnloadTexture(Blob);
        Raylib.UnloadTexture(Mark);
    }
}
