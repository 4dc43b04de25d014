using System.Numerics;

namespace Dustline.Engine;

/// <summary>
/// Walks its object over the walkable grid to a destination. <see cref="SetDestination"/> asks for a path;
/// the navigation system finds it after the frame's scripts and timed calls (<see cref="PathPending"/> until
/// then) and moves the agent along it every frame: at up to <see cref="Speed"/>, speeding up and braking by
/// <see cref="Acceleration"/>, turning by <see cref="AngularSpeed"/>, stopping within
/// <see cref="StoppingDistance"/> of the end. It never leaves connected walkable cells. With a
/// <see cref="CharacterController"/> on its object it moves through it (with gravity); otherwise it places
/// the transform on the surface, raised by <see cref="BaseOffset"/>.
/// </summary>
public sealed class NavAgent : Component
{
    private bool enabled = true;
    private bool isStopped;

    public float Speed = 3.5f;
    /// <summary>Degrees per second.</summary>
    public float AngularSpeed = 120f;
    public float Acceleration = 8f;
    public float StoppingDistance;
    /// <summary>Height of the object's origin above the surface it walks on.</summary>
    public float BaseOffset;
    /// <summary>Slow down before the end of the path so as to stop there.</summary>
    public bool AutoBraking = true;
    /// <summary>When false the agent works out its velocity but leaves the transform to a script.</summary>
    public bool UpdatePosition = true;
    public bool UpdateRotation = true;

    // State; reset on copies.
    internal NavigationSystem? system;
    internal bool registered;
    internal bool requestQueued;
    internal int span = -1;
    internal List<Vector3> corners = new();
    private int cornerIndex;
    private float speed;
    private float verticalSpeed;

    /// <summary>A disabled agent stands still and has no path.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (!value) ResetPath();
        }
    }

    /// <summary>A stopped agent keeps its path but comes to a halt.</summary>
    public bool IsStopped
    {
        get => isStopped;
        set => isStopped = value;
    }

    public Vector3 Destination { get; private set; }

    public bool HasPath => corners.Count > 0;

    public bool PathPending => requestQueued;

    public NavPathStatus PathStatus { get; private set; } = NavPathStatus.Invalid;

    /// <summary>Distance left along the path; infinite while a path is pending, 0 without a path.</summary>
    public float RemainingDistance
    {
        get
        {
            if (requestQueued) return float.PositiveInfinity;
            if (corners.Count == 0) return 0f;
            return Remaining(Feet);
        }
    }

    /// <summary>The path has been followed to within the stopping distance of its end.</summary>
    public bool Arrived => !requestQueued && corners.Count > 0 && Remaining(Feet) <= StoppingDistance + 1e-3f;

    /// <summary>The velocity the agent moved at in its last update.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>The velocity the agent would like to move at along its path.</summary>
    public Vector3 DesiredVelocity { get; private set; }

    /// <summary>The corners of the current path: where the agent was when it got the path, the turns, the end.</summary>
    public IReadOnlyList<Vector3> Corners => corners;

    /// <summary>The corner the agent is heading for.</summary>
    public Vector3 SteeringTarget => corners.Count > 0 ? corners[Math.Min(cornerIndex, corners.Count - 1)] : Feet;

    /// <summary>Whether the agent stands on the walkable grid.</summary>
    public bool IsOnNavGrid => system?.Grid is { } g && g.SpanAt(Feet, g.Settings.MaxStep + 0.05f) >= 0;

    private Vector3 Feet => Transform.Position - new Vector3(0f, BaseOffset, 0f);

    /// <summary>Asks for a path to <paramref name="target"/>. False when there is no grid or nothing walkable near the target.</summary>
    public bool SetDestination(Vector3 target)
    {
        var nav = system ?? NavigationSystem.Of(this);
        if (nav is null || !enabled || !IsAlive || !GameObject.ActiveInHierarchy) return false;
        var grid = nav.EnsureGrid();
        if (grid is null || !grid.SamplePosition(target, MathF.Max(5f, grid.CellSize * 4f), out _)) return false;
        Destination = target;
        nav.RequestPath(this);
        return true;
    }

    public void ResetPath()
    {
        corners.Clear();
        cornerIndex = 0;
        PathStatus = NavPathStatus.Invalid;
        if (requestQueued) system?.CancelRequest(this);
        requestQueued = false;
    }

    /// <summary>Moves the agent at once to the walkable point nearest <paramref name="position"/>; its path is dropped.</summary>
    public bool Warp(Vector3 position)
    {
        var grid = (system ?? NavigationSystem.Of(this))?.EnsureGrid();
        if (grid is null || !grid.Nearest(position, MathF.Max(2f, grid.CellSize * 4f), out var p, out var s)) return false;
        ResetPath();
        span = s;
        speed = 0f;
        verticalSpeed = 0f;
        Velocity = DesiredVelocity = Vector3.Zero;
        Transform.Position = p + new Vector3(0f, BaseOffset, 0f);
        return true;
    }

    private float Remaining(Vector3 from)
    {
        if (corners.Count == 0) return 0f;
        var i = Math.Min(cornerIndex, corners.Count - 1);
        var total = Flat(corners[i] - from).Length();
        for (var k = i; k < corners.Count - 1; k++) total += Flat(corners[k + 1] - corners[k]).Length();
        return total;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    internal void PathFound(NavPathStatus status)
    {
        requestQueued = false;
        PathStatus = status;
        cornerIndex = corners.Count > 1 ? 1 : 0;
        if (status == NavPathStatus.Invalid) corners.Clear();
    }

    /// <summary>One frame of walking.</summary>
    internal void Step(NavGrid grid, float dt)
    {
        if (!enabled || dt <= 0f) return;
        var feet = Feet;
        span = grid.SpanAt(feet, grid.Settings.AgentHeight * 0.5f);
        if (span < 0)
        {
            // Off the grid (pushed, or placed there): step back onto it.
            if (!grid.Nearest(feet, grid.CellSize * 4f, out var back, out span)) { Velocity = DesiredVelocity = Vector3.Zero; return; }
            feet = new Vector3(back.X, feet.Y, back.Z);
        }

        var desiredSpeed = 0f;
        var heading = Vector3.Zero;
        if (corners.Count > 0 && !isStopped && !requestQueued)
        {
            while (cornerIndex < corners.Count - 1 && Flat(corners[cornerIndex] - feet).Length() <= MathF.Max(0.05f, speed * dt))
                cornerIndex++;
            var remaining = Remaining(feet);
            if (remaining > StoppingDistance + 1e-3f)
            {
                desiredSpeed = Speed;
                if (AutoBraking) desiredSpeed = MathF.Min(desiredSpeed, MathF.Sqrt(2f * Acceleration * (remaining - StoppingDistance)));
                heading = Mathx.NormalizedOrZero(Flat(corners[cornerIndex] - feet));
            }
        }
        speed = Mathx.MoveTowards(speed, desiredSpeed, Acceleration * dt);
        if (desiredSpeed == 0f && !AutoBraking) speed = 0f;
        if (heading == Vector3.Zero && speed > 0f)
            heading = Mathx.NormalizedOrZero(Flat(Velocity)); // coasting to a stop
        DesiredVelocity = heading * desiredSpeed;

        var move = heading * (speed * dt);
        if (corners.Count > 0 && cornerIndex == corners.Count - 1)
        {
            // Never past the end, nor closer than the stopping distance.
            var left = Flat(corners[^1] - feet).Length() - StoppingDistance;
            if (move.Length() > left) move = heading * MathF.Max(0f, left);
        }
        var before = feet;
        var target = grid.Constrain(ref span, feet, feet + move);
        if (!UpdatePosition)
        {
            Velocity = (target - before) / dt;
            return;
        }

        if (GetComponent<CharacterController>() is { IsInPhysicsWorld: true } cc)
        {
            verticalSpeed = cc.IsGrounded ? -1f : verticalSpeed + (cc.system?.Gravity.Y ?? -9.81f) * dt;
            var delta = Flat(target - before) + new Vector3(0f, verticalSpeed * dt, 0f);
            var start = Transform.Position;
            cc.Move(delta);
            Velocity = Flat(Transform.Position - start) / dt;
        }
        else
        {
            target.Y = grid.SurfaceHeight(span, target.X, target.Z);
            Transform.Position = target + new Vector3(0f, BaseOffset, 0f);
            Velocity = Flat(target - before) / dt;
        }

        if (UpdateRotation && Velocity.LengthSquared() > 1e-4f)
        {
            var want = Mathx.LookRotation(Flat(Velocity));
            Transform.Rotation = Mathx.RotateTowards(Transform.Rotation, want, AngularSpeed * dt);
        }
    }

    internal override void EngineActivated() => NavigationSystem.Of(this)?.AgentActivated(this);

    internal override void EngineDeactivated()
    {
        ResetPath();
        system?.AgentDeactivated(this);
        Velocity = DesiredVelocity = Vector3.Zero;
        speed = 0f;
    }

    internal override void ResetCopiedState()
    {
        system = null;
        registered = false;
        requestQueued = false;
        span = -1;
        cornerIndex = 0;
        speed = 0f;
        verticalSpeed = 0f;
        corners = new List<Vector3>();
    }
}
