using System.Numerics;

namespace Dustline.Engine;

/// <summary>One mark laid on a surface: its centre just off the surface, the surface's normal and the
/// quad's half extents along the surface.</summary>
public struct SurfaceMark
{
    public Vector3 Position;
    public Vector3 Normal;
    /// <summary>Half the quad along its width and its height, both in the surface's plane.</summary>
    public Vector3 Right, Up;
    public float Age;
}

/// <summary>
/// A fixed pool of flat marks (bullet holes, scuffs) laid on surfaces, each held for <see cref="Lifetime"/>
/// seconds of game time and fading out over its last <see cref="FadeTime"/>. When every slot is taken the
/// oldest mark is reused, so a long fight never grows it. The renderer draws the whole pool in one batch.
/// </summary>
public sealed class SurfaceMarks : Component
{
    private SurfaceMark[] marks = [];
    private int next, live;
    private RenderScene? scene;
    internal bool registered;

    public bool Enabled = true;
    /// <summary>How many marks the pool holds; set before the first <see cref="Add"/>.</summary>
    public int Capacity = 64;
    public float Lifetime = 12f;
    public float FadeTime = 3f;
    /// <summary>Metres a mark stands off its surface, so the surface does not cover it.</summary>
    public float Offset = 0.015f;
    public Color Color = new(0.66f, 0.6f, 0.53f, 0.95f);

    /// <summary>Marks still showing, oldest first.</summary>
    public int Count => live;

    public bool IsVisible => Enabled && registered && live > 0;

    /// <summary>The <paramref name="i"/>-th showing mark, oldest first.</summary>
    public ref readonly SurfaceMark this[int i]
    {
        get
        {
            if ((uint)i >= (uint)live) throw new ArgumentOutOfRangeException(nameof(i));
            return ref marks[Slot(i)];
        }
    }

    /// <summary>How much of its colour the mark of age <paramref name="age"/> shows: 1, then falling to 0 over the fade.</summary>
    public float Alpha(float age)
    {
        if (age >= Lifetime) return 0f;
        var fadeFrom = Lifetime - MathF.Max(FadeTime, 0f);
        return age <= fadeFrom ? 1f : Mathx.Clamp01((Lifetime - age) / (Lifetime - fadeFrom));
    }

    /// <summary>
    /// Lays a mark <paramref name="size"/> metres across at <paramref name="point"/> facing
    /// <paramref name="normal"/>, turned <paramref name="spinDegrees"/> about it; reuses the oldest when full.
    /// </summary>
    public void Add(Vector3 point, Vector3 normal, float size, float spinDegrees = 0f)
    {
        if (Capacity <= 0) return;
        if (marks.Length != Capacity)
        {
            marks = new SurfaceMark[Capacity];
            next = live = 0;
        }
        var n = Mathx.NormalizedOrZero(normal);
        if (n == Vector3.Zero) n = Vector3.UnitY;
        // Any direction along the surface, then turned by the spin.
        var helper = MathF.Abs(n.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        var right = Vector3.Normalize(Vector3.Cross(helper, n));
        var up = Vector3.Cross(n, right);
        var spin = spinDegrees * Mathx.Deg2Rad;
        var (sin, cos) = MathF.SinCos(spin);
        var h = size * 0.5f;
        marks[next] = new SurfaceMark
        {
            Position = point + n * Offset,
            Normal = n,
            Right = (right * cos + up * sin) * h,
            Up = (up * cos - right * sin) * h,
            Age = 0f,
        };
        next = (next + 1) % marks.Length;
        if (live < marks.Length) live++;
    }

    public void Clear() => live = 0;

    private int Slot(int i) => (next - live + i + marks.Length) % marks.Length;

    internal void Simulate(float dt)
    {
        if (dt <= 0f || live == 0) return;
        for (var i = 0; i < live; i++) marks[Slot(i)].Age += dt;
        // Every mark lives as long, so the ones gone are the oldest.
        while (live > 0 && marks[Slot(0)].Age >= Lifetime) live--;
    }

    internal override void EngineActivated()
    {
        scene = RenderScene.Of(GameObject.world.Runtime);
        scene.Add(this);
    }

    internal override void EngineDeactivated() => scene?.Remove(this);

    internal override void ResetCopiedState()
    {
        marks = [];
        next = live = 0;
        scene = null;
        registered = false;
    }
}
