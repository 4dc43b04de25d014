/*
 * Build makes the whole level in one call: ground and streets, outer walls, city blocks, corner
 * towers, then street cover scattered by a fixed-seed generator. The helpers share one Palette and
 * place their pieces under a parent transform; houses, towers and vehicles get a root of their own
 * and are laid out around it. Boxes go through Solid, which adds a collider, or Flat, which does
 * not, so the choice between them decides what blocks movement. Ground level is y = 0, east is
 * positive X, and south, where the gate stands, is positive Z.
 */
using System.Numerics;
using Dustline.Engine;

namespace Dustline.Scenes;

/// <summary>
/// The campaign environment: a walled desert compound 250 units across, with a grid of streets, houses
/// with doors, interiors and flat roofs, a central square with a water tower, guard towers at the corners,
/// crates, vehicles and sandbag cover. Low-poly boxes and cylinders with generated textures.
/// </summary>
public static class CompoundBuilder
{
    /// <summary>
    /// Distance from the centre to the middle of each outer wall; with walls 2 thick the inner
    /// faces lie at 124. Ground, walls, towers and street lengths follow this value, but Streets,
    /// Blocks and the range of the scattered cover are fixed numbers and must be changed along with
    /// it.
    /// </summary>
    public const float Half = 125f;
    public const float WallHeight = 7f;

    /// <summary>Street centre lines, on both axes.</summary>
    public static readonly float[] Streets = [-90f, -30f, 30f, 90f];

    /// <summary>Block centres between the streets, on both axes.</summary>
    public static readonly float[] Blocks = [-60f, 0f, 60f];

    /// <summary>The compound's materials, from the look file.</summary>
    private sealed class Palette
    {
        public readonly Material Sand = Look("Sand");
        public readonly Material Road = Look("Road");
        public readonly Material Wall = Look("Wall");
        public readonly Material Plaster = Look("Plaster");
        public readonly Material Plaster2 = Look("Plaster2");
        public readonly Material Roof = Look("Roof");
        public readonly Material Floor = Look("Floor");
        /// <summary>
        /// The look name differs from the field: table, tower legs and platforms share the "Crate"
        /// look, so a change to it shows on them too.
        /// </summary>
        public readonly Material Wood = Look("Crate");
        public readonly Material Metal = Look("Metal");
        public readonly Material Olive = Look("Olive");
        public readonly Material Rust = Look("Rust");
        public readonly Material Tyre = Look("Tyre");
        public readonly Material Glass = Look("Glass");
        public readonly Material Sandbag = Look("Sandbag");
        public readonly Material Door = Look("Door");
        public readonly Material Cloth = Look("Awning");
    }

    /// <summary>
    /// Called by Palette's field initialisers, so each new Palette repeats the lookups; Build makes
    /// one and hands it down.
    /// </summary>
    private static Material Look(string name) => LookFile.Shipped.Material(name);

    /// <summary>Builds the compound under a new root named "Campaign Environment".</summary>
    public static GameObject Build()
    {
        var p = new Palette();
        var root = new GameObject("Campaign Environment");
        var t = root.Transform;

        // One unit thick and centred at -0.5, which puts the top face at y = 0, the level the rest
        // is measured from. It is 310 wide, reaching 30 beyond the walls on each side.
        Solid(t, "Ground", p.Sand, new Vector3(0f, -0.5f, 0f), new Vector3(2 * Half + 60f, 1f, 2 * Half + 60f));
        DistantHills.Build(t, Vector3.Zero, Half + 15f, p.Sand, seed: 20261226, scale: 1.2f);
        foreach (var s in Streets)
        {
            Flat(t, $"Street X {s}", p.Road, new Vector3(s, 0.01f, 0f), new Vector3(9f, 0.02f, 2 * Half - 10f));
            // Raised 0.002 above the crossing strips, so where two streets meet their top faces
            // (0.020 and 0.022) do not share a plane and flicker.
            Flat(t, $"Street Z {s}", p.Road, new Vector3(0f, 0.012f, s), new Vector3(2 * Half - 10f, 0.02f, 9f));
        }

        BuildWalls(t, p);
        var index = 0;
        foreach (var bx in Blocks)
            foreach (var bz in Blocks)
            {
                // The exact float comparison works because the centre block is the literal 0f.
                // Skipping before index++ keeps the house numbers unbroken, 1 to 8.
                if (bx == 0f && bz == 0f) { BuildSquare(t, p); continue; }
                BuildHouse(t, p, index++, new Vector3(bx, 0f, bz));
            }

        for (var c = 0; c < 4; c++)
        {
            // The low bit of c picks west or east, and c < 2 picks north: c = 1 gives (119, -119),
            // the north-east corner. The 6-unit inset keeps the 4.8-wide tower roof clear of the
            // wall.
            var x = (c % 2 == 0 ? -1f : 1f) * (Half - 6f);
            var z = (c < 2 ? -1f : 1f) * (Half - 6f);
            BuildTower(t, p, $"Guard Tower {c + 1}", new Vector3(x, 0f, z));
        }

        // Cover along the streets: crates, sandbags and vehicles, off the street centre lines.
        var rng = new Random(20261222);
        for (var i = 0; i < 36; i++)
        {
            // Parity ties direction to kind: even i, the crates, go on streets running along Z,
            // while odd i, sandbags and vehicles, go on streets running along X.
            var onX = i % 2 == 0;
            // A street is 9 wide, so 3.2 off its centre line keeps even a 2.2-wide vehicle on the
            // road (2.1 to 4.3) with the middle free. The order and number of rng calls fix the
            // layout: one more or fewer moves the cover placed after it.
            var line = Streets[rng.Next(Streets.Length)] + (rng.Next(2) == 0 ? -3.2f : 3.2f);
            var along = -100f + (float)rng.NextDouble() * 190f;
            var pos = onX ? new Vector3(line, 0f, along) : new Vector3(along, 0f, line);
            // Tested after the random draws, so a rejected spot leaves the later positions
            // unchanged. Its number is skipped too, which leaves gaps in the names.
            if (NearCrossing(pos)) continue;
            switch (i % 4)
            {
                // The second crate starts at y = 1.2, the height of the first, so the two sizes
                // must be changed together.
                case 0: Crate(t, p, $"Crate {i}", pos, 1.2f); Crate(t, p, $"Crate {i}b", pos + new Vector3(0f, 1.2f, 0f), 1.0f); break;
                case 1: Sandbags(t, p, $"Sandbags {i}", pos, onX); break;
                case 2: Crate(t, p, $"Crate {i}", pos, 1.4f); break;
                // This case sees i = 3, 7, 11 and so on; i % 8 == 3 takes every other one, so 3 is
                // olive, 7 is rust and 11 is olive again.
                default: Vehicle(t, p, $"Vehicle {i}", pos, onX ? 0f : 90f, i % 8 == 3 ? p.Olive : p.Rust); break;
            }
        }
        return root;
    }

    private static bool NearCrossing(Vector3 pos)
    {
        // A crossing counts as a 16 by 16 square around each pair of street lines. At x = 33.2, z
        // = 95 is rejected (5 from 90) and z = 99 is kept (9 away). A 4.6-long vehicle 8 away
        // still ends 5.7 from the line, outside the 4.5 half-width of the crossing street.
        foreach (var a in Streets)
            foreach (var b in Streets)
                if (MathF.Abs(pos.X - a) < 8f && MathF.Abs(pos.Z - b) < 8f) return true;
        return MathF.Abs(pos.X) < 10f && pos.Z > 95f; // the start area by the south gate
    }

    private static void BuildWalls(Transform t, Palette p)
    {
        const float thick = 2f;
        var y = WallHeight * 0.5f;
        // Longer than the side walls by one thickness, so it closes both northern corners.
        Solid(t, "Wall North", p.Wall, new Vector3(0f, y, -Half), new Vector3(2 * Half + thick, WallHeight, thick));
        Solid(t, "Wall West", p.Wall, new Vector3(-Half, y, 0f), new Vector3(thick, WallHeight, 2 * Half));
        Solid(t, "Wall East", p.Wall, new Vector3(Half, y, 0f), new Vector3(thick, WallHeight, 2 * Half));
        // South wall with the gate the player comes in by.
        var side = (2 * Half - 12f) * 0.5f;
        // Each half is (250 - 12) / 2 = 119 long, here from x = -125 to -6. The gate width of 12
        // is repeated in side, the lintel and the gate, so change all of them together.
        Solid(t, "Wall South West", p.Wall, new Vector3(-Half + side * 0.5f, y, Half), new Vector3(side, WallHeight, thick));
        Solid(t, "Wall South East", p.Wall, new Vector3(Half - side * 0.5f, y, Half), new Vector3(side, WallHeight, thick));
        // Spans y = 5.5 to 7, flush with the top of the walls.
        Solid(t, "Gate Lintel", p.Wall, new Vector3(0f, WallHeight - 0.75f, Half), new Vector3(12f, 1.5f, thick));
        // Has a collider, so it closes the opening; it stands just outside the wall's outer face
        // at z = 126.
        Solid(t, "Gate", p.Metal, new Vector3(0f, 2.5f, Half + 1.5f), new Vector3(12f, 5f, 0.4f));
    }

    private static void BuildHouse(Transform parent, Palette p, int index, Vector3 centre)
    {
        var house = new GameObject($"House {index + 1}", parent).Transform;
        house.LocalPosition = centre;
        // Sizes cycle 26, 23, 20 while height and plaster alternate, so the combination repeats
        // after six houses: House 7 matches House 1.
        var size = 26f - index % 3 * 3f;
        var height = index % 2 == 0 ? 9f : 6f;
        var half = size * 0.5f;
        var wall = index % 2 == 0 ? p.Plaster : p.Plaster2;
        const float th = 0.6f;
        const float door = 3f;
        const float doorHeight = 3.4f;

        // The edge ends 0.1 short of the wall's centre line, which hides it inside the 0.6-thick
        // wall.
        Flat(house, "Floor", p.Floor, new Vector3(0f, 0.03f, 0f), new Vector3(size - 0.2f, 0.04f, size - 0.2f));
        // Doors face the nearest street: north and south on every house, plus east or west.
        WallWithDoor(house, "Wall South", wall, p, new Vector3(0f, 0f, half), size, height, th, door, doorHeight, alongX: true);
        WallWithDoor(house, "Wall North", wall, p, new Vector3(0f, 0f, -half), size, height, th, door, doorHeight, alongX: true);
        if (index % 2 == 0)
        {
            WallWithDoor(house, "Wall East", wall, p, new Vector3(half, 0f, 0f), size, height, th, door, doorHeight, alongX: false);
            Solid(house, "Wall West", wall, new Vector3(-half, height * 0.5f, 0f), new Vector3(th, height, size));
        }
        else
        {
            WallWithDoor(house, "Wall West", wall, p, new Vector3(-half, 0f, 0f), size, height, th, door, doorHeight, alongX: false);
            Solid(house, "Wall East", wall, new Vector3(half, height * 0.5f, 0f), new Vector3(th, height, size));
        }
        Solid(house, "Roof", p.Roof, new Vector3(0f, height + 0.25f, 0f), new Vector3(size + 1f, 0.5f, size + 1f));
        // Starts at height + 0.5, the top of the roof slab, and edges the north side only.
        Solid(house, "Parapet", wall, new Vector3(0f, height + 0.9f, -half), new Vector3(size, 0.8f, 0.4f));

        // Interior: an inner wall with an opening, a table and crates to hide behind.
        Solid(house, "Inner Wall A", wall, new Vector3(-half * 0.55f, height * 0.5f, -half * 0.2f), new Vector3(half * 0.9f, height, 0.4f));
        // The two inner walls run from 0.1 * half to the outer wall on either side, leaving a gap
        // of 0.2 * half in the middle: 2.6 in the largest house, 2 in the smallest.
        Solid(house, "Inner Wall B", wall, new Vector3(half * 0.55f, height * 0.5f, -half * 0.2f), new Vector3(half * 0.9f, height, 0.4f));
        Solid(house, "Table", p.Wood, new Vector3(half * 0.45f, 0.45f, half * 0.4f), new Vector3(2.4f, 0.9f, 1.2f));
        Crate(house, p, "Crate", new Vector3(-half * 0.6f, 0f, half * 0.6f), 1.2f);
        Crate(house, p, "Crate 2", new Vector3(-half * 0.6f, 0f, -half * 0.65f), 1.0f);

        // An awning over the south door.
        Flat(house, "Awning", p.Cloth, new Vector3(0f, doorHeight + 0.3f, half + 1.2f), new Vector3(door + 2f, 0.1f, 2.2f));
    }

    private static void WallWithDoor(Transform house, string name, Material wall, Palette p, Vector3 at, float length, float height, float th,
        float door, float doorHeight, bool alongX)
    {
        // For length 26 and door 3, each side piece is 11.5 long and centred 7.25 from the middle,
        // covering 1.5 to 13. The height must exceed doorHeight, or the piece over the door gets
        // no positive size.
        var side = (length - door) * 0.5f;
        Vector3 Size(float len, float h) => alongX ? new Vector3(len, h, th) : new Vector3(th, h, len);
        Vector3 Offset(float along, float y) => at + (alongX ? new Vector3(along, y, 0f) : new Vector3(0f, y, along));
        Solid(house, name + " Left", wall, Offset(-(door + side) * 0.5f, height * 0.5f), Size(side, height));
        Solid(house, name + " Right", wall, Offset((door + side) * 0.5f, height * 0.5f), Size(side, height));
        Solid(house, name + " Over Door", wall, Offset(0f, (height + doorHeight) * 0.5f), Size(door, height - doorHeight));
        // The open door leaf, turned against the wall.
        var leaf = Primitives.Create(PrimitiveType.Box, p.Door, Offset(door * 0.5f + 0.15f, doorHeight * 0.5f) + (alongX ? new Vector3(0f, 0f, 0.7f) : new Vector3(0.7f, 0f, 0f)),
            alongX ? new Vector3(0.12f, doorHeight, 1.4f) : new Vector3(1.4f, doorHeight, 0.12f), house, name + " Door");
        // The leaf stands at right angles to the wall, just beyond the door edge (1.59 to 1.71
        // against 1.5), so this collider leaves the full opening free. Its shift is always towards
        // positive Z or X, so it points outwards on south and east walls and inwards on north and
        // west ones.
        leaf.GameObject.AddComponent<BoxCollider>();
    }

    private static void BuildSquare(Transform parent, Palette p)
    {
        var sq = new GameObject("Central Square", parent).Transform;
        Flat(sq, "Paving", p.Road, new Vector3(0f, 0.02f, 0f), new Vector3(40f, 0.03f, 40f));
        // Water tower: four legs, a tank and a ladder.
        for (var i = 0; i < 4; i++)
        {
            var x = i % 2 == 0 ? -2.5f : 2.5f;
            var z = i < 2 ? -2.5f : 2.5f;
            Solid(sq, $"Tower Leg {i + 1}", p.Metal, new Vector3(x, 5f, z), new Vector3(0.4f, 10f, 0.4f));
        }
        // The legs end at y = 10, where a tank 4 high and centred at 12 rests on them.
        var tank = Primitives.Create(PrimitiveType.Cylinder, p.Rust, new Vector3(0f, 12f, 0f), new Vector3(7f, 4f, 7f), sq, "Water Tank");
        tank.GameObject.AddComponent<CapsuleCollider>();
        Solid(sq, "Well", p.Wall, new Vector3(12f, 0.6f, 10f), new Vector3(3f, 1.2f, 3f));
        Sandbags(sq, p, "Square Sandbags West", new Vector3(-12f, 0f, 6f), alongZ: true);
        Sandbags(sq, p, "Square Sandbags East", new Vector3(12f, 0f, -6f), alongZ: true);
        Crate(sq, p, "Market Crate 1", new Vector3(-8f, 0f, -12f), 1.2f);
        Crate(sq, p, "Market Crate 2", new Vector3(-6.5f, 0f, -12f), 1.0f);
        Flat(sq, "Market Awning", p.Cloth, new Vector3(-7f, 3f, -12f), new Vector3(6f, 0.1f, 3f));
    }

    private static void BuildTower(Transform parent, Palette p, string name, Vector3 at)
    {
        var tw = new GameObject(name, parent).Transform;
        tw.LocalPosition = at;
        for (var i = 0; i < 4; i++)
        {
            var x = i % 2 == 0 ? -1.6f : 1.6f;
            var z = i < 2 ? -1.6f : 1.6f;
            Solid(tw, $"Leg {i + 1}", p.Wood, new Vector3(x, 4f, z), new Vector3(0.35f, 8f, 0.35f));
        }
        Solid(tw, "Platform", p.Wood, new Vector3(0f, 8.1f, 0f), new Vector3(4.4f, 0.3f, 4.4f));
        // Stands on the platform's top at 8.25, along the north edge of every tower, since towers
        // are not turned to face their corner.
        Solid(tw, "Rail", p.Sandbag, new Vector3(0f, 8.7f, -2.1f), new Vector3(4.4f, 0.9f, 0.3f));
        Solid(tw, "Roof", p.Roof, new Vector3(0f, 10.8f, 0f), new Vector3(4.8f, 0.25f, 4.8f));
    }

    /// <summary>
    /// Takes the point under the crate and lifts the box by half its size, so callers pass ground
    /// level or the top of another crate.
    /// </summary>
    private static void Crate(Transform parent, Palette p, string name, Vector3 at, float size) =>
        Solid(parent, name, p.Wood, at + new Vector3(0f, size * 0.5f, 0f), new Vector3(size));

    private static void Sandbags(Transform parent, Palette p, string name, Vector3 at, bool alongZ)
    {
        var size = alongZ ? new Vector3(0.9f, 1.1f, 4f) : new Vector3(4f, 1.1f, 0.9f);
        Solid(parent, name, p.Sandbag, at + new Vector3(0f, 0.55f, 0f), size);
    }

    private static void Vehicle(Transform parent, Palette p, string name, Vector3 at, float yaw, Material body)
    {
        var v = new GameObject(name, parent).Transform;
        v.LocalPosition = at;
        v.LocalEulerAngles = new Vector3(0f, yaw, 0f);
        Solid(v, "Body", body, new Vector3(0f, 1.0f, 0f), new Vector3(2.2f, 1.2f, 4.6f));
        Solid(v, "Cab", body, new Vector3(0f, 2.0f, -0.6f), new Vector3(2.0f, 0.9f, 2.0f));
        // Set just proud of the cab's face at z = -1.6 so it is not buried in it; the vehicle's
        // front is therefore negative Z. Neither it nor the wheels get a collider here, so Body
        // and Cab do the blocking.
        Primitives.Create(PrimitiveType.Box, p.Glass, new Vector3(0f, 2.05f, -1.62f), new Vector3(1.8f, 0.6f, 0.05f), v, "Windscreen");
        for (var i = 0; i < 4; i++)
        {
            var wheel = Primitives.Create(PrimitiveType.Cylinder, p.Tyre, new Vector3(i % 2 == 0 ? -1.1f : 1.1f, 0.45f, i < 2 ? -1.5f : 1.5f),
                new Vector3(0.9f, 0.3f, 0.9f), v, $"Wheel {i + 1}");
            // Tips the cylinder's upright axis over to lie along X, like an axle.
            wheel.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        }
    }

    /// <summary>A box that draws and blocks.</summary>
    public static MeshRenderer Solid(Transform parent, string name, Material m, Vector3 at, Vector3 size)
    {
        var r = Primitives.Create(PrimitiveType.Box, m, at, size, parent, name);
        r.GameObject.AddComponent<BoxCollider>();
        return r;
    }

    /// <summary>
    /// Adds no collider, so roads, floors and paving leave no raised edge to catch on, with the
    /// ground box carrying whatever stands there, and awnings do not block.
    /// </summary>
    private static MeshRenderer Flat(Transform parent, string name, Material m, Vector3 at, Vector3 size) =>
        Primitives.Create(PrimitiveType.Box, m, at, size, parent, name);
}
