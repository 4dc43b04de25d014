using System.Numerics;
using Dustline.Engine;
using Raylib_cs;
using ECamera = Dustline.Engine.Camera;
using EColor = Dustline.Engine.Color;
using RColor = Raylib_cs.Color;
using RMesh = Raylib_cs.Mesh;

namespace Dustline.Desktop.Rendering;

/// <summary>What the renderer did in its last frame.</summary>
public readonly record struct RenderStats(int DrawCalls, int Instances, int Culled, int Particles, int Shadows, int TargetWidth, int TargetHeight, int UiItems = 0, long Triangles = 0);

/// <summary>
/// Draws a run's scene model with raylib: sky, lit and fogged textured surfaces instanced by mesh and
/// material, blob shadows, see-through surfaces, line tracers, particles, then the camera's full-screen
/// effects, then the user interface (when the run has a UI system), then the overlays. Call <see cref="Draw"/> between BeginDrawing and EndDrawing, with the window
/// open; any loop will do. The quality settings act each frame: shadows, texture divisor, per-pixel
/// lighting and the share of the window's resolution the world is drawn at.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    /// <summary>A render target left unused this many frames is freed (it holds a colour and a depth buffer of the window's size).</summary>
    private const int TargetIdleFrames = 120;
    // The surface programs by lighting mode and features, each made when first drawn with.
    private readonly LitShader?[] litPrograms = new LitShader?[2 * ((int)LitFeatures.All + 1)];
    private bool perPixel;
    private long frame;
    private SceneLighting lighting;
    private readonly SkyShader sky;
    private SkyShader? skyTextured;
    private Shader grayscale;
    private bool hasGrayscale;
    private int grayAmount;
    private readonly GpuMeshes meshes = new();
    private readonly GpuTextures textures = new();
    private readonly DrawList drawList = new();
    private readonly UiRenderer ui;
    private readonly InstanceStream instances = new();
    private readonly BakeTexture bake = new();
    private bool bakeOn;
    private readonly List<int> opaqueFirst = new(), transparentFirst = new(), viewModelFirst = new();
    private RenderTexture2D target;
    private bool hasTarget;
    private int targetIdle;
    private bool disposed;
    private int textureDivisor = 1;
    private long triangles;
    private GameRuntime? prepared;
    private bool prepareScene;

    /// <summary>Loads the shaders and shared meshes; needs an open window.</summary>
    public SceneRenderer()
    {
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("The scene renderer needs an open window");
        Lit(LitFeatures.None);  // the plain program, up front; the others when first drawn with
        sky = new SkyShader(textured: false);

        ui = new UiRenderer(textures.White);
    }

    private void EnsureGrayscale()
    {
        if (hasGrayscale) return;
        var fragment = System.Text.Encoding.UTF8.GetBytes(ShaderSources.GrayscaleFragment + "\0");
        fixed (byte* fs = fragment) grayscale = Raylib.LoadShaderFromMemory(null, (sbyte*)fs);
        if (!Raylib.IsShaderValid(grayscale)) throw new InvalidOperationException("The grey-scale shader did not compile");
        grayAmount = Raylib.GetShaderLocation(grayscale, "amount");
        hasGrayscale = true;
    }

    /// <summary>Drawn in order after the world, its effects and the user interface, before the caller ends the frame.</summary>
    public List<Action<GameRuntime, int, int>> Overlays { get; } = new();

    public RenderStats LastFrame { get; private set; }

    /// <summary>Draws the scene of <paramref name="runtime"/> on a <paramref name="width"/> × <paramref name="height"/> screen.</summary>
    public void Draw(GameRuntime runtime, int width, int height)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        var scene = RenderScene.Of(runtime);
        scene.ScreenSize = (width, height);
        var quality = runtime.Quality;
        textureDivisor = Math.Clamp(quality.TextureDivisor, 1, 16);
        Follow(runtime);
        if (prepareScene)
        {
            prepareScene = false;
            Prepare(scene);
        }
        var camera = scene.ActiveCamera;
        var drawCalls = 0;
        triangles = 0;

        if (camera is null)
        {
            Raylib.ClearBackground(RColor.Black);
            LastFrame = new RenderStats(0, 0, 0, 0, 0, width, height);
        }
        else
        {
            var effects = camera.GetComponent<CameraEffects>();
            var grey = effects is { Grayscale: true, GrayscaleAmount: > 0f } ? Mathx.Clamp01(effects.GrayscaleAmount) : 0f;
            var scale = Math.Clamp(quality.ResolutionScale, 0.25f, 1f);
            var offscreen = scale < 0.999f || grey > 0f;
            int tw = width, th = height;
            if (offscreen)
            {
                tw = Math.Max(1, (int)MathF.Round(width * scale));
                th = Math.Max(1, (int)MathF.Round(height * scale));
                EnsureTarget(tw, th);
                Raylib.BeginTextureMode(target);
            }

            scene.BuildDrawList(camera, (float)tw / th, drawList, quality.Shadows);
            bake.Sync(scene);
            drawCalls = DrawWorld(camera, quality, tw, th);

            if (offscreen)
            {
                Raylib.EndTextureMode();
                if (grey > 0f)
                {
                    EnsureGrayscale();
                    Raylib.SetShaderValue(grayscale, grayAmount, grey, ShaderUniformDataType.Float);
                    Raylib.BeginShaderMode(grayscale);
                }
                // Render textures are stored bottom up: a negative source height flips them.
                Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, tw, -th), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, RColor.White);
                if (grey > 0f) Raylib.EndShaderMode();
                drawCalls++;
            }
            if (effects is { Tint.A: > 0f }) Raylib.DrawRectangle(0, 0, width, height, effects.Tint.ToRl());

            var particles = 0;
            foreach (var p in drawList.Particles) particles += p.ParticleCount;
            LastFrame = new RenderStats(drawCalls, drawList.Instances, drawList.Culled, particles, drawList.Shadows.Count, tw, th, Triangles: triangles);
            if (!offscreen) ReleaseIdleTarget();
        }

        if (runtime.GetSystem<UiSystem>() is { } uiSystem)
        {
            ui.Draw(uiSystem.BuildDrawList());
            LastFrame = LastFrame with { UiItems = ui.Items };
        }
        foreach (var overlay in Overlays) overlay(runtime, width, height);
        foreach (var m in scene.RetiredMeshes) meshes.Release(m);
        scene.RetiredMeshes.Clear();
        meshes.EndFrame();
    }

    /// <summary>Listens to <paramref name="runtime"/>'s scene loads (from the first draw or prepare on).</summary>
    private void Follow(GameRuntime runtime)
    {
        if (runtime == prepared) return;
        if (prepared is not null) prepared.SceneManager.SceneLoaded -= OnSceneLoaded;
        prepared = runtime;
        prepareScene = true;
        runtime.SceneManager.SceneLoaded += OnSceneLoaded;
    }

    /// <summary>
    /// A scene was built: its pictures are started at once, so that they are made on worker threads while the
    /// rest of its frame runs (the navigation bake) rather than while its first draw waits.
    /// </summary>
    private void OnSceneLoaded(int buildIndex)
    {
        prepareScene = true;
        if (prepared is { } runtime) BeginPrepare(runtime);
    }

    /// <summary>
    /// Starts making the pictures of <paramref name="runtime"/>'s scene on worker threads (textures and sprites,
    /// shown or hidden), so that they are under way while the scene's first frame updates; its first draw then
    /// only uploads them. From here on, each scene the runtime loads is started the same way.
    /// </summary>
    public void BeginPrepare(GameRuntime runtime)
    {
        Follow(runtime);
        var scene = RenderScene.Of(runtime);
        textures.StartPrefetch(Recipes(scene), Math.Clamp(runtime.Quality.TextureDivisor, 1, 16));
        if (GameRuntime.Current == runtime) ui.Prefetch(SpriteIds());
    }

    /// <summary>Makes a new scene's textures, meshes and sprites (shown or hidden) before its first frame draws (the pictures in parallel).</summary>
    private void Prepare(RenderScene scene)
    {
        for (var i = 0; i < scene.Renderers.Count; i++)
        {
            var r = scene.Renderers[i];
            for (var s = 0; s < r.Mesh.SubMeshes.Count; s++) meshes.Get(r.Mesh, s);
        }
        textures.Prefetch(Recipes(scene), textureDivisor);
        if (GameRuntime.Current == scene.Runtime) ui.Prefetch(SpriteIds());
    }

    private static HashSet<TextureRecipe> Recipes(RenderScene scene)
    {
        var recipes = new HashSet<TextureRecipe>();
        foreach (var r in scene.Renderers)
            foreach (var m in r.Materials)
                if (m?.Texture is { } t) recipes.Add(t);
        if (scene.Settings.SkyMaterial?.Texture is { } sky) recipes.Add(sky);
        return recipes;
    }

    private static HashSet<string> SpriteIds()
    {
        var ids = new HashSet<string>();
        foreach (var image in Objects.FindAllOfType<Dustline.Engine.Image>(includeInactive: true))
            if (image.Sprite is { } sprite) ids.Add(sprite.TextureId);
        return ids;
    }

    private int DrawWorld(ECamera camera, QualitySettings quality, int width, int height)
    {
        var list = drawList;
        var settings = list.Settings;
        var calls = 0;
        Raylib.ClearBackground((camera.Clear == CameraClear.SolidColor ? camera.BackgroundColor : settings.SkyHorizonColor).ToRl());

        var t = camera.Transform;
        var eye = t.Position;
        var near = MathF.Max(camera.NearClip, 1e-3f);
        var far = MathF.Max(camera.FarClip, near + 0.01f);
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Raymath.MatrixPerspective(Mathx.Clamp(camera.FieldOfView, 1f, 179f) * Mathx.Deg2Rad, (double)width / height, near, far));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Raymath.MatrixLookAt(eye, eye + t.Forward, t.Up));
        Rlgl.EnableDepthTest();

        var light = list.Light;
        var lightDir = light?.Direction ?? Vector3.Normalize(new Vector3(-0.3f, -1f, -0.2f));
        var lightRgb = light is null ? Vector3.Zero : light.Color.Rgb() * MathF.Max(0f, light.Intensity);

        perPixel = quality.PixelLights > 0;
        frame++;
        lighting = new SceneLighting(lightDir, lightRgb, settings.AmbientColor.Rgb(), settings.AmbientGroundColor.Rgb(), eye,
            settings.FogColor.Rgb(), new Vector2(settings.FogStart, settings.FogEnd), settings.Fog);

        // Every instance matrix of the frame goes to the GPU in one buffer before the first draw.
        instances.Clear();
        Stream(list.Opaque, opaqueFirst);
        Stream(list.Transparent, transparentFirst);
        Stream(list.ViewModel, viewModelFirst);
        var shadowFirst = list.Shadows.Count > 0 ? StreamShadows(list.Shadows) : 0;
        instances.Upload();

        bakeOn = bake.Ready;
        if (bakeOn) BindBake(bake.Id);
        for (var i = 0; i < list.Opaque.Count; i++) calls += DrawBatch(list.Opaque[i], opaqueFirst[i]);
        if (camera.Clear == CameraClear.Sky)
        {
            DrawSky(settings, camera, (float)width / height, -lightDir, light is null ? Vector3.Zero : lightRgb);
            calls++;
        }

        Rlgl.DisableDepthMask();
        if (list.Shadows.Count > 0) calls += DrawShadows(list.Shadows.Count, shadowFirst);
        for (var i = 0; i < list.Transparent.Count; i++) calls += DrawBatch(list.Transparent[i], transparentFirst[i]);
        calls += EffectsPass.Draw(list, camera, textures.Soft, textures.Mark);
        Rlgl.EnableDepthMask();
        if (list.ViewModel.Count > 0) calls += DrawViewModel(camera, (double)width / height);
        if (bakeOn) BindBake(0);

        Raylib.EndMode3D();
        return calls;
    }

    /// <summary>
    /// The view model (the weapon in hand) over the finished world: the depth is cleared, so no wall in
    /// front of the eye covers it, and it has the camera's own field of view for it, whatever the world's.
    /// </summary>
    private int DrawViewModel(ECamera camera, double aspect)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.ClearScreenBuffers();
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Raymath.MatrixPerspective(Mathx.Clamp(camera.ViewModelFieldOfView, 1f, 179f) * Mathx.Deg2Rad, aspect,
            ECamera.ViewModelNear, ECamera.ViewModelFar));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        var calls = 0;
        var list = drawList.ViewModel;
        for (var i = 0; i < list.Count; i++)
        {
            var transparent = list[i].Material.IsTransparent;
            if (transparent) Rlgl.DisableDepthMask();
            calls += DrawBatch(list[i], viewModelFirst[i]);
            if (transparent) Rlgl.EnableDepthMask();
        }
        return calls;
    }

    private void DrawSky(SceneRenderSettings s, ECamera camera, float aspect, Vector3 toSun, Vector3 sunRgb)
    {
        var t = camera.Transform;
        var eye = t.Position;
        var useTexture = s.SkyMaterial is not null;
        var program = useTexture ? skyTextured ??= new SkyShader(textured: true) : sky;
        program.Set(s.SkyTopColor.Rgb(), s.SkyHorizonColor.Rgb(), s.SkyBottomColor.Rgb(), Vector3.Normalize(toSun), sunRgb,
            s.Sun && sunRgb != Vector3.Zero, s.FogColor.Rgb(), s.Fog, eye);
        var texture = useTexture ? textures.Get(s.SkyMaterial!.Texture, textureDivisor) : textures.White;
        var tint = (s.SkyMaterial?.Color ?? EColor.White).ToRl();

        // The view's corners halfway out: the quad covers the view; the shader pushes it to the far end.
        var dist = (camera.NearClip + camera.FarClip) * 0.5f;
        var tanY = MathF.Tan(Mathx.Clamp(camera.FieldOfView, 1f, 179f) * Mathx.Deg2Rad * 0.5f) * 1.02f;
        var tanX = tanY * aspect;
        Vector3 f = t.Forward * dist, r = t.Right * (tanX * dist), u = t.Up * (tanY * dist);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginShaderMode(program.Shader);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Corner(eye + f - r + u, 0f, 0f);
        Corner(eye + f - r - u, 0f, 1f);
        Corner(eye + f + r - u, 1f, 1f);
        Corner(eye + f + r + u, 1f, 0f);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Raylib.EndShaderMode();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    /// <summary>Binds the baked map on texture unit 1 for the world's surfaces (0 unbinds it); the batches use unit 0 only.</summary>
    private static void BindBake(uint id)
    {
        Rlgl.ActiveTextureSlot(1);
        if (id != 0) Rlgl.EnableTexture(id);
        else Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
    }

    private static void Corner(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private void Stream(List<DrawBatch> batches, List<int> firsts)
    {
        firsts.Clear();
        foreach (var b in batches)
        {
            firsts.Add(instances.Count);
            foreach (var m in b.Transforms) instances.Add(m);
        }
    }

    private int StreamShadows(List<BlobShadow> shadows)
    {
        var first = instances.Count;
        foreach (var s in shadows)
        {
            var m = Matrix4x4.CreateScale(s.Size.X, 1f, s.Size.Y) * Matrix4x4.CreateTranslation(s.Position);
            // 1 − opacity rides in the unused element the shader reads back (see ShaderSources.LitVertex).
            m.M14 = 1f - Mathx.Clamp01(s.Opacity);
            instances.Add(m);
        }
        return first;
    }

    private int DrawBatch(DrawBatch batch, int first)
    {
        var m = batch.Material;
        var n = batch.Transforms.Count;
        if (n == 0) return 0;
        var lit = Lit(FeaturesOf(m));
        lit.SetSurface(m.Tiling, m.Emission.Rgb(), Mathx.Clamp01(m.Specular));
        instances.Draw(meshes.Get(batch.Mesh, batch.SubMesh), lit.Shader, textures.Get(m.Texture, textureDivisor), m.Color.ToRl(), first, n);
        triangles += (long)batch.Mesh.SubMeshes[batch.SubMesh].TriangleCount * n;
        return 1;
    }

    /// <summary>
    /// The surface program for <paramref name="features"/>, holding this frame's scene values. Only a
    /// highlight is lit per pixel (and only while the quality lights per pixel): the one directional light
    /// lights a flat face the same per vertex, and shaded pixels are most of a software rasteriser's frame.
    /// </summary>
    private LitShader Lit(LitFeatures features)
    {
        var pixelLit = perPixel && features.HasFlag(LitFeatures.Specular);
        if (!pixelLit) features &= ~LitFeatures.Specular;
        if (bakeOn && !features.HasFlag(LitFeatures.Unlit)) features |= LitFeatures.Baked;
        ref var slot = ref litPrograms[(pixelLit ? (int)LitFeatures.All + 1 : 0) + (int)features];
        slot ??= new LitShader(pixelLit, features);
        if (slot.SceneFrame != frame)
        {
            var l = lighting;
            slot.SetScene(l.LightDir, l.LightRgb, l.Sky, l.Ground, l.Eye, l.FogRgb, l.Fog, l.FogOn);
            if (features.HasFlag(LitFeatures.Baked)) slot.SetBake(bake.Uniforms);
            slot.SceneFrame = frame;
        }
        return slot;
    }

    private static LitFeatures FeaturesOf(Engine.Material m) =>
        (m.WorldMapped ? LitFeatures.WorldUv : 0) | (m.Unlit ? LitFeatures.Unlit : 0) | (m.Specular > 0f ? LitFeatures.Specular : 0);

    private int DrawShadows(int count, int first)
    {
        var lit = Lit(LitFeatures.Unlit | LitFeatures.FogFadesAlpha);
        lit.SetSurface(Vector2.One, Vector3.Zero, 0f);
        instances.Draw(meshes.Get(Engine.Mesh.Plane, 0), lit.Shader, textures.Blob, new RColor(0, 0, 0, 255), first, count);
        return 1;
    }

    private void EnsureTarget(int w, int h)
    {
        targetIdle = 0;
        if (hasTarget && target.Texture.Width == w && target.Texture.Height == h) return;
        if (hasTarget) Raylib.UnloadRenderTexture(target);
        target = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        hasTarget = true;
    }

    private void ReleaseIdleTarget()
    {
        if (!hasTarget || ++targetIdle < TargetIdleFrames) return;
        Raylib.UnloadRenderTexture(target);
        hasTarget = false;
    }

    /// <summary>Whether an off-screen target is held now (made for reduced resolution or the grey-scale pass).</summary>
    internal bool HoldsRenderTarget => hasTarget;

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (prepared is not null) prepared.SceneManager.SceneLoaded -= OnSceneLoaded;
        if (hasTarget) Raylib.UnloadRenderTexture(target);
        ui.Dispose();
        instances.Dispose();
        meshes.Dispose();
        textures.Dispose();
        bake.Dispose();
        foreach (var program in litPrograms) program?.Dispose();
        sky.Dispose();
        skyTextured?.Dispose();
        if (hasGrayscale) Raylib.UnloadShader(grayscale);
    }
}

