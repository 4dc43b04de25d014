using System.Numerics;
using Dustline.Engine;
using Dustline.Game;

namespace Dustline.Scenes.Tests;

/// <summary>The low hills round the compound and the arena: past the walls, risen above them, and nothing to walk into.</summary>
public sealed class DistantHillsTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(MissionRules.TdmMission)]
    public void The_hills_stand_outside_every_play_area_rise_over_its_walls_and_collide_with_nothing(int mission)
    {
        using var f = new GameplayFixture(mission);
        var hills = f.Game.FindAll<MeshRenderer>(includeInactive: true).Where(r => r.GameObject.Name == DistantHills.Name).ToList();
        (Vector3 Centre, float X, float Z)[] areas =
        [
            (Vector3.Zero, CompoundBuilder.Half + 1f, CompoundBuilder.Half + 1f),
            (TdmArenaBuilder.Centre, TdmArenaBuilder.HalfWidth + 1f, TdmArenaBuilder.HalfLength + 1f),
        ];
        // The team match is played in the arena, every other mission in the compound: each has its hills.
        var played = mission == MissionRules.TdmMission ? areas[1].Centre : areas[0].Centre;
        Assert.Contains(hills, r => Vector3.Distance(r.Transform.Position, played) < 1f);
        foreach (var r in hills)
        {
            Assert.Empty(r.GameObject.GetComponentsInChildren<Collider>(includeInactive: true));
            var world = r.Transform.LocalToWorld;
            var area = areas.Single(a => Vector3.Distance(a.Centre, r.Transform.Position) < 1f);
            var top = float.MinValue;
            foreach (var s in r.Mesh.SubMeshes)
                for (var v = 0; v < s.VertexCount; v++)
                {
                    var p = Vector3.Transform(new Vector3(s.Positions[v * 3], s.Positions[v * 3 + 1], s.Positions[v * 3 + 2]), world);
                    top = MathF.Max(top, p.Y);
                    if (p.Y <= 0f) continue;   // below the ground: the mounds' sunk feet
                    var d = p - area.Centre;
                    Assert.False(MathF.Abs(d.X) < area.X && MathF.Abs(d.Z) < area.Z, $"a hill rises at {p}, inside the play area");
                }
            Assert.True(top > CompoundBuilder.WallHeight + 5f, $"the hills top out at {top} m");
        }
    }
}
