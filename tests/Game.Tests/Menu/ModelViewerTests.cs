/*
 * Runs the turning, swiping, scrolling, probing and decorative-motion components in headless
 * scenes and checks what they leave behind: rotations, positions, bar values and log lines. Each
 * test creates its objects in the callback given to ScriptScene.Start, which boots the scene and
 * runs one frame before returning, so the captured variables are filled by then. Touches are
 * scripted frame by frame through Finger and LiftFinger, while the press handlers are called
 * directly. Yaw reduces a rotation to one signed angle, so the sign tells a left turn from a right
 * one.
 */
using System.Numerics;
using Dustline.Engine;

namespace Dustline.Game.Tests.Menu;

/// <summary>Turning models by dragging, swipes, stepped scroll bars, the close-range probe and the decorative motions.</summary>
public class ModelViewerTests
{
    /// <summary>The turn about the vertical axis in degrees, from −180 to 180.</summary>
    private static float Yaw(Transform t)
    {
        // The remainder keeps its sign and stays within one turn, so a single correction is
        // enough: 355 becomes −5, −355 becomes 5, and −180 becomes 180.
        var y = Mathx.ToEuler(t.LocalRotation).Y % 360f;
        return y > 180f ? y - 360f : y <= -180f ? y + 360f : y;
    }

    /// <summary>
    /// The caller owns the returned scene and must dispose it. The model is a separate object from
    /// the turner, so tests read the rotation on the target and not on the component's own
    /// transform.
    /// </summary>
    private static (ScriptScene scene, SwipeToRotate turner, Transform model) Turner()
    {
        SwipeToRotate turner = null!;
        Transform model = null!;
        var scene = ScriptScene.Start(() =>
        {
            model = new GameObject("Model").Transform;
            turner = new GameObject("Turner").AddComponent<SwipeToRotate>();
            turner.targetToRotate = model;
        });
        return (scene, turner, model);
    }

    /// <summary>Presses at x = <paramref name="start"/>, then moves the finger one pixel a frame along <paramref name="path"/>.</summary>
    private static void Drag(ScriptScene scene, float start, Func<int, Vector2> path, int frames)
    {
        // The press takes a frame of its own, so a drag of n moves lasts n + 1 frames.
        scene.Finger(new Vector2(start, 500f));
        for (var i = 1; i <= frames; i++) scene.Finger(path(i));
    }

    [Theory]
    [InlineData(-40f, 5f)]
    [InlineData(-600f, 5f)]
    [InlineData(40f, -5f)]
    [InlineData(600f, -5f)]
    public void Dragging_left_or_right_of_the_start_turns_the_model_at_10_degrees_a_second_however_far_the_finger_goes(float offset, float degrees)
    {
        var (scene, turner, model) = Turner();
        using var _ = scene;
        turner.PointerDown();
        // The finger jumps to the offset, then wiggles by a pixel each frame so that every frame is a move.
        Drag(scene, 1000f, i => new Vector2(1000f + offset + (i % 2), 500f), 30);
        // Thirty moves at 60 frames a second last half a second, and 10 degrees a second over that
        // time gives 5, for 40 pixels as for 600. The press frame adds nothing, since a further
        // sixth of a degree would show at this precision.
        Assert.Equal(degrees, Yaw(model), 1);
        // The start stays where the finger went down and does not follow it, so the side the
        // finger is on keeps deciding the direction.
        Assert.Equal(1000f, turner._startingPosition);
        scene.LiftFinger();
        Assert.Equal(1, scene.Log.CountContaining("Touch Phase Ended."));
    }

    [Fact]
    public void A_drag_straight_up_and_down_never_turns_the_model_and_a_release_stops_it_while_another_finger_stays()
    {
        var (scene, turner, model) = Turner();
        using var _ = scene;
        turner.PointerDown();
        // Only y changes here, by 3 pixels a frame, so the frames do count as moves but have no
        // sideways offset.
        Drag(scene, 700f, i => new Vector2(700f, 500f + i * 3f), 20);
        Assert.Equal(0f, Yaw(model), 3);

        // Finger 1 stays down for the rest of the test and finger 0 keeps moving after PointerUp,
        // so the later standstill must come from the release call and not from the touches ending.
        scene.Input.SetFinger(1, new Vector2(100f, 100f));
        Drag(scene, 700f, i => new Vector2(500f + (i % 2), 500f), 10);
        var turned = Yaw(model);
        Assert.NotEqual(0f, turned, 3);
        turner.PointerUp();
        Drag(scene, 700f, i => new Vector2(500f + (i % 2), 500f), 10);
        Assert.Equal(turned, Yaw(model), 3);
    }

    /// <summary>
    /// 15 pixels stays under the threshold and logs nothing. For 5 by 40 the vertical part is
    /// larger and decides. A growing y is reported as down, a shrinking one as up.
    /// </summary>
    [Theory]
    [InlineData(15f, 0f, null)]
    [InlineData(30f, 0f, "Swipe Right")]
    [InlineData(-30f, 0f, "Swipe Left")]
    [InlineData(0f, -30f, "Swipe UP")]
    [InlineData(5f, 40f, "Swipe Down")]
    public void A_swipe_counts_past_20_pixels_along_its_main_direction(float dx, float dy, string? line)
    {
        SwipeDetector swipe = null!;
        using var scene = ScriptScene.Start(() => swipe = new GameObject("Soldier").AddComponent<SwipeDetector>());
        swipe.detectSwipeOnlyAfterRelease = true;
        swipe.PointerDwon();
        scene.Finger(new Vector2(800f, 500f));
        scene.Finger(new Vector2(800f + dx, 500f + dy));
        scene.LiftFinger();
        // Gathers whichever of the four lines were logged, so the comparison also fails if one
        // gesture reports two directions.
        var lines = new[] { "Swipe Right", "Swipe Left", "Swipe UP", "Swipe Down" }.Where(l => scene.Log.CountContaining(l) > 0).ToArray();
        Assert.Equal(line is null ? [] : [line], lines);
        // A sideways swipe turns the object for one frame at 20 degrees a second, about 0.333
        // degrees, negative to the right. Vertical swipes and short ones leave it unturned.
        var expectedYaw = line switch { "Swipe Right" => -20f / 60f, "Swipe Left" => 20f / 60f, _ => 0f };
        Assert.Equal(expectedYaw, Yaw(swipe.Transform), 3);
    }

    /// <summary>
    /// A null step selects the parameterless methods. 0.95 and 0.05 lie so close to the ends that
    /// the default step has to be cut off at 1 and 0, while 0.5 + 0.25 and 0.5 − 0.3 stay inside
    /// the range.
    /// </summary>
    [Theory]
    [InlineData(0.95f, true, null, 1f)]
    [InlineData(0.05f, false, null, 0f)]
    [InlineData(0.5f, true, 0.25f, 0.75f)]
    [InlineData(0.5f, false, 0.3f, 0.2f)]
    public void The_scroll_buttons_step_the_bar_within_0_and_1(float start, bool up, float? step, float expected)
    {
        ScrollWithButtons scroll = null!;
        using var scene = ScriptScene.Start(() =>
        {
            scroll = new GameObject("Scroll").AddComponent<ScrollWithButtons>();
            scroll.Target = Ui.Scrollbar(Ui.Canvas().Transform, "Bar", Vector2.Zero, new Vector2(40f, 400f), vertical: true);
        });
        scroll.Target.Value = start;
        if (step is { } s)
        {
            if (up) scroll.SIncrement(s);
            else scroll.SDecrement(s);
        }
        else if (up) scroll.Increment();
        else scroll.Decrement();
        Assert.Equal(expected, scroll.Target.Value, 5);
        Assert.Same(scroll, ScrollWithButtons.instance);
    }

    [Theory]
    [InlineData(12f, 0)]
    [InlineData(9f, 5)]
    public void The_probe_reports_a_visible_object_with_the_player_in_sight_closer_than_10_units(float distance, int lines)
    {
        using var scene = ScriptScene.Start(() =>
        {
            var eye = new GameObject("Player");
            eye.Tag = "Player";
            eye.AddComponent<Camera>();
            // The sphere gives the player a body in the physics system, which this scene switches
            // on; a camera alone has none.
            eye.AddComponent<SphereCollider>().Radius = 0.5f;
            var target = Primitives.Create(PrimitiveType.Box, new Material(), new Vector3(0f, 0f, -distance), Vector3.One, name: "Crate");
            target.GameObject.AddComponent<ObjectViewer>();
        }, physics: true);
        // Start has already run a frame that may have logged, so the earlier count is subtracted.
        // At 9 units the five frames below then give one line each, at 12 units none.
        var before = scene.Log.CountContaining("Auto aim this object Crate");
        scene.Frames(5);
        Assert.Equal(lines, scene.Log.CountContaining("Auto aim this object Crate") - before);
        Assert.True(scene.Game.Get<ObjectViewer>().isVisible);
    }

    [Fact]
    public void The_probe_does_nothing_for_an_object_no_camera_shows()
    {
        using var scene = ScriptScene.Start(() =>
        {
            var eye = new GameObject("Player");
            eye.Tag = "Player";
            eye.AddComponent<Camera>();
            eye.AddComponent<SphereCollider>();
            // The camera looks along negative z, as the visible crate in the test above shows, so
            // z = 5 puts this box behind it.
            var behind = Primitives.Create(PrimitiveType.Box, new Material(), new Vector3(0f, 0f, 5f), Vector3.One, name: "Behind");
            behind.GameObject.AddComponent<ObjectViewer>();
        }, physics: true);
        scene.Frames(5);
        var probe = scene.Game.Get<ObjectViewer>();
        Assert.False(probe.isVisible);
        // A direction still at zero shows that the probe skipped its work, beyond merely not
        // logging.
        Assert.Equal(Vector3.Zero, probe.direction);
        Assert.Equal(0, scene.Log.CountContaining("Auto aim this object"));
    }

    [Fact]
    public void Spinning_follows_game_time_while_swaying_follows_real_time_step_by_step()
    {
        Rotation spin = null!;
        LeftRightMove sway = null!;
        using var scene = ScriptScene.Start(() =>
        {
            spin = new GameObject("Spinner").AddComponent<Rotation>();
            spin.m_RotY = true;
            spin.m_Speed = 60f;
            spin.m_Positive = false;
            sway = new GameObject("Sway").AddComponent<LeftRightMove>();
            sway.Transform.LocalPosition = new Vector3(1f, 2f, 3f);
            sway.Xspeed = 1f;
        });
        scene.Seconds(0.5f);
        // Compared with the game's own clock and not with 0.5, because the start-up frame has
        // turned the object too. About −30 degrees is far from the ±180 wrap.
        Assert.Equal(-60f * (float)scene.Game.GameTime, Yaw(spin.Transform), 2);
        var t = scene.Game.RealTime;
        // The position is built up from per-frame steps and only approximates the sine curve,
        // hence the single decimal. X swings around its starting value of 1.
        Assert.Equal(1f + 1.5f * MathF.Sin((float)t), sway.Transform.LocalPosition.X, 1);
        Assert.Equal(new Vector2(2f, 3f), new Vector2(sway.Transform.LocalPosition.Y, sway.Transform.LocalPosition.Z));
    }
}
