/*
 * Checks the parachute-free part of a landing: the ground trigger that switches cameras, and the
 * ground that grows during the fall. Ground builds a trigger box, a hidden ground camera and a
 * fade image, and DropThrough moves a tagged body down through the box frame by frame. The trigger
 * tests read the camera's active state and triggerNumber to see whether it fired. The growth test
 * needs only a PlayerMovingEffect and an object to scale. Both rely on the tween system that Start
 * adds next to physics.
 */
using System.Numerics;
using Dustline.Engine;
using Dustline.Engine.Hosting;
using Dustline.Packages.FpsKit;

namespace Dustline.Game.Tests.Landing;

public sealed class LandingTests
{
    /// <summary>A headless run of one test scene with physics and tweens.</summary>
    private static HeadlessGame Start(Action build) =>
        HeadlessGame.Start(new RuntimeOptions
        {
            Scenes = new SceneRegistry().Add(0, "Landing test", build),
            Prefs = new MemoryPreferenceStore(),
            ClassWideAssemblies = [typeof(KitSeams).Assembly, typeof(GameManger).Assembly],
        }, rt =>
        {
            rt.AddSystem(new PhysicsSystem());
            // The fade and the ground's growth are both read part-way through, so tweens have to
            // advance with the frames.
            rt.AddSystem(new TweenSystem());
            rt.Boot(0);
        });

    /// <summary>A ground trigger with the landing's ground camera and fade, and a body that the test moves through it.</summary>
    private sealed class Ground : IDisposable
    {
        public readonly HeadlessGame Game;
        /// <summary>
        /// Filled by the build action inside Start, which is why they are not readonly and begin as
        /// null!.
        /// </summary>
        public Trigger Trigger = null!;
        public PlayerJumpControl Jump = null!;
        public GameObject GroundCam = null!;

        public Ground()
        {
            Game = Start(() =>
            {
                var canvas = Ui.Canvas("Landing Canvas");
                var fade = Ui.Stretched(canvas.Transform, "fadePanel").GameObject.AddComponent<Image>();
                // Starts fully transparent, so any visible black comes from the landing.
                fade.Color = new Color(0f, 0f, 0f, 0f);
                Jump = new GameObject("Plane Rig").AddComponent<PlayerJumpControl>();
                Jump.fadePanel = fade;
                GroundCam = new GameObject("Ground Camera");
                GroundCam.AddComponent<Camera>();
                // Hidden at first; its active state is the sign that the trigger fired.
                GroundCam.SetActive(false);
                Jump._groundCam = GroundCam;
                var t = new GameObject("Landing Trigger");
                t.Transform.Position = new Vector3(0f, 5f, 0f);
                var box = t.AddComponent<BoxCollider>();
                // Centred at Y = 5 and 4 high, the box spans Y from 3 to 7.
                box.Size = new Vector3(8f, 4f, 8f);
                box.IsTrigger = true;
                Trigger = t.AddComponent<Trigger>();
            });
            Game.Frame();
        }

        /// <summary>A falling body tagged <paramref name="tag"/> passes down through the trigger.</summary>
        public void DropThrough(string tag)
        {
            var body = new GameObject("Falling " + tag) { Tag = tag };
            body.Transform.Position = new Vector3(0f, 12f, 0f);
            body.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 1.8f, 0.6f);
            // Kinematic, so the loop alone decides the body's height and gravity does not pull it.
            body.AddComponent<Rigidbody>().IsKinematic = true;
            // Steps of 0.25 per frame are small against the 4-high box. The body is 1.8 tall and
            // overlaps the box while its centre is between about 7.9 and 2.1, so it spends many
            // frames inside and leaves at the bottom.
            for (var y = 12f; y >= 0f; y -= 0.25f)
            {
                body.Transform.Position = new Vector3(0f, y, 0f);
                Game.Frame();
            }
        }

        public void Dispose() => Game.Dispose();
    }

    [Theory]
    [InlineData("Player", true)]
    [InlineData("Enemy", false)]
    [InlineData("Untagged", false)]
    public void The_ground_trigger_fires_for_the_player_only(string tag, bool fires)
    {
        using var g = new Ground();
        g.DropThrough(tag);
        Assert.Equal(fires, g.GroundCam.ActiveSelf);
        // triggerNumber goes from 0 to 1000 when the trigger fires and stays 0 for other tags.
        Assert.Equal(fires ? 1000 : 0, g.Trigger.triggerNumber);
        if (fires) Assert.True(g.Jump.fadePanel!.Color.A < 1f && Tween.IsTweening(g.Jump.fadePanel), "the fade runs from black");
    }

    [Fact]
    public void The_ground_trigger_fires_once()
    {
        using var g = new Ground();
        g.DropThrough("Player");
        Assert.True(g.GroundCam.ActiveSelf);
        // Hidden again by hand, so a second firing would show as the camera coming back on.
        g.GroundCam.SetActive(false);
        g.Game.Seconds(2f);
        // This drops a new body, so the trigger must remember that it has fired, not just which
        // body it has seen.
        g.DropThrough("Player");
        Assert.False(g.GroundCam.ActiveSelf);
        Assert.Equal(1000, g.Trigger.triggerNumber);
    }

    [Fact]
    public void The_moving_effect_grows_its_ground_by_twenty_thousand_on_each_axis_over_its_duration()
    {
        PlayerMovingEffect? effect = null;
        GameObject? ground = null;
        using var game = Start(() =>
        {
            ground = new GameObject("Ground");
            // Different scales per axis show that 20000 is added to each one and not multiplied:
            // 1, 2, 3 become 20001, 20002, 20003.
            ground.Transform.LocalScale = new Vector3(1f, 2f, 3f);
            effect = new GameObject("Free Fall").AddComponent<PlayerMovingEffect>();
            effect._groundObj = ground;
            effect.scaleDuration = 2f;
        });
        game.Frame();
        Assert.Equal(new Vector3(20001f, 20002f, 20003f), effect!._newScale);
        game.Seconds(1f);
        var half = ground!.Transform.LocalScale;
        // Half-way through the two seconds the scale must lie strictly inside the range, which
        // rules out a jump at either end. The exact value is left open.
        Assert.InRange(half.X, 2f, 20000f);
        // Brings the run to 2.2 s, just past the duration, where the scale must equal the target
        // exactly.
        game.Seconds(1.2f);
        Assert.Equal(effect._newScale, ground.Transform.LocalScale);
    }
}
