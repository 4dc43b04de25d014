/*
 * Pins down which camera and which light a scene chooses, how a camera maps points to the screen
 * and back, and what happens to render settings when the scene changes. Tests build their objects
 * in a boot callback and carry them out through captured locals, then query the running scene.
 * Camera.Main and RenderSettings are read without naming a runtime, so the checks on them must
 * come while the booted runtime is alive.
 */
using System.Numerics;
using Dustline.Engine;

namespace Dustline.Engine.Tests.Rendering;

public class CameraTests
{
    // Each camera: depth, enabled, object active, UI camera. Expected: index of the drawing camera, or -1.
    public static TheoryData<(float depth, bool enabled, bool active, bool ui)[], int> Choices => new()
    {
        { [(0, true, true, false)], 0 },
        { [(0, true, true, false), (1, true, true, false)], 1 },
        { [(5, true, true, false), (1, true, true, false)], 0 },
        { [(0, true, true, false), (1, false, true, false)], 0 },
        { [(0, true, true, false), (1, true, false, false)], 0 },
        { [(0, true, true, false), (9, true, true, true)], 0 },
        { [(0, false, true, false), (9, true, true, true)], -1 },
        { [(2, true, true, false), (2, true, true, false)], 1 },
        { [], -1 },
    };

    /// <summary>
    /// Two cameras of depth 2 resolve to index 1, the later one, so ties go to the newcomer. A UI
    /// camera of depth 9 loses to a world camera of depth 0, and with the world camera disabled the
    /// answer is none rather than the UI camera.
    /// </summary>
    [Theory]
    [MemberData(nameof(Choices))]
    public void The_enabled_world_camera_of_highest_depth_draws((float depth, bool enabled, bool active, bool ui)[] setup, int expected)
    {
        // Filled in setup order, disabled and hidden cameras included, so that an index in the
        // test data is also an index in this list.
        var cams = new List<Camera>();
        using var rt = TestScene.Boot(() =>
        {
            foreach (var (depth, enabled, active, ui) in setup)
            {
                var c = new GameObject("cam").AddComponent<Camera>();
                c.Depth = depth;
                c.Enabled = enabled;
                c.IsUiCamera = ui;
                // The camera is added while its object is still active and hidden afterwards, so
                // this also covers a camera that drops out after joining the scene.
                if (!active) c.GameObject.SetActive(false);
                cams.Add(c);
            }
        });
        rt.Frame(1f / 60f);
        var chosen = RenderScene.Of(rt).ActiveCamera;
        // The conditional turns −1 into null before the list is indexed; cams[-1] would throw.
        Assert.Equal(expected < 0 ? null : cams[expected], chosen);
        Assert.Equal(chosen, Camera.Main);
    }

    /// <summary>
    /// Both cameras keep the default depth, so the order in which they became active decides.
    /// Showing and hiding b is checked with no frame in between: Camera.Main has to follow
    /// SetActive at once.
    /// </summary>
    [Fact]
    public void A_camera_enabled_later_wins_among_equal_depths_and_gives_way_when_hidden()
    {
        Camera a = null!, b = null!;
        using var rt = TestScene.Boot(() =>
        {
            a = new GameObject("a").AddComponent<Camera>();
            b = new GameObject("b").AddComponent<Camera>();
            b.GameObject.SetActive(false);
        });
        Assert.Same(a, Camera.Main);
        b.GameObject.SetActive(true);
        Assert.Same(b, Camera.Main);
        b.GameObject.SetActive(false);
        Assert.Same(a, Camera.Main);
        Objects.Destroy(a.GameObject);
        // Destruction is checked after a frame has run, unlike SetActive above. Since b is still
        // hidden, no camera is left once a is gone.
        rt.Frame(1f / 60f);
        Assert.Null(Camera.Main);
    }

    [Fact]
    public void Projects_world_points_and_casts_rays_back_through_them()
    {
        Camera cam = null!;
        using var rt = TestScene.Boot(() =>
        {
            cam = new GameObject("cam").AddComponent<Camera>();
            cam.Transform.Position = new Vector3(0, 2, 10);
            cam.FieldOfView = 60f;
        });
        // Sets the 16:9 aspect the projection works with; the width of 1600 is used again below to
        // turn a viewport X into pixels.
        RenderScene.Of(rt).ScreenSize = (1600, 900);

        // The unrotated camera at z = 10 looks toward −z, so this point lies on its axis, 10 units
        // ahead: the viewport centre (0.5, 0.5), with the distance in Z.
        var ahead = cam.WorldToViewportPoint(new Vector3(0, 2, 0));
        Assert.Equal(0.5f, ahead.X, 3);
        Assert.Equal(0.5f, ahead.Y, 3);
        Assert.Equal(10f, ahead.Z, 3);

        var rightUp = cam.WorldToViewportPoint(new Vector3(1, 3, 0));
        Assert.True(rightUp.X > 0.5f && rightUp.Y > 0.5f);
        Assert.True(cam.WorldToViewportPoint(new Vector3(0, 2, 20)).Z < 0f, "a point behind has negative depth");

        // The top edge of the view is half the field of view above the axis.
        var top = cam.WorldToViewportPoint(new Vector3(0, 2 + 10f * MathF.Tan(30f * Mathx.Deg2Rad), 0));
        // With a 60° field of view the edge is 10 × tan 30° ≈ 5.77 above the axis at this
        // distance, which is y ≈ 7.77 in the world and 1 in the viewport.
        Assert.Equal(1f, top.Y, 3);

        var screen = cam.WorldToScreenPoint(new Vector3(1, 3, 0));
        Assert.Equal(rightUp.X * 1600, screen.X, 2);
        var (origin, dir) = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        var target = new Vector3(1, 3, 0);
        // Projecting the target onto the ray gives the nearest point of the ray's line. The ray
        // goes through the target if that point coincides with it; this needs dir to have unit
        // length.
        var along = Vector3.Dot(target - origin, dir);
        Assert.True(Vector3.Distance(origin + dir * along, target) < 1e-3f);
    }

    /// <summary>
    /// Intensities 1.2 and 0.5 make the order clear. Disabling the component and hiding the object
    /// are two separate ways out of the choice, and both must show without a frame in between.
    /// </summary>
    [Fact]
    public void The_scene_is_lit_by_the_strongest_enabled_directional_light()
    {
        Light dim = null!, bright = null!;
        using var rt = TestScene.Boot(() =>
        {
            dim = new GameObject("dim").AddComponent<Light>();
            dim.Intensity = 0.5f;
            bright = new GameObject("bright").AddComponent<Light>();
            bright.Intensity = 1.2f;
        });
        var scene = RenderScene.Of(rt);
        Assert.Same(bright, scene.MainLight);
        bright.Enabled = false;
        Assert.Same(dim, scene.MainLight);
        dim.GameObject.SetActive(false);
        Assert.Null(scene.MainLight);
    }

    [Fact]
    public void Render_settings_go_back_to_their_defaults_when_the_scene_changes()
    {
        var scenes = new SceneRegistry()
            .Add(0, "Foggy", () =>
            {
                RenderSettings.FogColor = Color.Red;
                RenderSettings.FogEnd = 12f;
            })
            .Add(1, "Plain", () => { });
        using var rt = new GameRuntime(new RuntimeOptions { Scenes = scenes });
        rt.Boot(0);
        rt.Frame(1f / 60f);
        Assert.Equal(Color.Red, RenderSettings.FogColor);
        // The frame after the load lets the scene change take effect before the settings are read.
        Dustline.Engine.Scenes.Load(1);
        rt.Frame(1f / 60f);
        // Defaults are read from a new settings object instead of being written out, so the test
        // survives a change of defaults as long as they differ from red and 12.
        Assert.Equal(new SceneRenderSettings().FogColor, RenderSettings.FogColor);
        Assert.Equal(new SceneRenderSettings().FogEnd, RenderSettings.FogEnd);
    }
}
