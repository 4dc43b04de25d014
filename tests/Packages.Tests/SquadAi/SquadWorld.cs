using System.Numerics;
using Dustline.Engine;
using Dustline.Packages.FpsKit;
using Dustline.Packages.SquadAi;
using Dustline.Packages.Tests.FpsKit;

namespace Dustline.Packages.Tests.SquadAi;

/// <summary>Builds squad bots on the kit's test floor, with the grid baked.</summary>
internal static class SquadWorld
{
    /// <summary>Yaw that faces from <paramref name="from"/> toward <paramref name="to"/>.</summary>
    public static float YawToward(Vector3 from, Vector3 to)
    {
        var d = to - from;
        return MathF.Atan2(-d.X, -d.Z) * Mathx.Rad2Deg;
    }

    public static KitWorld Start(Action build, int seed = 1) => KitWorld.Start(() =>
    {
        build();
        KitWorld.Bake();
    }, seed);

    public static SquadBrain Bot(string name, Vector3 at, Vector3 facing, bool quiet = true)
    {
        var b = SquadBuilder.BuildBot(name, at, YawToward(at, facing));
        if (quiet) b.gun!.lowered = true;
        return b;
    }
}
