/*
 * Checks the player's overlays in a running kit world: the minimap with its full-screen view and
 * markers, the damage arrows, and the typewriter effect for labels. The first three tests take
 * their world from WithOverlays, whose fixed layout, an enemy 10 m east and 10 m north of the
 * player, gives the expected signs and angles. They run one frame before reading any component.
 * The typewriter test builds its own canvas instead.
 */
using System.Numerics;
using Dustline.Engine;
using Dustline.Packages.FpsKit;

namespace Dustline.Packages.Tests.FpsKit;

public class OverlayTests
{
    /// <summary>
    /// Keeps the full-map reports in order, so a test can compare the whole sequence; other calls
    /// are ignored.
    /// </summary>
    private sealed class MapHud : IHud
    {
        public readonly List<bool> Map = new();
        public bool AutoFireOn => false;
        public void HealthChanged(float hitPoints) { }
        public void ClipSize(int rounds) { }
        public void RoundsLeft(int rounds) { }
        public void WeaponSelected(int slot) { }
        public void AmmoPickedUp() { }
        public void FullMapShown(bool shown) => Map.Add(shown);
    }

    private static KitWorld WithOverlays(out PlayerBody player, out NpcBrain enemy, IHud? hud = null)
    {
        // A lambda cannot capture an out parameter, so the build callback fills these locals and
        // they are copied out after Start returns.
        PlayerBody? p = null;
        NpcBrain? e = null;
        var w = KitWorld.Start(() =>
        {
            KitSeams.Hud = hud;
            p = KitBuilder.BuildPlayer(KitWorld.Catalog, new Vector3(0f, 0.02f, 0f), 0f);
            KitBuilder.BuildOverlays(p, new Vector2(-20f, -20f), new Vector2(20f, 20f));
            e = KitBuilder.BuildNpc("Enemy", new Vector3(10f, 0f, -10f), 0f, NpcDifficulty.Recruit, CharacterLook.Insurgent, p);
        });
        player = p!;
        enemy = e!;
        return w;
    }

    [Fact]
    public void The_map_key_opens_the_full_map_hiding_the_crosshair_and_closes_it_again()
    {
        var hud = new MapHud();
        using var w = WithOverlays(out var player, out var enemy, hud);
        w.Frame();
        enemy.Enabled = false;
        var map = w.Get<Minimap>();
        Assert.False(map.IsFullScreen);
        Assert.True(player.crosshairObj!.ActiveSelf);
        w.Input.PressKey(Key.M);
        w.Frames(2);
        Assert.True(map.IsFullScreen);
        Assert.False(player.crosshairObj.ActiveSelf);
        Assert.True(map.full!.GameObject.ActiveSelf);
        Assert.False(map.small!.GameObject.ActiveSelf);
        w.Input.PressKey(Key.Tab);
        w.Frames(2);
        Assert.False(map.IsFullScreen);
        Assert.True(player.crosshairObj.ActiveSelf);
        // The exact list demands one report per change: a repeat during the second frame of either
        // wait would add an entry.
        Assert.Equal([true, false], hud.Map);
    }

    [Fact]
    public void Markers_sit_where_their_objects_are_north_up_and_a_dead_enemy_leaves_the_map()
    {
        using var w = WithOverlays(out var player, out var enemy);
        w.Frame();
        enemy.Enabled = false;
        var map = w.Get<Minimap>();
        // The enemy is 10 m east and 10 m north of the player: up and to the right on both views.
        var small = map.SmallMap(enemy.Transform.Position, map.small!);
        Assert.True(small.X > 0f && small.Y > 0f);
        Assert.Equal(small.X, small.Y, 3);
        // The north-east corner of the (-20, -20) to (20, 20) bounds: 20 of 40 m from the centre
        // is half the view's size, so positions count from its middle.
        var full = map.FullMap(new Vector3(20f, 0f, -20f), map.full!);
        Assert.Equal(map.full!.SizeDelta * 0.5f, full);
        Assert.True(enemy.GetComponent<MinimapMarker>()!.Shows);
        // Shows is read again with no frame in between, so it must follow the death at once.
        enemy.body!.ApplyDamage(1000f, Vector3.Zero, Vector3.Zero, null, true, false);
        Assert.False(enemy.GetComponent<MinimapMarker>()!.Shows);
    }

    [Fact]
    public void A_hit_arrow_points_toward_the_shooter_and_fades_out()
    {
        using var w = WithOverlays(out var player, out var enemy);
        w.Frame();
        var overlay = player.damageOverlay!;
        overlay.AddIndicator(enemy.GameObject); // ahead and to the right: 45 degrees clockwise
        w.Frame();
        var arrow = Assert.Single(overlay.Indicators);
        Assert.Equal(45f, arrow.Angle, 1);
        Assert.Equal(1f, arrow.Alpha, 1);
        overlay.AddIndicator(enemy.GameObject); // the same sender refreshes its arrow
        Assert.Single(overlay.Indicators);
        // Half the fade leaves an alpha near 0.5, with a band for frame steps. The next wait makes
        // 1.5 fades in all, when the arrow must be gone from the list, not just transparent.
        w.Seconds(overlay.fadeSeconds * 0.5f);
        Assert.InRange(overlay.Indicators[0].Alpha, 0.3f, 0.7f);
        w.Seconds(overlay.fadeSeconds);
        Assert.Empty(overlay.Indicators);
    }

    [Fact]
    public void The_typewriter_reveals_its_text_over_time_and_plays_again_from_the_start()
    {
        Label? label = null;
        TextTypewriter? fx = null;
        using var w = KitWorld.Start(() =>
        {
            var canvas = Ui.Canvas();
            label = Ui.Label(canvas.Transform, "Instructions", "Clear the yard of every enemy.", 32f, Vector2.Zero, new Vector2(800f, 60f));
            fx = label.GameObject.AddComponent<TextTypewriter>();
            fx.charactersPerSecond = 30f;
        });
        w.Frame();
        var text = "Clear the yard of every enemy.";
        fx!.Play();
        Assert.Equal("", label!.Text);
        w.Seconds(0.5f);
        // 30 characters a second for 0.5 s gives about 15 of the text's 30.
        Assert.InRange(label.Text.Length, 12, 16);
        Assert.StartsWith(label.Text, text);
        w.Seconds(1f);
        Assert.Equal(text, label.Text);
        Assert.False(fx.IsPlaying);
        // Playing again must blank the label at once yet still know the full text.
        fx.Play();
        Assert.Equal("", label.Text);
        Time.Scale = 0f; // real time: it runs while the game is paused
        w.Seconds(2f);
        Assert.Equal(text, label.Text);
    }
}
