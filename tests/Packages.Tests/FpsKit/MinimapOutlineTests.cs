using System.Numerics;
using Dustline.Engine;
using Dustline.Packages.FpsKit;

namespace Dustline.Packages.Tests.FpsKit;

public class MinimapOutlineTests
{
    // A yard: the player at the origin facing north, a wall 8 m east and 6 m north of it, a long wall running
    // out of the small view's reach, a turned crate, and what the outline must leave out.
    // The enemies stand still; the map has drawn a couple of frames.
    private static KitWorld Yard(out Minimap map)
    {
        PlayerBody? p = null;
        NpcBrain? n = null, f = null;
        var w = KitWorld.Start(() =>
        {
            KitWorld.Floor();
            KitWorld.Wall(new Vector3(8f, 1.5f, -6f), new Vector3(4f, 3f, 0.4f), "House Wall");
            KitWorld.Wall(new Vector3(-20f, 1.5f, 0f), new Vector3(0.5f, 3f, 80f), "Long Wall");
            KitWorld.Wall(new Vector3(-6f, 0.6f, 6f), new Vector3(2f, 1.2f, 2f), "Crate").Transform.EulerAngles = new Vector3(0f, 30f, 0f);
            KitWorld.Wall(new Vector3(0f, 0.05f, 10f), new Vector3(6f, 0.1f, 6f), "Rug");
            var trigger = KitWorld.Wall(new Vector3(5f, 1f, 5f), new Vector3(2f, 2f, 2f), "Trigger");
            trigger.GetComponent<BoxCollider>()!.IsTrigger = true;
            var barrel = KitWorld.Wall(new Vector3(-5f, 1f, -5f), new Vector3(1f, 2f, 1f), "Barrel");
            barrel.AddComponent<Rigidbody>();
            p = KitBuilder.BuildPlayer(KitWorld.Catalog, new Vector3(0f, 0.02f, 0f), 0f);
            KitBuilder.BuildOverlays(p, new Vector2(-50f, -50f), new Vector2(50f, 50f));
            n = KitBuilder.BuildNpc("Near", new Vector3(-10f, 0f, -10f), 0f, NpcDifficulty.Recruit, CharacterLook.Insurgent, p);
            f = KitBuilder.BuildNpc("Far", new Vector3(45f, 0f, 0f), 0f, NpcDifficulty.Recruit, CharacterLook.Insurgent, p);
        });
        n!.Enabled = f!.Enabled = false;
        w.Frames(2);
        map = w.Get<Minimap>();
        return w;
    }

    private static List<Image> Shown(RectTransform view, string name) =>
        view.GameObject.GetComponentsInChildren<Image>().Where(i => i.Enabled && i.GameObject.ActiveInHierarchy && i.GameObject.Name == name).ToList();

    [Fact]
    public void The_outline_holds_the_standing_static_solids_only()
    {
        using var w = Yard(out var map);
        var outline = map.Outline.OrderBy(f => f.Centre.X).ToList();
        Assert.Equal(3, outline.Count);
        Assert.Equal(new Vector2(-20f, 0f), outline[0].Centre);
        Assert.Equal(new Vector2(-6f, 6f), outline[1].Centre);
        Assert.Equal(30f, outline[1].Yaw, 2);
        Assert.False(outline[1].AxisAligned);
        Assert.Equal(new Vector2(8f, -6f), outline[2].Centre);
        Assert.Equal(new Vector2(4f, 0.4f), outline[2].Size);
    }

    // Places are in the view's reference units from its centre, y up (north).
    [Fact]
    public void Walls_and_markers_sit_at_their_places_on_the_small_view_and_stay_inside_it()
    {
        using var w = Yard(out var map);
        var view = map.small!;
        var half = view.SizeDelta * 0.5f;
        var perMetre = half.X / map.smallRange;

        var walls = Shown(view, "Wall").Select(i => i.RectTransform).ToList();
        Assert.Equal(3, walls.Count);
        // The house wall: 8 m east, 6 m north of the player, 4 m by 0.4 m.
        var house = walls.Single(r => MathF.Abs(r.SizeDelta.X - 4f * perMetre) < 0.01f);
        Assert.Equal(new Vector2(8f, 6f) * perMetre, house.AnchoredPosition);
        Assert.Equal(0.4f * perMetre, house.SizeDelta.Y, 3);
        // The long wall 20 m west runs past the view's top and bottom: it is cut at the view's edge.
        var along = walls.Single(r => MathF.Abs(r.AnchoredPosition.X + 20f * perMetre) < 0.01f);
        Assert.Equal(view.SizeDelta.Y, along.SizeDelta.Y, 3);
        Assert.Equal(0f, along.AnchoredPosition.Y, 3);
        // The crate keeps its turn.
        Assert.Contains(walls, r => MathF.Abs(r.Rotation - 30f) < 0.1f);

        var enemies = Shown(view, "Marker").Where(m => m.Color == new Color(0.95f, 0.2f, 0.15f)).Select(m => m.RectTransform).ToList();
        Assert.Equal(2, enemies.Count);
        // The near enemy sits where it stands (10 m west, 10 m north); the far one, 45 m east, is pinned inside the right edge.
        Assert.Contains(enemies, r => Vector2.Distance(r.AnchoredPosition, new Vector2(-10f, 10f) * perMetre) < 0.01f);
        Assert.Contains(enemies, r => r.AnchoredPosition.X < half.X && r.AnchoredPosition.X > half.X - 12f && MathF.Abs(r.AnchoredPosition.Y) < 0.01f);
    }

    [Fact]
    public void The_full_view_draws_every_footprint_and_new_bounds_read_the_outline_again()
    {
        using var w = Yard(out var map);
        w.Input.PressKey(Key.M);
        w.Frames(2);
        Assert.Equal(3, Shown(map.full!, "Wall").Count);
        map.SetBounds(new Vector2(0f, -10f), new Vector2(20f, 10f));
        w.Frames(2);
        Assert.Equal(new Vector2(8f, -6f), Assert.Single(map.Outline).Centre);
        Assert.Single(Shown(map.full!, "Wall"));
    }
}
