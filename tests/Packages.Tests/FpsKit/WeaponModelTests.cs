/*
 * Checks the models weapons are drawn with and how they move and glow in play. The model test
 * compares the first-person and held meshes of each catalogue entry by colour, triangle count and
 * bounds. The play tests go through Start, which equips a weapon by preference and waits for it to
 * be ready, then Pull, which fires through the mouse button, and read the renderer or the
 * ViewModel frame by frame. Forward is -Z throughout, so a smaller Z lies nearer the muzzle.
 */
using System.Numerics;
using Dustline.Engine;
using Dustline.Packages.FpsKit;

namespace Dustline.Packages.Tests.FpsKit;

public class WeaponModelTests
{
    /// <summary>
    /// One row for each catalogue index, so a weapon added to the catalogue is tested with no
    /// change here.
    /// </summary>
    public static TheoryData<int> Slots()
    {
        var data = new TheoryData<int>();
        for (var i = 0; i < KitWorld.Catalog.Count; i++) data.Add(i);
        return data;
    }

    [Theory]
    [MemberData(nameof(Slots))]
    public void Every_weapon_of_the_file_has_a_first_and_a_third_person_model_in_its_own_colours(int slot)
    {
        var data = KitWorld.Catalog[slot];
        var (view, viewMaterials) = PartModels.Weapon(data);
        var (held, heldMaterials) = PartModels.Held(data);
        Assert.NotSame(view, held);
        Assert.True(viewMaterials.Length >= 2, $"{data.Id}: a first-person model in one colour reads as a silhouette");
        // The held model wears the weapon's colours and is the cheaper of the two, in draws and in triangles (figures hold it by the dozen).
        Assert.Subset(viewMaterials.Select(m => m.Color).ToHashSet(), heldMaterials.Select(m => m.Color).ToHashSet());
        Assert.True(held.TriangleCount < view.TriangleCount, $"{data.Id}: held {held.TriangleCount} triangles, view {view.TriangleCount}");
        // Both models point the same way from the same grip, and a gun's flash leaves its barrel's end.
        Assert.True(Holds(view.Bounds, Vector3.Zero) && Holds(held.Bounds, Vector3.Zero), $"{data.Id}: the grip at the origin");
        // Min.Z is the front end of each model. The held one may reach 5 cm further forward than
        // the view model or stop 10 cm short of it.
        Assert.InRange(held.Bounds.Min.Z, view.Bounds.Min.Z - 0.05f, view.Bounds.Min.Z + 0.1f);
        // The muzzle point may lie from 1 cm in front of the view model's tip to 3 cm behind it.
        // Kinds other than Gun are left out, as they have no barrel to match.
        if (data.Kind == WeaponKind.Gun) Assert.InRange(data.Muzzle.Z, view.Bounds.Min.Z - 0.01f, view.Bounds.Min.Z + 0.03f);
    }

    /// <summary>
    /// A box contains p when stretching it to include p changes neither corner. With Min.X = -1 and
    /// p.X = 0 the minimum stays -1 and passes; with Min.X = 0.2 it would become 0 and fail. A
    /// point on a face counts as inside.
    /// </summary>
    private static bool Holds(Aabb box, Vector3 p) => Vector3.Min(box.Min, p) == box.Min && Vector3.Max(box.Max, p) == box.Max;

    /// <summary>
    /// The preference is stored before the player is built, so that the weapon is chosen from it.
    /// The 1.5 s let the weapon come to hand before a test fires, and the caller disposes the
    /// world.
    /// </summary>
    private static (KitWorld world, PlayerBody player) Start(int equipped)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("equipedWeapon", equipped);
        PlayerBody? p = null;
        var w = KitWorld.Start(() => p = KitBuilder.BuildPlayer(KitWorld.Catalog, new Vector3(0f, 0.05f, 0f), 0f), prefs: prefs);
        w.Seconds(1.5f);
        return (w, p!);
    }

    /// <summary>The left button down for one frame (the shot leaves in it), then up.</summary>
    private static void Pull(KitWorld w)
    {
        w.Input.SetMouseButton(MouseButton.Left, true);
        w.Frame();
        w.Input.SetMouseButton(MouseButton.Left, false);
    }

    private static MeshRenderer ModelOf(PlayerWeapon weapon) => weapon.Transform.Find("Model")!.GameObject.GetComponent<MeshRenderer>()!;

    [Theory]
    [InlineData(0)] // carbine, automatic
    [InlineData(4)] // marksman rifle, a pull a shot
    public void A_shot_lights_the_weapon_for_the_frame_of_its_flash_then_the_weapon_wears_its_own_materials(int equipped)
    {
        var (w, player) = Start(equipped);
        // A using declaration cannot take a deconstructed tuple, so this second variable is what
        // disposes the world at the end of the test.
        using var _ = w;
        var weapon = player.GetComponentInChildren<WeaponInventory>()!.Current!;
        var model = ModelOf(weapon);
        // Kept by reference before the shot, so that Assert.Same below can tell the weapon's own
        // array from an equal copy.
        var own = model.Materials;
        var shots = PlayerWeapon.ShotsFired;
        Pull(w);
        Assert.Equal(shots + 1, PlayerWeapon.ShotsFired);
        Assert.True(weapon.muzzleFlash!.Enabled);
        Assert.Equal(own.Select(m => m.Color), model.Materials.Select(m => m.Color));
        Assert.All(model.Materials, m => Assert.True(m.Emission.R > 0.2f && m.Emission.G > 0.1f, m.Name));
        // The weapon's own materials stay dark while the ones on the renderer glow, so the glow
        // must sit in separate Material objects. Writing it into the shared ones would light
        // everything else that wears them.
        Assert.All(own, m => Assert.Equal(Color.Black, m.Emission));
        w.Frame();
        Assert.Same(own, model.Materials);
        w.Frames(30);
        Assert.Same(own, model.Materials);
    }

    [Fact]
    public void A_look_the_game_puts_on_the_weapon_during_the_flash_stays_on()
    {
        var (w, player) = Start(0);
        using var _ = w;
        var model = ModelOf(player.GetComponentInChildren<WeaponInventory>()!.Current!);
        Pull(w);
        Material[] green = [new Material(new Color(0.3f, 0.95f, 0.4f))];
        // Set while the flash materials are still on. The test above sees the weapon's own
        // materials return one frame after the shot, so two frames cover that step, which must
        // leave a foreign array alone.
        model.Materials = green;
        w.Frames(2);
        Assert.Same(green, model.Materials);
    }

    [Fact]
    public void A_shot_kicks_the_weapon_back_and_up_and_the_reload_key_tilts_it_over_and_back_to_rest()
    {
        var (w, player) = Start(0);
        using var _ = w;
        var view = player.GetComponentInChildren<ViewModel>()!;
        var rest = view.Transform.LocalPosition;
        var restTurn = view.Transform.LocalRotation;
        var forward = Vector3.Transform(-Vector3.UnitZ, restTurn);

        Pull(w);
        w.Frames(2);
        // Local +Z points back towards the player, so a larger Z is recoil.
        Assert.True(view.Transform.LocalPosition.Z > rest.Z + 0.01f, "kicked back");
        Assert.True(Vector3.Transform(-Vector3.UnitZ, view.Transform.LocalRotation).Y > forward.Y + 0.02f, "muzzle up");
        w.Seconds(0.5f);
        Assert.True(Vector3.Distance(rest, view.Transform.LocalPosition) < 0.002f, "settled");

        var weapon = player.GetComponentInChildren<WeaponInventory>()!.Current!;
        w.Input.SetKey(Key.R, true);
        w.Frame();
        w.Input.SetKey(Key.R, false);
        Assert.True(weapon.IsReloading);
        var rolls = new List<float>();
        var lows = new List<float>();
        while (weapon.IsReloading)
        {
            w.Frame();
            var up = Vector3.Transform(Vector3.UnitY, view.Transform.LocalRotation);
            // The roll in degrees, read from where the weapon's up axis points. Upright, up is (0,
            // 1) in X and Y and gives 0; up at (-0.5, 0.866) gives 30, so leaning towards -X
            // counts as positive.
            rolls.Add(MathF.Atan2(-up.X, up.Y) * 180f / MathF.PI);
            // Depth below the rest position in metres: positive while the weapon is dipped, so the
            // largest value is its lowest point.
            lows.Add(rest.Y - view.Transform.LocalPosition.Y);
        }
        Assert.True(rolls.Max() > 25f, $"rolled over {rolls.Max():0.0}°");
        Assert.True(lows.Max() > 0.05f, "dipped");
        // The magazine's slap: past its lowest the weapon jolts up and sinks again before it rights itself.
        var after = lows.Skip(lows.IndexOf(lows.Max())).ToList();
        // The smallest depth after the low point marks the top of the jolt. The last third is left
        // out because the weapon returns to rest there and would win with a depth near 0. For
        // depths 0.08, 0.04, 0.06, 0.05, 0.02, 0 the first four are searched, 0.04 is found, and
        // the later 0.06 passes as sinking again.
        var jolt = after.IndexOf(after.Take(after.Count * 2 / 3).Min());
        Assert.True(after.Skip(jolt).Max() > after[jolt] + 0.01f, "jolted by the slap");
        w.Seconds(0.2f);
        Assert.True(Vector3.Distance(rest, view.Transform.LocalPosition) < 0.002f, "back at rest");
        // The dot product of two unit quaternions is the cosine of half the angle between them, so
        // 0.9999 allows a tilt of about 1.6 degrees.
        Assert.True(Quaternion.Dot(restTurn, view.Transform.LocalRotation) > 0.9999f, "upright");
    }

    [Fact]
    public void A_figure_holds_the_third_person_model_of_the_files_figure_weapon()
    {
        CharacterFigure? figure = null;
        using var w = KitWorld.Start(() =>
            figure = KitBuilder.BuildFigure(new GameObject("Figure"), CharacterLook.Insurgent, (_, _) => { }));
        var gun = figure!.GunModel!.GetComponent<MeshRenderer>()!;
        var (mesh, materials) = PartModels.Held(WeaponCatalog.Shipped.FigureDefault);
        // Asking Held again must return the very mesh the figure wears, so figures with the same
        // weapon share one mesh. The materials are only compared element by element.
        Assert.Same(mesh, gun.Mesh);
        Assert.Equal(materials, gun.Materials);
    }
}
