using System.Numerics;

namespace Dustline.Engine;

/// <summary>
/// A camera-facing line through world points, its width and colour going from start to end: a bullet
/// tracer shown with <see cref="Show"/> that fades over <see cref="FadeTime"/>, or, with <see cref="Trail"/>,
/// a trail behind the moving object (its newest point first) whose points live <see cref="TrailTime"/>.
/// Fades and trails run on game time.
/// </summary>
public sealed class LineTracer : Component
{
    private List<Vector3> points = new();
    private List<float> pointAges = new();
    private float shownFor;
    private RenderScene? scene;
    internal bool registered;

    public bool Enabled = true;
    public float StartWidth = 0.04f;
    public float EndWidth = 0.04f;
    public Color StartColor = new(1f, 0.9f, 0.6f);
    public Color EndColor = new(1f, 0.7f, 0.3f, 0f);
    /// <summary>Seconds over which a shown line fades out; 0 keeps it until cleared.</summary>
    public float FadeTime = 0.12f;
    public bool Additive = true;
    /// <summary>Width of a soft halo drawn round the line, as a multiple of its width; 0 draws none.</summary>
    public float Glow;
    public bool Trail;
    public float TrailTime = 0.35f;
    /// <summary>A trail adds a point once the object has moved this far.</summary>
    public float MinVertexDistance = 0.05f;

    public IReadOnlyList<Vector3> Points => points;

    /// <summary>1 when just shown, falling to 0 over the fade.</summary>
    public float Alpha => FadeTime <= 0f ? 1f : Mathx.Clamp01(1f - shownFor / FadeTime);

    public bool IsVisible => Enabled && registered && points.Count >= 2 && Alpha > 0f;

    /// <summary>Shows a straight line and starts its fade.</summary>
    public void Show(Vector3 from, Vector3 to)
    {
        points.Clear();
        pointAges.Clear();
        points.Add(from);
        points.Add(to);
        pointAges.Add(0f);
        pointAges.Add(0f);
        shownFor = 0f;
    }

    /// <summary>Shows a line through the given points and starts its fade.</summary>
    public void SetPoints(IEnumerable<Vector3> world)
    {
        points.Clear();
        pointAges.Clear();
        foreach (var p in world)
        {
            points.Add(p);
            pointAges.Add(0f);
        }
        shownFor = 0f;
    }

    public void Clear()
    {
        points.Clear();
        pointAges.Clear();
    }

    internal void Simulate(float dt)
    {
        if (dt <= 0f) return;
        if (!Trail)
        {
            shownFor += dt;
            return;
        }
        shownFor = 0f;
        for (var i = 0; i < pointAges.Count; i++) pointAges[i] += dt;
        var head = Transform.Position;
        if (points.Count == 0 || Vector3.DistanceSquared(points[0], head) >= MinVertexDistance * MinVertexDistance)
        {
            points.Insert(0, head);
            pointAges.Insert(0, 0f);
        }
        else points[0] = head;
        while (points.Count > 1 && pointAges[^1] > TrailTime)
        {
            points.RemoveAt(points.Count - 1);
            pointAges.RemoveAt(pointAges.Count - 1);
        }
    }

    internal override void EngineActivated()
    {
        scene = RenderScene.Of(GameObject.world.Runtime);
        scene.Add(this);
    }

    internal override void EngineDeactivated()
    {
        scene?.Remove(this);
        if (Trail) Clear();
    }

    internal override void ResetCopiedState()
    {
        points = new List<Vector3>();
        pointAges = new List<float>();
        shownFor = 0f;
        scene = null;
        registered = false;
    }
}
