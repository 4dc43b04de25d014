using System.Numerics;

namespace Dustline.Engine;

/// <summary>Every instance of one submesh in one material this frame: drawn in one instanced call.</summary>
public sealed class DrawBatch
{
    internal DrawBatch(Mesh mesh, int subMesh, Material material, bool viewModel)
    {
        Mesh = mesh;
        SubMesh = subMesh;
        Material = material;
        ViewModel = viewModel;
    }

    public Mesh Mesh { get; }
    public int SubMesh { get; }
    public Material Material { get; }
    /// <summary>Drawn in the view-model pass.</summary>
    public bool ViewModel { get; }
    /// <summary>Object-to-world matrices (row-vector convention, as Transform gives them).</summary>
    public List<Matrix4x4> Transforms { get; } = new();
    /// <summary>Squared distance from the eye to the nearest instance's box this frame.</summary>
    public float Nearest { get; internal set; } = float.MaxValue;
    /// <summary>Every instance is a floor: wide and flat, below what stands on it, so drawn after it.</summary>
    public bool Floor { get; internal set; } = true;
    internal int idleFrames;
}

/// <summary>
/// One frame's view of the scene for a renderer: the camera's matrices, the light, the settings, the
/// visible renderers grouped by mesh and material, the blob shadows, particles and lines. Kept from frame
/// to frame so that its lists and batches are reused.
/// </summary>
public sealed class DrawList
{
    private readonly Dictionary<(int mesh, int sub, Material material, bool viewModel), DrawBatch> batches = new();
    private readonly List<(int, int, Material, bool)> stale = new();

    public Camera Camera { get; private set; } = null!;
    public float Aspect { get; private set; }
    public Matrix4x4 View { get; private set; }
    public Matrix4x4 Projection { get; private set; }
    /// <summary>The projection of the view-model pass (the camera's own field of view for its weapon).</summary>
    public Matrix4x4 ViewModelProjection { get; private set; }
    public Vector3 CameraPosition { get; private set; }
    public Light? Light { get; private set; }
    public SceneRenderSettings Settings { get; private set; } = null!;

    /// <summary>Batches of solid materials with at least one instance.</summary>
    public List<DrawBatch> Opaque { get; } = new();
    /// <summary>Batches of see-through materials with at least one instance, drawn after the solid ones.</summary>
    public List<DrawBatch> Transparent { get; } = new();
    /// <summary>The view model's batches, solid ones first, drawn after the world over a cleared depth.</summary>
    public List<DrawBatch> ViewModel { get; } = new();
    public List<BlobShadow> Shadows { get; } = new();
    public List<ParticleSystem> Particles { get; } = new();
    public List<LineTracer> Lines { get; } = new();
    public List<SurfaceMarks> Marks { get; } = new();

    /// <summary>Renderers left out this frame because they were outside the view.</summary>
    public int Culled { get; internal set; }
    public int Instances { get; private set; }

    internal void Begin(Camera camera, float aspect, RenderScene scene)
    {
        Camera = camera;
        Aspect = aspect;
        View = camera.ViewMatrix;
        Projection = camera.ProjectionMatrix(aspect);
        ViewModelProjection = camera.ViewModelProjectionMatrix(aspect);
        CameraPosition = camera.Transform.Position;
        Light = scene.MainLight;
        Settings = scene.Settings;
        Opaque.Clear();
        Transparent.Clear();
        ViewModel.Clear();
        Shadows.Clear();
        Particles.Clear();
        Lines.Clear();
        Marks.Clear();
        Culled = 0;
        Instances = 0;
        foreach (var b in batches.Values)
        {
            b.Transforms.Clear();
            b.Nearest = float.MaxValue;
            b.Floor = true;
        }
    }

    internal void Add(Mesh mesh, int subMesh, Material material, in Matrix4x4 world, in Aabb box, bool viewModel = false)
    {
        var key = (mesh.Id, subMesh, material, viewModel);
        if (!batches.TryGetValue(key, out var batch))
        {
            batch = new DrawBatch(mesh, subMesh, material, viewModel);
            batches.Add(key, batch);
        }
        batch.Transforms.Add(world);
        batch.Nearest = MathF.Min(batch.Nearest, DistanceSquared(CameraPosition, box));
        batch.Floor &= IsFloor(box);
        Instances++;
    }

    /// <summary>Flat and wide: ground, decks, pads.</summary>
    internal static bool IsFloor(in Aabb box)
    {
        var size = box.Size;
        return size.Y < 0.6f && size.X > 6f && size.Z > 6f;
    }

    internal static float DistanceSquared(Vector3 p, in Aabb box) =>
        Vector3.DistanceSquared(p, Vector3.Clamp(p, box.Min, box.Max));

    internal void End()
    {
        foreach (var (key, b) in batches)
        {
            if (b.Transforms.Count == 0)
            {
                // Batches unused for a while go, so destroyed materials do not pile up.
                if (++b.idleFrames > 120) stale.Add(key);
                continue;
            }
            b.idleFrames = 0;
            if (b.ViewModel) ViewModel.Add(b);
            else (b.Material.IsTransparent ? Transparent : Opaque).Add(b);
        }
        foreach (var k in stale) batches.Remove(k);
        stale.Clear();
        // The view model's see-through parts after its solid ones (a stable pass: few batches).
        for (var i = 1; i < ViewModel.Count; i++)
        {
            var b = ViewModel[i];
            var j = i - 1;
            for (; j >= 0 && ViewModel[j].Material.IsTransparent && !b.Material.IsTransparent; j--) ViewModel[j + 1] = ViewModel[j];
            ViewModel[j + 1] = b;
        }
        // Front to back, floors after what stands on them and backdrops after all: the depth test then turns
        // away most hidden pixels before they are shaded. Ties in mesh order, so that the picture is the same every run.
        // An insertion sort: the order changes little from frame to frame, and List.Sort would make a delegate.
        for (var i = 1; i < Opaque.Count; i++)
        {
            var b = Opaque[i];
            var j = i - 1;
            for (; j >= 0 && FrontToBack(Opaque[j], b) > 0; j--) Opaque[j + 1] = Opaque[j];
            Opaque[j + 1] = b;
        }
    }

    /// <summary>The solid batches' order: backdrops last, floors before them, then nearest first, then by mesh.</summary>
    internal static int FrontToBack(DrawBatch a, DrawBatch b)
    {
        if (a.Material.Backdrop != b.Material.Backdrop) return a.Material.Backdrop ? 1 : -1;
        if (a.Floor != b.Floor) return a.Floor ? 1 : -1;
        var c = a.Nearest.CompareTo(b.Nearest);
        if (c != 0) return c;
        return a.Mesh.Id != b.Mesh.Id ? a.Mesh.Id.CompareTo(b.Mesh.Id) : a.SubMesh.CompareTo(b.SubMesh);
    }
}

/// <summary>The six planes of a view volume.</summary>
public readonly struct Frustum
{
    private readonly Vector4 l, r, b, t, n, f;

    private Frustum(Vector4 l, Vector4 r, Vector4 b, Vector4 t, Vector4 n, Vector4 f)
    {
        this.l = Norm(l); this.r = Norm(r); this.b = Norm(b); this.t = Norm(t); this.n = Norm(n); this.f = Norm(f);
    }

    /// <summary>From a row-vector view × projection with clip depth 0 to 1 (System.Numerics).</summary>
    public static Frustum FromViewProjection(in Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum(c4 + c1, c4 - c1, c4 + c2, c4 - c2, c3, c4 - c3);
    }

    private static Vector4 Norm(Vector4 p)
    {
        var len = new Vector3(p.X, p.Y, p.Z).Length();
        return len > 0f ? p / len : p;
    }

    public bool Intersects(in Aabb box)
    {
        var c = box.Center;
        var e = box.Extents;
        return Inside(l, c, e) && Inside(r, c, e) && Inside(b, c, e) && Inside(t, c, e) && Inside(n, c, e) && Inside(f, c, e);
    }

    private static bool Inside(Vector4 p, Vector3 c, Vector3 e)
    {
        var dist = p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W;
        var radius = MathF.Abs(p.X) * e.X + MathF.Abs(p.Y) * e.Y + MathF.Abs(p.Z) * e.Z;
        return dist + radius >= 0f;
    }
}
