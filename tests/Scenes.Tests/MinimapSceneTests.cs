/*
 * Starts mission 5 in the gameplay scene and checks its minimap in two stages. The first compares
 * the map's outline footprints with the colliders of "House 1" in world units. The second opens
 * the full map with the M key, lays out the UI and compares the wall images with screen positions
 * worked out from the map's world bounds.
 */
using System.Numerics;
using Dustline.Engine;
using Dustline.Packages.FpsKit;

namespace Dustline.Scenes.Tests;

/// <summary>The minimap of the real compound: its outline is the compound's walls and houses, drawn where they stand.</summary>
public sealed class MinimapSceneTests
{
    [Fact]
    public void A_houses_walls_appear_at_their_pixels_on_the_full_map_with_its_door_open_and_its_roof_left_out()
    {
        using var f = new GameplayFixture(5);
        f.CloseInstructions();
        f.Seconds(0.5f);
        var map = f.Game.Get<Minimap>();
        var house = Objects.FindAllOfType<Transform>().First(t => t.GameObject.Name == "House 1");
        BoxCollider Part(string name) => house.GameObject.GetComponentsInChildren<BoxCollider>().First(b => b.GameObject.Name == name);
        // A part counts as drawn when a footprint is centred on its world x and z to within 0.01;
        // height plays no part.
        bool InOutline(BoxCollider b) => map.Outline.Any(fp =>
            Vector2.Distance(fp.Centre, new Vector2(b.Transform.Position.X, b.Transform.Position.Z)) < 0.01f);

        Assert.True(InOutline(Part("Wall North Left")));
        Assert.True(InOutline(Part("Wall South Left")) && InOutline(Part("Wall South Right")));
        Assert.False(InOutline(Part("Wall South Over Door")));
        Assert.False(InOutline(Part("Roof")));
        Assert.DoesNotContain(map.Outline, fp => fp.Size.X > 200f && fp.Size.Y > 200f); // the ground

        f.Game.Runtime.GetSystem<InputSystem>()!.Injected.PressKey(Key.M);
        f.Game.Frames(2);
        var ui = f.Game.Runtime.GetSystem<UiSystem>()!;
        ui.Layout();
        var view = map.full!.ScreenRect;
        var east = Part("Wall North Left").Transform.Position;
        // The mapping is linear: a point midway between worldMin and worldMax lands mid-view. The
        // Y of these bounds holds world z.
        var span = map.worldMax - map.worldMin;
        var expected = new Vector2(
            view.X + (east.X - map.worldMin.X) / span.X * view.Width,
            view.Y + (east.Z - map.worldMin.Y) / span.Y * view.Height); // screen y grows southward, as z does
        var walls = map.full.GameObject.GetComponentsInChildren<Image>()
            .Where(i => i.Enabled && i.GameObject.Name == "Wall").Select(i => i.RectTransform.ScreenRect).ToList();
        Assert.Contains(walls, r => Vector2.Distance(r.Center, expected) < 1f);
        // One pixel of slack allows for rounding at the edges.
        Assert.All(walls, r => Assert.True(r.X >= view.X - 1f && r.XMax <= view.XMax + 1f && r.Y >= view.Y - 1f && r.YMax <= view.YMax + 1f));
    }
}
