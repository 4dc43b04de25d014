using System.Numerics;

namespace Dustline.Engine;

/// <summary>
/// The walkable grid of the current scene and the agents on it. A bake asked for while a scene is being
/// built runs once the scene's objects are in the world (at the next frame or the first navigation query).
/// After the frame's scripts and timed calls it finds the paths asked for, in the order asked, within
/// <see cref="SearchBudgetPerFrame"/> A* expansions (at least one path a frame), and then moves every agent.
/// A scene change drops the grid.
/// </summary>
public sealed class NavigationSystem : EngineSystem
{
    private readonly List<NavAgent> agents = new();
    private readonly List<NavAgent> requests = new();
    private NavBakeSettings? pendingBake;
    private bool attached;

    /// <summary>A* expansions spent on agents' paths in one frame before the rest wait for the next.</summary>
    public int SearchBudgetPerFrame = 200_000;

    public NavGrid? Grid { get; private set; }

    /// <summary>Paths found for agents so far.</summary>
    public int PathsFound { get; private set; }

    public int AgentCount => agents.Count;

    internal static NavigationSystem? Of(Component c)
    {
        var s = c.owner?.world.Runtime.GetSystem<NavigationSystem>();
        s?.EnsureAttached();
        return s;
    }

    public static NavigationSystem Current =>
        GameRuntime.Current.GetSystem<NavigationSystem>() ?? throw new InvalidOperationException("Navigation is not running: add a NavigationSystem to the runtime");

    private void EnsureAttached()
    {
        if (attached || Runtime is null) return;
        attached = true;
        foreach (var obj in Runtime.World.Objects)
        {
            if (!obj.IsAlive || !obj.ActiveInHierarchy) continue;
            foreach (var c in obj.components)
                if (c is NavAgent a) AgentActivated(a);
        }
    }

    /// <summary>Bakes the walkable grid from the level's colliders (now, or once the scene being built is complete).</summary>
    public void Bake(NavBakeSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        settings.Validate();
        pendingBake = settings.Clone();
        if (!Runtime.World.IsBuilding) EnsureGrid();
    }

    internal NavGrid? EnsureGrid()
    {
        EnsureAttached();
        if (pendingBake is { } settings && !Runtime.World.IsBuilding)
        {
            pendingBake = null;
            var physics = Runtime.GetSystem<PhysicsSystem>() ?? throw new InvalidOperationException("Baking a walkable grid needs a PhysicsSystem in the runtime");
            Grid = NavGrid.Bake(physics, settings);
            // Paths of the old grid are void: agents ask again.
            foreach (var a in agents)
                if (a.HasPath && !a.requestQueued) RequestPath(a);
        }
        return Grid;
    }

    internal void AgentActivated(NavAgent a)
    {
        a.system = this;
        if (a.registered) return;
        a.registered = true;
        agents.Add(a);
    }

    internal void AgentDeactivated(NavAgent a)
    {
        if (!a.registered) return;
        a.registered = false;
        agents.Remove(a);
        CancelRequest(a);
    }

    internal void RequestPath(NavAgent a)
    {
        if (a.requestQueued) return;
        a.requestQueued = true;
        requests.Add(a);
    }

    internal void CancelRequest(NavAgent a)
    {
        a.requestQueued = false;
        requests.Remove(a);
    }

    /// <summary>A path between two points on the current grid (see <see cref="NavGrid.CalculatePath(Vector3, Vector3, List{Vector3})"/>).</summary>
    public NavPathStatus CalculatePath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        corners.Clear();
        return EnsureGrid() is { } grid ? grid.CalculatePath(from, to, corners) : NavPathStatus.Invalid;
    }

    protected internal override void FrameStart() => EnsureGrid();

    // A scene built this frame gets its grid now, with its load, rather than in its first frame of play.
    protected internal override void FrameEnd() => EnsureGrid();

    private readonly List<NavAgent> stepping = new();

    protected internal override void AfterTimedCalls()
    {
        var grid = EnsureGrid();
        if (grid is null) return;
        ServeRequests(grid);
        var dt = Time.Delta;
        if (dt <= 0f) return;
        // A copy, as a step may add or remove agents; kept between frames so stepping allocates nothing.
        stepping.Clear();
        stepping.AddRange(agents);
        foreach (var a in stepping)
            if (a.registered) a.Step(grid, dt);
    }

    private void ServeRequests(NavGrid grid)
    {
        var budget = SearchBudgetPerFrame;
        var served = 0;
        while (requests.Count > 0 && (served == 0 || budget > 0))
        {
            var a = requests[0];
            requests.RemoveAt(0);
            if (!a.requestQueued || !a.registered) continue;
            var from = a.Transform.Position - new Vector3(0f, a.BaseOffset, 0f);
            var status = grid.CalculatePath(from, a.Destination, a.corners, Math.Max(1, budget), out var used);
            budget -= used;
            served++;
            PathsFound++;
            a.PathFound(status);
        }
    }

    protected internal override void SceneUnloading()
    {
        Grid = null;
        pendingBake = null;
        requests.Clear();
    }
}
