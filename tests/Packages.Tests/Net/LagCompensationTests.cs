/*
 * Tests HitHistory, which records where each figure's hit volumes were and casts shots against a
 * past moment. The order is the same throughout: Record stores poses with rising times, JudgeTime
 * turns the shooter's view time into the time to judge at, and Raycast tests the figures as they
 * stood then. A volume is a capsule given by two centres, a radius and a damage multiplier; with
 * both centres equal it is a sphere, used here for heads.
 */
using System.Numerics;
using Dustline.Packages.Net;

namespace Dustline.Packages.Tests.Net;

/// <summary>Rewound hits: a shot is judged against where the others were when its shooter saw them, within the cap.</summary>
public class LagCompensationTests
{
    /// <summary>
    /// A recent view is taken as it is, one too old is moved up to the cap, and one in the future
    /// or not a number becomes the present.
    /// </summary>
    [Theory]
    [InlineData(10.0, 9.9, 9.9)]
    [InlineData(10.0, 9.0, 10.0 - HitHistory.MaxRewindSeconds)]
    [InlineData(10.0, 10.5, 10.0)]
    [InlineData(10.0, double.NaN, 10.0)]
    public void A_shot_is_judged_at_the_shooters_view_within_the_cap(double now, double view, double judged) =>
        Assert.Equal(judged, HitHistory.JudgeTime(now, view), 9);

    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, -1f, 4.5f)]      // straight at the body
    [InlineData(0f, 1.6f, 0f, 0f, 0f, -1f, 4.7f)]    // over the top cap
    [InlineData(0.6f, 1f, 0f, 0f, 0f, -1f, null)]    // beside it
    [InlineData(0f, 1f, -5f, 0f, 0f, -1f, 0f)]       // starting inside
    [InlineData(0f, 1f, 0f, 0f, 0f, 1f, null)]       // facing away
    [InlineData(0f, 1f, 0f, 1f, 0f, 0f, null)]       // across, in front of it
    public void A_ray_meets_a_capsule_where_it_enters(float ox, float oy, float oz, float dx, float dy, float dz, float? expected)
    {
        // The capsule's surface starts 0.5 in front of z = -5, hence 4.5. A ray at height 1.6
        // passes 0.4 above the upper centre, where the cap is only 0.3 deep (0.3² + 0.4² = 0.5²),
        // hence 4.7.
        var body = new HitVolume(new Vector3(0f, 0f, -5f), new Vector3(0f, 1.2f, -5f), 0.5f, 1f);
        var d = body.Raycast(new Vector3(ox, oy, oz), Vector3.Normalize(new Vector3(dx, dy, dz)), 100f);
        if (expected is null) Assert.Null(d);
        else Assert.Equal(expected.Value, d!.Value, 2);
        // The same capsule with a range of 4, which ends before its surface at 4.5, so a hit
        // beyond the range must not be reported.
        Assert.Null(body.Raycast(new Vector3(ox, 0.6f, 0f), new Vector3(0f, 0f, -1f), 4f));
    }

    // Figure 1 walks right across the line of fire at 5 m/s: at x = 0 at t = 1.0 s, at x = 1 by t = 1.2 s.
    private static HitHistory Walker(out Vector3 origin, out Vector3 forward)
    {
        var h = new HitHistory(2, 2);
        for (var tick = 0; tick <= 90; tick++)
        {
            var t = tick / 60.0;
            var x = (float)(5 * (t - 1.0));
            h.Record(1, t, [new HitVolume(new(x, 0.3f, -10f), new(x, 1.3f, -10f), 0.3f, 1f), new HitVolume(new(x, 1.75f, -10f), new(x, 1.75f, -10f), 0.2f, 20f)]);
            // The shooter's own volumes lie near its line of fire, so these tests also depend on
            // figure 0 being left out of its own shots.
            h.Record(0, t, [new HitVolume(default, default, 0.3f, 1f), new HitVolume(default, default, 0.2f, 20f)]);
        }
        origin = new Vector3(0f, 1f, 0f);
        forward = new Vector3(0f, 0f, -1f);
        return h;
    }

    [Fact]
    public void A_shot_at_a_walker_hits_where_the_shooter_saw_it_and_misses_where_it_is_now()
    {
        var h = Walker(out var origin, out var forward);
        var now = 1.15;
        // At t = 1.0 the walker is at x = 0, and its body of radius 0.3 is met at 9.7 m. At 1.15
        // it is at x = 0.75 and clear of the ray. With the view 0.1 s past the cap it is judged at
        // 1.1, where x = 0.5 is clear too.
        var hit = h.Raycast(0, origin, forward, 50f, HitHistory.JudgeTime(now, 1.0));
        Assert.Equal(1, hit?.Figure);
        Assert.Equal(1f, hit!.Value.Multiplier);
        Assert.InRange(hit.Value.Distance, 9.6f, 9.8f);
        Assert.Null(h.Raycast(0, origin, forward, 50f, now));
        // A view older than the cap is judged at the cap: the walker had gone by then.
        Assert.Null(h.Raycast(0, origin, forward, 50f, HitHistory.JudgeTime(1.0 + HitHistory.MaxRewindSeconds + 0.1, 1.0)));
    }

    [Fact]
    public void Poses_between_records_are_interpolated_and_the_nearest_volume_is_the_one_hit()
    {
        var h = new HitHistory(2, 2);
        h.Record(1, 1.0, [new HitVolume(new(0f, 0f, -10f), new(0f, 1.3f, -10f), 0.3f, 1f), new HitVolume(new(0f, 1.75f, -10f), new(0f, 1.75f, -10f), 0.2f, 20f)]);
        h.Record(1, 2.0, [new HitVolume(new(2f, 0f, -10f), new(2f, 1.3f, -10f), 0.3f, 1f), new HitVolume(new(2f, 1.75f, -10f), new(2f, 1.75f, -10f), 0.2f, 20f)]);
        Span<HitVolume> pose = stackalloc HitVolume[2];
        // Halfway between the records at x = 0 and x = 2, so the pose lies at x = 1.
        Assert.True(h.PoseAt(1, 1.5, pose));
        Assert.Equal(1f, pose[0].A.X, 4);
        // The body ends at 1.3 + 0.3 = 1.6, so a ray at 1.75 can meet only the head, whose
        // multiplier is 20.
        var head = h.Raycast(0, new Vector3(1f, 1.75f, 0f), new Vector3(0f, 0f, -1f), 50f, 1.5);
        Assert.Equal(20f, head?.Multiplier);
        // A time before the first record gives the oldest pose, while a figure with no record, as
        // below, gives false.
        Assert.True(h.PoseAt(1, 0.5, pose));
        Assert.Equal(0f, pose[0].A.X);
        Assert.False(h.PoseAt(0, 1.5, pose));
    }

    [Fact]
    public void A_figure_dead_at_the_judged_time_cannot_be_hit_and_the_shooter_never_hits_itself()
    {
        var h = new HitHistory(2, 1);
        HitVolume[] at = [new HitVolume(new(0f, 0f, -5f), new(0f, 2f, -5f), 0.5f, 1f)];
        h.Record(1, 1.0, at);
        h.Record(1, 2.0, at, alive: false);
        h.Record(0, 1.0, [new HitVolume(new(0f, 0f, 0f), new(0f, 2f, 0f), 0.5f, 1f)]);
        // Between the two records the earlier one decides, so the figure still counts as alive at
        // 1.5. The ray starts inside the shooter's own capsule, and yet figure 1 is the one
        // reported.
        Assert.Equal(1, h.Raycast(0, new Vector3(0f, 1f, 0f), new Vector3(0f, 0f, -1f), 50f, 1.5)?.Figure);
        // After the last record its state holds on, so at 2.5 the figure is dead and the ray
        // passes through.
        Assert.Null(h.Raycast(0, new Vector3(0f, 1f, 0f), new Vector3(0f, 0f, -1f), 50f, 2.5));
    }
}
