/*
 * Checks grid baking, path finding and agent movement by running them in a real runtime over small
 * levels made of boxes. Apart from the scene-loading test, the tests build a NavScene, which boots
 * a one-scene game whose load callback creates the level and then bakes it over Area, so a grid
 * exists once the constructor returns. Path tests call CalculatePath through the static
 * Engine.Navigation and study the corners with Along, Length and InCellsOf; agent tests advance
 * time with Frames and watch the component. The expected numbers follow from the geometry, so box
 * sizes and Area cannot change without them.
 */
using System.Numerics;
using Dustline.Engine.Tests.Physics;
using static Dustline.Engine.Tests.Physics.PhysicsScene;

namespace Dustline.Engine.Tests.Navigation;

public class NavigationTests
{
    /// <summary>
    /// The area is 20 by 20 units on the ground, so half-unit cells make 40 by 40 of them, with
    /// borders at multiples of 0.5 counted from -10. InCellsOf repeats that -10 and its callers
    /// pass 0.5, so a change of bounds or cell size has to be carried over there.
    /// </summary>
    private static readonly NavBakeSettings Area = new()
    {
        BoundsMin = new Vector3(-10f, -1f, -10f),
        BoundsMax = new Vector3(10f, 4f, 10f),
        CellSize = 0.5f,
        AgentRadius = 0.4f,
        AgentHeight = 1.8f,
        MaxStep = 0.3f,
    };

    private sealed class NavScene : IDisposable
    {
        public readonly GameRuntime Runtime;
        public readonly NavigationSystem Nav;

        /// <summary>
        /// Boot comes last because it runs the scene callback, which needs the navigation system to
        /// be there already. Inside the callback, build goes before Bake, since the grid is made
        /// from the colliders that exist at that moment.
        /// </summary>
        public NavScene(Action build)
        {
            var scenes = new SceneRegistry().Add(0, "Navigation test", () =>
            {
                build();
                Engine.Navigation.Bake(Area);
            });
            Runtime = new GameRuntime(new RuntimeOptions { Scenes = scenes });
            Runtime.AddSystem(new PhysicsSystem());
            Nav = Runtime.AddSystem(new NavigationSystem());
            Runtime.Boot(0);
        }

        /// <summary>
        /// Relies on the bake in the load callback: before a bake the null-forgiving mark would
        /// simply pass a null on to the caller.
        /// </summary>
        public NavGrid Grid => Engine.Navigation.Grid!;

        /// <summary>
        /// Each frame is a fixed sixtieth of a second, so 60 of them are one second of game time
        /// however fast the machine is.
        /// </summary>
        public void Frames(int n)
        {
            for (var i = 0; i < n; i++) Runtime.Frame(1f / 60f);
        }

        public void Dispose() => Runtime.Dispose();
    }

    [Fact]
    public void A_scene_loaded_during_a_frame_has_its_grid_when_that_frame_ends()
    {
        // Scene 0 bakes nothing, so a grid found later can have come only from the callback of
        // scene 1.
        var scenes = new SceneRegistry()
            .Add(0, "Before", () => { })
            .Add(1, "Level", () =>
            {
                FloorAndWall();
                Engine.Navigation.Bake(Area);
            });
        using var runtime = new GameRuntime(new RuntimeOptions { Scenes = scenes });
        runtime.AddSystem(new PhysicsSystem());
        var nav = runtime.AddSystem(new NavigationSystem());
        runtime.Boot(0);
        runtime.Frame(1f / 60f);

        runtime.SceneManager.Load(1);
        // A single frame follows the request, so the load and the bake must both be done when this
        // call returns.
        runtime.Frame(1f / 60f);

        // Baked with the load, so the scene's first frame of play does not pay for it.
        Assert.NotNull(nav.Grid);
        Assert.True(nav.Grid!.WalkableCount > 0);
    }

    /// <summary>A wall 1 thick from z = -4 to z = 4 across x = 0: the straight way from west to east is shut.</summary>
    private static void FloorAndWall()
    {
        Floor(20f);
        Box("Wall", new Vector3(0f, 1f, 0f), new Vector3(1f, 2f, 8f));
    }

    /// <summary>
    /// Samples the polyline with both ends of each segment included, so an inner corner comes out
    /// twice. Fewer than two corners yield nothing.
    /// </summary>
    private static IEnumerable<Vector3> Along(IReadOnlyList<Vector3> corners, float spacing = 0.05f)
    {
        for (var i = 0; i + 1 < corners.Count; i++)
        {
            var a = corners[i];
            var b = corners[i + 1];
            // Rounding down can stretch the step a little: a segment of 0.12 gets 2 steps of 0.06.
            // The minimum of 1 keeps the fraction below from becoming 0 / 0 when two corners
            // coincide.
            var n = Math.Max(1, (int)(Vector3.Distance(a, b) / spacing));
            for (var k = 0; k <= n; k++) yield return Vector3.Lerp(a, b, k / (float)n);
        }
    }

    /// <summary>Whether a point lies in a cell that the box's footprint touches.</summary>
    private static bool InCellsOf(Vector3 p, Vector3 boxCenter, Vector3 boxSize, float cell)
    {
        // Each edge is pushed outward to a cell border, with +10 turning a world coordinate into a
        // distance from the area's edge. An edge at 0.6 becomes ceil(10.6 / 0.5) * 0.5 - 10 = 1,
        // while the wall's edge at 0.5 already lies on a border and stays there.
        float minX = MathF.Floor((boxCenter.X - boxSize.X / 2f + 10f) / cell) * cell - 10f;
        float maxX = MathF.Ceiling((boxCenter.X + boxSize.X / 2f + 10f) / cell) * cell - 10f;
        float minZ = MathF.Floor((boxCenter.Z - boxSize.Z / 2f + 10f) / cell) * cell - 10f;
        float maxZ = MathF.Ceiling((boxCenter.Z + boxSize.Z / 2f + 10f) / cell) * cell - 10f;
        // The comparisons are strict, so a path running exactly along a cell border is not counted
        // as inside. Height plays no part.
        return p.X > minX && p.X < maxX && p.Z > minZ && p.Z < maxZ;
    }

    private static float Length(IReadOnlyList<Vector3> corners)
    {
        var total = 0f;
        for (var i = 0; i + 1 < corners.Count; i++) total += Vector3.Distance(corners[i], corners[i + 1]);
        return total;
    }

    [Fact]
    public void A_path_goes_around_an_obstacle_and_never_crosses_its_cells()
    {
        using var scene = new NavScene(FloorAndWall);
        var corners = new List<Vector3>();

        var status = Engine.Navigation.CalculatePath(new Vector3(-5f, 0f, 0.3f), new Vector3(5f, 0f, -0.2f), corners);

        Assert.Equal(NavPathStatus.Complete, status);
        Assert.Equal(new Vector3(-5f, 0f, 0.3f), corners[0], new Vector3Comparer(1e-3f));
        Assert.Equal(new Vector3(5f, 0f, -0.2f), corners[^1], new Vector3Comparer(1e-3f));
        Assert.DoesNotContain(Along(corners), p => InCellsOf(p, new Vector3(0f, 1f, 0f), new Vector3(1f, 2f, 8f), 0.5f));
        // Around the end of the wall and no further: pulled straight, not a staircase of cells.
        var length = Length(corners);
        // The lower bound is twice the straight run from (-5, 0) to the middle of the wall's end
        // at (0, 4), 2 * √41 or about 12.8. The upper one leaves room for the agent radius and
        // cell rounding, but not for a path that follows cell edges.
        Assert.InRange(length, 2f * MathF.Sqrt(25f + 16f), 15f);
        // Start and end plus one to three turns at the wall's end.
        Assert.InRange(corners.Count, 3, 5);
        Assert.All(Along(corners), p => Assert.True(scene.Grid.IsWalkable(p), $"{p} is not walkable"));
    }

    [Fact]
    public void Cells_near_walls_are_kept_clear_by_the_agent_radius()
    {
        using var scene = new NavScene(FloorAndWall);
        var grid = scene.Grid;

        Assert.False(grid.IsWalkable(new Vector3(0f, 0f, 0f)));     // under the wall
        Assert.False(grid.IsWalkable(new Vector3(-0.7f, 0f, 0f)));  // 0.2 from its face
        Assert.True(grid.IsWalkable(new Vector3(-1.3f, 0f, 0f)));
        Assert.True(grid.IsWalkable(new Vector3(0f, 0f, 5f)));      // past its end
        // The wall is 1 thick, and 0.4 kept clear on both sides leaves a strip of 0.2, less than
        // one cell.
        Assert.False(grid.IsWalkable(new Vector3(0f, 2f, 0f)));     // on top: too narrow between its edges
        Assert.False(grid.LineWalkable(new Vector3(-3f, 0f, 0f), new Vector3(3f, 0f, 0f)));
        Assert.True(grid.LineWalkable(new Vector3(-3f, 0f, 6f), new Vector3(3f, 0f, 6f)));

        // From z = 1 the clear ground past the wall's end starts at about z = 4.4, beyond the
        // reach of 3, so the answer must lie beside a long face. That is why X alone is checked,
        // against half the thickness plus the agent radius.
        Assert.True(grid.SamplePosition(new Vector3(0.1f, 0f, 1f), 3f, out var nearest));
        Assert.True(MathF.Abs(nearest.X) >= 0.5f + 0.4f - 0.01f, $"nearest walkable point {nearest}");
        // The nearest clear ground is about 0.8 away at x = 0.9, so a reach of 0.2 has to fail.
        Assert.False(grid.SamplePosition(new Vector3(0.1f, 0f, 1f), 0.2f, out _));
    }

    [Fact]
    public void No_diagonal_step_cuts_between_two_blocks_that_meet_at_a_corner()
    {
        // Two blocks meeting corner to corner leave a diagonal gap narrower than any agent.
        using var scene = new NavScene(() =>
        {
            // A covers x -2 to 0 and z 0 to 2, B covers x 0 to 2 and z -2 to 0. They touch at the
            // origin, which is the midpoint of the straight line from start to goal.
            Floor(20f);
            Box("A", new Vector3(-1f, 1f, 1f), new Vector3(2f, 2f, 2f));
            Box("B", new Vector3(1f, 1f, -1f), new Vector3(2f, 2f, 2f));
        });
        var corners = new List<Vector3>();

        Engine.Navigation.CalculatePath(new Vector3(-2f, 0f, -2f), new Vector3(2f, 0f, 2f), corners);

        Assert.DoesNotContain(Along(corners), p => MathF.Abs(p.X) < 0.6f && MathF.Abs(p.Z) < 0.6f);
        // The straight line is 4 * √2, about 5.7, so a real detour is at least 1 longer. This also
        // rejects an empty corner list, which the check above would let pass.
        Assert.True(Length(corners) > 4f * MathF.Sqrt(2f) + 1f);
    }

    [Fact]
    public void An_unreachable_destination_gives_a_partial_path_to_the_nearest_place()
    {
        using var scene = new NavScene(() =>
        {
            Floor(20f);
            // A closed pen around (6, 6).
            Box("N", new Vector3(6f, 1f, 8f), new Vector3(5f, 2f, 0.5f));
            Box("S", new Vector3(6f, 1f, 4f), new Vector3(5f, 2f, 0.5f));
            Box("E", new Vector3(8.25f, 1f, 6f), new Vector3(0.5f, 2f, 4f));
            Box("W", new Vector3(3.75f, 1f, 6f), new Vector3(0.5f, 2f, 4f));
        });
        var corners = new List<Vector3>();

        var status = Engine.Navigation.CalculatePath(new Vector3(-5f, 0f, -5f), new Vector3(6f, 0f, 6f), corners);

        Assert.Equal(NavPathStatus.Partial, status);
        var end = corners[^1];
        // The pen's outer faces on the north and south are 2.25 from its centre. Adding the agent
        // radius gives 2.65 as the closest an agent can stand outside, and the rest of the 3.2
        // allows for cell rounding.
        Assert.True(Vector3.Distance(end, new Vector3(6f, 0f, 6f)) < 3.2f, $"ends at {end}");
    }

    [Fact]
    public void Heights_more_than_a_step_apart_do_not_connect_but_a_stair_does()
    {
        using var scene = new NavScene(() =>
        {
            Floor(20f);
            Box("Block", new Vector3(5f, 0.25f, -5f), new Vector3(4f, 0.5f, 4f)); // 0.5 high: a wall to agents
            // The steps end at heights 0.25, 0.5 and 0.75 and the platform at 1, so each rise is
            // 0.25 and stays within MaxStep of 0.3. Together they fill x 1.5 to 3 and lead
            // straight onto the platform.
            for (var i = 0; i < 3; i++) // a stair up to a 1 high platform at x 3..7, z 3..7
                Box("Stair " + i, new Vector3(1.75f + i * 0.5f, 0.125f + i * 0.125f, 5f), new Vector3(0.5f, 0.25f + i * 0.25f, 4f));
            Box("Platform", new Vector3(5f, 0.5f, 5f), new Vector3(4f, 1f, 4f));
        });
        var corners = new List<Vector3>();

        // The goal is on top of the block. Its 0.5 rise exceeds MaxStep from every side, so the
        // top is an island and the path can only come near it.
        Assert.Equal(NavPathStatus.Partial, Engine.Navigation.CalculatePath(new Vector3(-5f, 0f, -5f), new Vector3(5f, 0.5f, -5f), corners));
        Assert.Equal(NavPathStatus.Complete, Engine.Navigation.CalculatePath(new Vector3(-5f, 0f, 5f), new Vector3(6.5f, 1f, 5f), corners));
        Assert.Equal(1f, corners[^1].Y, 1e-3f);
        Assert.Contains(Along(corners), p => p.X > 1.5f && p.X < 3f && p.Z > 3f && p.Z < 7f); // up the stair
        // Each leg must be walkable as a straight line, including those that change height on the
        // stair.
        for (var i = 0; i + 1 < corners.Count; i++) Assert.True(scene.Grid.LineWalkable(corners[i], corners[i + 1]));
        // The platform's edge is kept clear like a wall's foot.
        Assert.False(scene.Grid.IsWalkable(new Vector3(6.9f, 1f, 5f)));
        Assert.True(scene.Grid.IsWalkable(new Vector3(6.3f, 1f, 5f)));
    }

    [Fact]
    public void An_agent_walks_around_the_wall_and_stops_within_its_stopping_distance()
    {
        NavAgent agent = null!;
        using var scene = new NavScene(() =>
        {
            FloorAndWall();
            var npc = new GameObject("Npc");
            npc.Transform.Position = new Vector3(-5f, 0f, 0f);
            agent = npc.AddComponent<NavAgent>();
            agent.Speed = 3f;
            agent.StoppingDistance = 1f;
        });
        // Lets the new agent go through one frame before it is given a destination.
        scene.Frames(1);
        var destination = new Vector3(5f, 0f, 0f);

        Assert.True(agent.SetDestination(destination));
        Assert.True(agent.PathPending);
        // Between the request and the next frame there is no path to measure. An infinite distance
        // keeps the agent from seeming to have arrived.
        Assert.Equal(float.PositiveInfinity, agent.RemainingDistance);
        Assert.False(agent.Arrived);
        scene.Frames(1);
        Assert.False(agent.PathPending);
        Assert.True(agent.HasPath);
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);
        Assert.InRange(agent.RemainingDistance, 13f, 15f);

        var frames = 0;
        // The limit of 600 frames, 10 seconds, ends the loop if the agent gets stuck; the walk
        // should take about 5. Arrived is tested first, so on success frames equals the number of
        // frames stepped.
        while (!agent.Arrived && frames++ < 600)
        {
            scene.Frames(1);
            var p = agent.Transform.Position;
            Assert.True(scene.Grid.IsWalkable(p), $"frame {frames}: {p} is off the walkable cells");
            Assert.False(InCellsOf(p, new Vector3(0f, 1f, 0f), new Vector3(1f, 2f, 8f), 0.5f));
        }

        Assert.True(agent.Arrived, $"still {agent.RemainingDistance} to go at {agent.Transform.Position}");
        var distance = Vector3.Distance(agent.Transform.Position, destination);
        Assert.InRange(distance, 0.95f, 1.01f);
        Assert.InRange(frames / 60f, 13f / 3f, 14f / 3f + 1.5f); // about 13 units at 3 a second, with braking
        scene.Frames(30);
        // Velocity must be exactly zero half a second later, and the next check makes sure that
        // the agent has not crept on toward the goal in the meantime.
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.True(Vector3.Distance(agent.Transform.Position, destination) >= 0.95f);
        // A dot product above 0.9 means facing the goal to within about 26 degrees. The distance
        // check before it also guarantees that the vector being normalized is not zero.
        Assert.True(Vector3.Dot(agent.Transform.Forward, Vector3.Normalize(destination - agent.Transform.Position)) > 0.9f);
    }

    [Fact]
    public void An_agent_with_a_character_controller_walks_through_it()
    {
        NavAgent agent = null!;
        CharacterController cc = null!;
        using var scene = new NavScene(() =>
        {
            FloorAndWall();
            var npc = new GameObject("Npc") { Layer = Layers.Characters };
            // Starts half a unit above the floor, so the controller has to bring the agent down as
            // well as along. The final height check depends on this.
            npc.Transform.Position = new Vector3(-5f, 0.5f, 3f);
            cc = npc.AddComponent<CharacterController>();
            cc.Center = new Vector3(0f, 1f, 0f);
            cc.Radius = 0.35f;
            agent = npc.AddComponent<NavAgent>();
        });
        scene.Frames(2);

        agent.SetDestination(new Vector3(5f, 0f, 3f));
        // The way round the wall's end at z = 4 is over 2 * √26, about 10.2 units. In 5 seconds
        // the agent's default speed must therefore average more than 2 units a second.
        scene.Frames(300);

        Assert.True(agent.Arrived);
        Assert.Equal(5f, agent.Transform.Position.X, 0.05f);
        Assert.Equal(3f, agent.Transform.Position.Z, 0.05f);
        Assert.Equal(0f, agent.Transform.Position.Y, 0.03f);
        Assert.True(cc.IsGrounded);
    }

    [Fact]
    public void Stopped_and_disabled_agents_stand_still_and_warp_places_an_agent_on_the_grid()
    {
        NavAgent agent = null!;
        using var scene = new NavScene(() =>
        {
            FloorAndWall();
            var npc = new GameObject("Npc");
            // At z = 6 the straight way passes the wall's end at z = 4, so the agent moves along X
            // alone and X is enough to measure it.
            npc.Transform.Position = new Vector3(-5f, 0f, 6f);
            agent = npc.AddComponent<NavAgent>();
        });
        scene.Frames(1);
        agent.SetDestination(new Vector3(5f, 0f, 6f));
        scene.Frames(30);
        var x = agent.Transform.Position.X;
        Assert.True(x > -4.5f);

        agent.IsStopped = true;
        scene.Frames(60);
        var stoppedAt = agent.Transform.Position.X;
        Assert.True(stoppedAt - x < 1.5f);   // braked to a halt
        scene.Frames(30);
        Assert.Equal(stoppedAt, agent.Transform.Position.X);
        Assert.True(agent.HasPath);

        // Cleared before disabling, so that standing still afterwards is owed to Enabled and not
        // to IsStopped. Stopping kept the path, whereas disabling drops it.
        agent.IsStopped = false;
        agent.Enabled = false;
        Assert.False(agent.HasPath);
        scene.Frames(30);
        Assert.Equal(stoppedAt, agent.Transform.Position.X);
        Assert.False(agent.SetDestination(new Vector3(5f, 0f, 6f)));

        agent.Enabled = true;
        Assert.True(agent.Warp(new Vector3(0.2f, 0f, 0.5f))); // inside the wall: to the nearest walkable place
        Assert.True(scene.Grid.IsWalkable(agent.Transform.Position));
        // Clear ground starts at 0.5 + 0.4 = 0.9 from the wall's middle; 0.85 leaves a small
        // margin. The position is read with no frame in between, so the warp must act at once.
        Assert.True(MathF.Abs(agent.Transform.Position.X) > 0.85f);
    }

    [Fact]
    public void A_rebake_after_the_level_changes_gives_new_paths()
    {
        using var scene = new NavScene(() => Floor(20f));
        var corners = new List<Vector3>();
        Engine.Navigation.CalculatePath(new Vector3(-5f, 0f, 0f), new Vector3(5f, 0f, 0f), corners);
        // Open floor needs no turns, so the path is just its start and end.
        Assert.Equal(2, corners.Count);

        Box("Wall", new Vector3(0f, 1f, 0f), new Vector3(1f, 2f, 8f));
        // No frame runs between adding the wall and baking, so the bake must see a collider
        // created a moment ago.
        Engine.Navigation.Bake(Area);
        Engine.Navigation.CalculatePath(new Vector3(-5f, 0f, 0f), new Vector3(5f, 0f, 0f), corners);

        Assert.True(corners.Count > 2);
        Assert.True(Length(corners) > 12f);
    }

    [Fact]
    public void Characters_props_and_triggers_are_not_part_of_the_level()
    {
        using var scene = new NavScene(() =>
        {
            Floor(20f);
            var npc = new GameObject("Npc") { Layer = Layers.Characters };
            npc.AddComponent<CharacterController>().Center = new Vector3(0f, 1f, 0f);
            // The arm is a plain solid box without a layer or body of its own; being a child of
            // the character is what must keep it out of the grid.
            Box("Arm", new Vector3(0.5f, 1f, 0f), new Vector3(0.5f, 0.2f, 0.2f)).Transform.SetParent(npc.Transform);
            Box("Crate", new Vector3(3f, 0.5f, 0f), Vector3.One).AddComponent<Rigidbody>();
            Box("Zone", new Vector3(-3f, 1f, 0f), new Vector3(2f, 2f, 2f), trigger: true);
        });

        var grid = scene.Grid;
        Assert.True(grid.IsWalkable(new Vector3(0f, 0f, 0f)));
        Assert.True(grid.IsWalkable(new Vector3(3f, 0f, 0f)));
        Assert.True(grid.IsWalkable(new Vector3(-3f, 0f, 0f)));
        // A full count also shows that cells along the border of the area stay walkable, although
        // the floor ends there.
        Assert.Equal(40 * 40, grid.WalkableCount); // the whole 20 × 20 floor in half-unit cells
    }
}
