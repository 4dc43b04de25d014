using System.Numerics;
using System.Runtime.CompilerServices;

namespace Dustline.Engine;

/// <summary>A soft dark ellipse on a receiver below a shadow caster.</summary>
public readonly record struct BlobShadow(Vector3 Position, Vector2 Size, float Opacity);

/// <summary>
/// What one run draws: its active cameras, renderers, lights, particle systems and line tracers (each
/// joins when its object becomes active and leaves when it stops being so), and the scene's render
/// settings. Created with the run's first render component; its engine system steps particles and
/// trails at the end of each frame.
/// </summary>
public sealed class RenderScene
{
    private static readonly ConditionalWeakTable<GameRuntime, RenderScene> scenes = new();
    internal static readonly Material FallbackMaterial = new(new Color(1f, 0f, 1f)) { Name = "Missing" };

    private readonly List<MeshRenderer> renderers = new();
    private readonly List<Camera> cameras = new();
    private readonly List<Light> lights = new();
    private readonly List<ParticleSystem> particleSystems = new();
    private readonly List<LineTracer> tracers = new();
    private readonly List<SurfaceMarks> markSets = new();
    private readonly List<ParticleSystem> finished = new();
    private readonly SettledGeometry settledGeometry = new();
    private long activations;
    private bool bakePending;
    private uint particleSeeds;

    private RenderScene(GameRuntime runtime)
    {
        Runtime = runtime;
        particleSeeds = (uint)runtime.Options.Seed * 2654435761u;
        // Systems join between frames: this scene may be created while the runtime walks its systems.
        runtime.MainThread.Post(() =>
        {
            if (runtime.GetSystem<RenderSystem>() is null) runtime.AddSystem(new RenderSystem(this));
        });
        // Baked before the scene's first drawn frame, when its first frame has run: the gameplay scene
        // keeps one mission of those it builds and drops the rest at the end of that frame. A headless
        // run draws nothing and so bakes nothing.
        runtime.SceneManager.SceneLoaded += _ => bakePending = true;
    }

    /// <summary>The render scene of a run (made on first use).</summary>
    public static RenderScene Of(GameRuntime runtime) => scenes.GetValue(runtime, rt => new RenderScene(rt));

    public GameRuntime Runtime { get; }
    public SceneRenderSettings Settings { get; } = new();

    /// <summary>The size in pixels of the screen drawn on; the renderer sets it each frame.</summary>
    public (int Width, int Height) ScreenSize { get; set; } = (1280, 720);

    /// <summary>
    /// Finds the ground below a point for blob shadows: (point, how far down to look) to the height of
    /// the surface hit, or null. Unset, the tops of the renderers that receive shadows are used.
    /// </summary>
    public Func<Vector3, float, float?>? GroundProbe { get; set; }

    /// <summary>How far below a caster its shadow may fall.</summary>
    public float ShadowReach { get; set; } = 6f;

    /// <summary>How the static world's light is baked when the scene has loaded; null (each scene's start) bakes nothing.</summary>
    public LightBakeSettings? BakeSettings { get; set; }

    /// <summary>The light baked for the scene (null before a bake, without casters or a sun, and after the scene unloads).</summary>
    public BakedLight? BakedLight { get; private set; }

    /// <summary>Counts bakes and clears, so that a renderer knows when to upload the map again.</summary>
    public int BakeVersion { get; private set; }

    /// <summary>Milliseconds the last bake took.</summary>
    public double BakeMilliseconds { get; private set; }

    /// <summary>
    /// Bakes the sun's shadow and the wall-foot occlusion of the static world as it stands now: the
    /// enabled, opaque renderers of the world layer that cast no blob shadow (those move), ride on no
    /// body and are not the far backdrop. Done before a loaded scene's first drawn frame; again by a scene that builds more world later.
    /// </summary>
    public void BakeLight()
    {
        bakePending = false;
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        BakeVersion++;
        BakedLight = null;
        if (BakeSettings is { } settings && MainLight is { } sun)
        {
            var casters = new List<BakeCaster>();
            foreach (var r in renderers)
                if (IsStaticWorld(r)) casters.Add(new BakeCaster(Corners(r.Mesh.Bounds, r.Transform.LocalToWorld)));
            BakedLight = LightBake.Bake(casters, sun.Direction, settings);
        }
        BakeMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
    }

    private static bool IsStaticWorld(MeshRenderer r)
    {
        if (!r.Enabled || r.ViewModel || r.CastShadows || r.GameObject.Layer != 0) return false;
        for (var s = 0; s < r.Mesh.SlotCount; s++)
        {
            var m = r.MaterialFor(s);
            // The far backdrop (hills beyond the play area) would only stretch the map.
            if (m.IsTransparent || m.Unlit || m.Backdrop) return false;
        }
        return r.GetComponentInParent<Rigidbody>() is null;
    }

    private static Vector3[] Corners(Aabb box, in Matrix4x4 world)
    {
        var corners = new Vector3[8];
        for (var k = 0; k < 8; k++)
        {
            var local = new Vector3((k & 1) == 0 ? box.Min.X : box.Max.X, (k & 2) == 0 ? box.Min.Y : box.Max.Y, (k & 4) == 0 ? box.Min.Z : box.Max.Z);
            corners[k] = Vector3.Transform(local, world);
        }
        return corners;
    }

    internal void ClearBake()
    {
        BakeSettings = null;
        if (BakedLight is null) return;
        BakedLight = null;
        BakeVersion++;
    }

    public IReadOnlyList<MeshRenderer> Renderers => renderers;
    public IReadOnlyList<Camera> Cameras => cameras;
    public IReadOnlyList<Light> Lights => lights;
    public IReadOnlyList<ParticleSystem> ParticleSystems => particleSystems;
    public IReadOnlyList<LineTracer> LineTracers => tracers;
    public IReadOnlyList<SurfaceMarks> MarkSets => markSets;

    /// <summary>The camera that draws the world: enabled, not a UI camera, highest depth, latest enabled among equals.</summary>
    public Camera? ActiveCamera
    {
        get
        {
            Camera? best = null;
            foreach (var c in cameras)
            {
                if (!c.Enabled || c.IsUiCamera) continue;
                if (best is null || c.Depth > best.Depth || (c.Depth == best.Depth && c.activationOrder > best.activationOrder)) best = c;
            }
            return best;
        }
    }

    /// <summary>The enabled UI camera of highest depth, if any.</summary>
    public Camera? UiCamera
    {
        get
        {
            Camera? best = null;
            foreach (var c in cameras)
                if (c.Enabled && c.IsUiCamera && (best is null || c.Depth > best.Depth)) best = c;
            return best;
        }
    }

    /// <summary>The light the scene is lit by: the enabled directional light of highest intensity.</summary>
    public Light? MainLight
    {
        get
        {
            Light? best = null;
            foreach (var l in lights)
                if (l.Enabled && l.Type == LightType.Directional && (best is null || l.Intensity > best.Intensity)) best = l;
            return best;
        }
    }

    // ---- membership ---------------------------------------------------------------------------

    internal void Add(MeshRenderer r)
    {
        if (r.sceneIndex >= 0) return;
        r.sceneIndex = renderers.Count;
        renderers.Add(r);
    }

    internal void Remove(MeshRenderer r)
    {
        var i = r.sceneIndex;
        if (i < 0 || i >= renderers.Count || renderers[i] != r) return;
        settledGeometry.Unsettle(r);
        r.stillFrames = 0;
        var last = renderers[^1];
        renderers[i] = last;
        last.sceneIndex = i;
        renderers.RemoveAt(renderers.Count - 1);
        r.sceneIndex = -1;
    }

    internal void Add(Camera c)
    {
        if (c.registered) return;
        c.registered = true;
        c.activationOrder = ++activations;
        cameras.Add(c);
    }

    internal void Remove(Camera c)
    {
        if (!c.registered) return;
        c.registered = false;
        cameras.Remove(c);
    }

    internal void Add(Light l)
    {
        if (l.registered) return;
        l.registered = true;
        lights.Add(l);
    }

    internal void Remove(Light l)
    {
        if (!l.registered) return;
        l.registered = false;
        lights.Remove(l);
    }

    internal void Add(ParticleSystem p)
    {
        if (p.registered) return;
        p.registered = true;
        particleSystems.Add(p);
    }

    internal void Remove(ParticleSystem p)
    {
        if (!p.registered) return;
        p.registered = false;
        particleSystems.Remove(p);
    }

    internal void Add(LineTracer t)
    {
        if (t.registered) return;
        t.registered = true;
        tracers.Add(t);
    }

    internal void Remove(LineTracer t)
    {
        if (!t.registered) return;
        t.registered = false;
        tracers.Remove(t);
    }

    internal void Add(SurfaceMarks m)
    {
        if (m.registered) return;
        m.registered = true;
        markSets.Add(m);
    }

    internal void Remove(SurfaceMarks m)
    {
        if (!m.registered) return;
        m.registered = false;
        markSets.Remove(m);
    }

    internal uint NextParticleSeed()
    {
        particleSeeds = particleSeeds * 1664525u + 1013904223u;
        return particleSeeds == 0 ? 1u : particleSeeds;
    }

    // ---- simulation ---------------------------------------------------------------------------

    /// <summary>Steps particles and line tracers by <paramref name="dt"/> game seconds.</summary>
    internal void Simulate(float dt)
    {
        for (var i = 0; i < particleSystems.Count; i++)
        {
            var p = particleSystems[i];
            if (!p.Enabled) continue;
            p.Simulate(dt);
            if (p.DestroyOnFinish && !p.IsRunning && !p.Loop) finished.Add(p);
        }
        for (var i = 0; i < tracers.Count; i++)
            if (tracers[i].Enabled) tracers[i].Simulate(dt);
        for (var i = 0; i < markSets.Count; i++)
            if (markSets[i].Enabled) markSets[i].Simulate(dt);
        foreach (var p in finished)
            if (!p.IsRunning && p.GameObject.IsAlive) Objects.Destroy(p.GameObject);
        finished.Clear();
    }

    // ---- drawing ------------------------------------------------------------------------------

    /// <summary>
    /// Fills <paramref name="list"/> with what <paramref name="camera"/> sees, grouped for instancing:
    /// renderers that stood still draw through their settled cells (one draw per cell and material).
    /// </summary>
    public void BuildDrawList(Camera camera, float aspect, DrawList list, bool shadows)
    {
        if (bakePending) BakeLight();
        list.Begin(camera, aspect, this);
        var frustum = Frustum.FromViewProjection(list.View * list.Projection);
        // First where everything is: renderers that stood still settle, settled ones that moved leave.
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.Enabled)
            {
                if (r.settled) settledGeometry.Unsettle(r);
                r.stillFrames = 0;
                continue;
            }
            var world = r.Transform.LocalToWorld;
            if (r.ViewModel)
            {
                if (r.settled) settledGeometry.Unsettle(r);
                r.lastWorld = world;
                continue;
            }
            if (r.settled)
            {
                if (!SettledGeometry.Holds(r, world)) settledGeometry.Unsettle(r);
            }
            else if (world == r.lastWorld)
            {
                if (++r.stillFrames >= r.settleAfter && r.Mesh.SubMeshes.Count > 0)
                    settledGeometry.Settle(r, world, r.Mesh.Bounds.TransformedBy(world));
            }
            else r.stillFrames = 0;
            r.lastWorld = world;
        }
        settledGeometry.Bake();

        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.Enabled || (r.settled && AllReady(r))) continue;
            var mesh = r.Mesh;
            var world = r.lastWorld;
            var box = mesh.Bounds.TransformedBy(world);
            if (r.ViewModel)
            {
                if (r.Transform.IsChildOf(camera.Transform))
                    for (var s = 0; s < mesh.SubMeshes.Count; s++) list.Add(mesh, s, r.MaterialFor(s), world, box, viewModel: true);
                continue;
            }
            if (!frustum.Intersects(box))
            {
                list.Culled++;
                continue;
            }
            for (var s = 0; s < mesh.SubMeshes.Count; s++)
                if (!r.settled || !r.settledIn[s].Ready) list.Add(mesh, s, r.MaterialFor(s), world, box);
        }
        var groups = settledGeometry.Groups;
        for (var i = 0; i < groups.Count; i++)
        {
            var g = groups[i];
            if (!g.Ready || g.Baked is not { } baked) continue;
            if (frustum.Intersects(g.Bounds)) list.Add(baked, 0, g.Material, Matrix4x4.Identity, g.Bounds);
            else list.Culled++;
        }
        if (shadows) CollectShadows(list.Shadows, frustum);
        foreach (var p in particleSystems)
            if (p.Enabled && p.ParticleCount > 0) list.Particles.Add(p);
        foreach (var t in tracers)
            if (t.IsVisible) list.Lines.Add(t);
        foreach (var m in markSets)
            if (m.IsVisible) list.Marks.Add(m);
        list.End();
    }

    private static bool AllReady(MeshRenderer r)
    {
        foreach (var g in r.settledIn)
            if (!g.Ready) return false;
        return true;
    }

    /// <summary>Meshes baked for settled geometry and since replaced: a renderer frees their GPU copies and empties the list.</summary>
    public List<Mesh> RetiredMeshes => settledGeometry.Retired;

    /// <summary>The blob shadows of the casters, on the ground below each.</summary>
    public void CollectShadows(List<BlobShadow> into) => CollectShadows(into, null);

    private readonly List<Aabb> receivers = new();

    private void CollectShadows(List<BlobShadow> into, Frustum? frustum)
    {
        if (GroundProbe is null)
        {
            receivers.Clear();
            foreach (var r in renderers)
                if (r.Enabled && r.ReceiveShadows) receivers.Add(r.WorldBounds);
        }
        foreach (var r in renderers)
        {
            if (!r.Enabled || !r.CastShadows) continue;
            var box = r.WorldBounds;
            var foot = new Vector3(box.Center.X, box.Min.Y, box.Center.Z);
            var ground = GroundProbe is { } probe ? probe(foot + new Vector3(0f, 0.05f, 0f), ShadowReach + 0.05f) : GroundBelow(foot);
            if (ground is not { } gy) continue;
            var height = foot.Y - gy;
            if (height < -0.05f || height > ShadowReach) continue;
            var opacity = 0.55f * (1f - Mathx.Clamp01(height / ShadowReach));
            var spread = 1.15f + 0.25f * Mathx.Clamp01(height / ShadowReach);
            var size = new Vector2(box.Size.X * spread, box.Size.Z * spread);
            var at = new Vector3(foot.X, gy + 0.02f, foot.Z) + SunwardShift(box.Size.Y * 0.5f + height);
            if (frustum is { } f && !f.Intersects(new Aabb(at - new Vector3(size.X, 0.1f, size.Y) * 0.5f, at + new Vector3(size.X, 0.1f, size.Y) * 0.5f))) continue;
            into.Add(new BlobShadow(at, size, opacity));
        }
    }

    /// <summary>
    /// How far the baked sun moves a blob from under a caster whose middle is <paramref name="above"/> over the
    /// ground: a quarter of the way its middle's shadow falls, at most 0.4 m, so that it still meets the feet.
    /// </summary>
    private Vector3 SunwardShift(float above)
    {
        if (BakedLight is not { } baked) return Vector3.Zero;
        var d = baked.SunDirection;
        var flat = new Vector2(d.X, d.Z);
        var len = flat.Length();
        if (len < 1e-3f || d.Y >= -1e-3f) return Vector3.Zero;
        var shift = MathF.Min(0.25f * above * len / -d.Y, 0.4f);
        return new Vector3(d.X / len * shift, 0f, d.Z / len * shift);
    }

    private float? GroundBelow(Vector3 foot)
    {
        float? best = null;
        foreach (var b in receivers)
        {
            if (foot.X < b.Min.X || foot.X > b.Max.X || foot.Z < b.Min.Z || foot.Z > b.Max.Z) continue;
            var top = b.Max.Y;
            if (top > foot.Y + 0.05f) continue;
            if (best is null || top > best) best = top;
        }
        return best;
    }
}

/// <summary>Steps the render scene's particles and trails on game time at the end of each frame.</summary>
internal sealed class RenderSystem(RenderScene scene) : EngineSystem
{
    protected internal override void FrameEnd() => scene.Simulate(Runtime.Time.Delta);

    protected internal override void SceneUnloading()
    {
        scene.Settings.Reset();
        scene.ClearBake();
    }
}
