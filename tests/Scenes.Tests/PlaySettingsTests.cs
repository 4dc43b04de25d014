/*
 * Runs the gameplay scene headless and checks that stored preferences reach the camera, the
 * crosshair, the HUD, the mouse look and the touch controls. Preferences are seeded through the
 * fixture's constructor; each test then closes the instructions and steps frames before it reads
 * the scene. Input is injected into the run's InputSystem and takes effect only as further frames
 * are run, so each injection is followed by at least one.
 */
using System.Numerics;
using Dustline.Engine;
using Dustline.Game;
using Dustline.Packages.FpsKit;

namespace Dustline.Scenes.Tests;

/// <summary>The stored view settings in a mission: the camera's field of view, the look's direction, the crosshair, the HUD's scale and the touch controls.</summary>
public sealed class PlaySettingsTests
{
    [Fact]
    public void The_stored_settings_shape_the_players_view_crosshair_and_hud_while_the_weapon_keeps_its_own_view()
    {
        using var plain = new GameplayFixture(3, enemies: 2);
        plain.CloseInstructions();
        plain.Game.Frames(5);
        // The baseline without stored settings, measured before the second fixture starts; the HUD
        // scale is judged against it, not against a fixed pixel width.
        var plainHealth = HealthPanelWidth(plain);

        using var f = new GameplayFixture(3, enemies: 2, p =>
        {
            p.SetFloat("fov", 110f);
            p.SetInt("crosshairStyle", (int)CrosshairStyle.Circle);
            p.SetFloat("crosshairSize", 1.5f);
            p.SetInt("crosshairColor", 1);
            // A percentage: 150 must come out as a factor of 1.5, both in the panel's width and in
            // the minimap canvas's ExtraScale.
            p.SetInt("hudScale", 150);
        });
        f.CloseInstructions();
        f.Game.Frames(5);
        var camera = Camera.Main!;
        Assert.Equal(110f, camera.FieldOfView, 2);
        Assert.Equal(65f, camera.ViewModelFieldOfView);
        var cross = f.Game.Get<Crosshair>();
        Assert.Equal((CrosshairStyle.Circle, 1.5f, VideoSettings.CrosshairColors[1].Color), (cross.style, cross.size, cross.color));
        Assert.All(cross.Shown(), i => Assert.Equal(cross.color, i.Color));
        Assert.Equal(13, cross.Shown().Count());                       // the ring's twelve arcs and the dot, no ticks
        Assert.Equal(1.5f * plainHealth, HealthPanelWidth(f), 1);
        Assert.Equal(1.5f, f.Game.Get<Minimap>().GetComponent<Canvas>()!.ExtraScale);
        // Still in the top left corner, only larger.
        var health = Ui.RectOf(f.Gm.health_bar!.Transform.Parent!.GameObject).ScreenRect;
        Assert.InRange(health.X, 0f, 60f);
        Assert.InRange(health.Y, 0f, 60f);
    }

    /// <summary>
    /// Measures the bar's parent panel, whose width does not depend on how full the bar is drawn,
    /// in screen units so that canvas scaling counts.
    /// </summary>
    private static float HealthPanelWidth(GameplayFixture f) => Ui.RectOf(f.Gm.health_bar!.Transform.Parent!.GameObject).ScreenRect.Width;

    [Theory]
    [InlineData(0, 1f)]
    [InlineData(1, -1f)]
    public void Invert_y_turns_the_mouse_look_the_other_way(int invert, float sign)
    {
        using var f = new GameplayFixture(3, enemies: 2, p => p.SetInt("invertY", invert));
        f.CloseInstructions();
        var input = f.Game.Runtime.GetSystem<InputSystem>()!;
        f.Game.Frames(3);
        Assert.True(input.CursorCaptured);
        // Only the sign of the change from this pitch is compared, so the test does not depend on
        // the mouse sensitivity.
        var before = f.Gm.mouseLook!.Pitch;
        for (var i = 0; i < 5; i++)
        {
            input.Injected.MoveMouseBy(new Vector2(0f, -20f));     // the mouse pushed away: the view goes up, unless inverted
            f.Game.Frame();
        }
        Assert.Equal(sign, MathF.Sign(f.Gm.mouseLook.Pitch - before));
    }

    [Fact]
    public void Automatic_touch_controls_show_from_a_touch_and_step_aside_for_the_keyboard_and_mouse()
    {
        using var f = new GameplayFixture(3, enemies: 2);
        f.CloseInstructions();
        var gm = f.Gm;
        var input = f.Game.Runtime.GetSystem<InputSystem>()!;
        f.Game.Frames(2);
        // No touchControls preference is stored here, so this is the default mode, and it starts
        // with the controls hidden.
        Assert.False(f.Shown(gm.Hud.firebutton1) || f.Shown(gm.Hud.firbutton2) || f.Shown(gm.Hud.autoFiretoggle!.GameObject));

        input.Injected.SetFinger(1, new Vector2(900f, 500f));
        f.Game.Frame();
        // The finger is lifted before the check: the controls must stay up after the touch ends,
        // until another device is used.
        input.Injected.LiftFinger(1);
        f.Game.Frames(2);
        Assert.True(f.Shown(gm.Hud.firebutton1) && f.Shown(gm.Hud.firbutton2) && f.Shown(gm.Hud.autoFiretoggle.GameObject));

        input.Injected.PressKey(Key.W);
        f.Game.Frames(2);
        Assert.False(f.Shown(gm.Hud.firebutton1) || f.Shown(gm.Hud.autoFiretoggle.GameObject));
    }

    [Theory]
    [InlineData(TouchControlsMode.Shown, true)]
    [InlineData(TouchControlsMode.Hidden, false)]
    public void Shown_or_hidden_touch_controls_stay_so_whatever_the_input(TouchControlsMode mode, bool shown)
    {
        using var f = new GameplayFixture(3, enemies: 2, p => p.SetInt("touchControls", (int)mode));
        f.CloseInstructions();
        var input = f.Game.Runtime.GetSystem<InputSystem>()!;
        // A touch and then a key, the two inputs that show and hide the controls in automatic
        // mode, both come before the one check.
        input.Injected.SetFinger(1, new Vector2(900f, 500f));
        f.Game.Frame();
        input.Injected.LiftFinger(1);
        input.Injected.PressKey(Key.W);
        f.Game.Frames(3);
        Assert.Equal(shown, f.Shown(f.Gm.Hud.firebutton1) && f.Shown(f.Gm.Hud.autoFiretoggle!.GameObject));
    }
}
