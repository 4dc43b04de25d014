using System.Numerics;
using Dustline.Packages.Net;

namespace Dustline.Packages.Tests.Net;

/// <summary>The client's own figure ahead of the host, and the others shown smoothly behind it.</summary>
public class PredictionTests
{
    private const float Speed = 6f;

    private static Vector3 Step(Vector3 at, InputCommand c) =>
        at + new Vector3(c.Move.X, 0f, -c.Move.Y) * (Speed / NetProtocol.TickRate);

    private static ClientPrediction<Vector3> Prediction() => new(Vector3.Zero, Step, Vector3.Distance);

    private static InputCommand Forward(uint tick) => new(tick, 0, new Vector2(0f, 1f), 0f, 0f, InputButtons.None, 0);

    [Fact]
    public void A_right_prediction_is_kept_as_it_is_when_the_host_agrees()
    {
        var p = Prediction();
        for (uint t = 1; t <= 10; t++) p.Apply(Forward(t));
        var ahead = p.Current;
        // The host applied ticks 1 to 6 from the same start with the same rule.
        var host = Vector3.Zero;
        for (uint t = 1; t <= 6; t++) host = Step(host, Forward(t));
        Assert.Equal(ahead, p.Reconcile(6, host));
        Assert.Equal(0f, p.LastError);
        Assert.Equal(4, p.Pending);
    }

    [Fact]
    public void A_wrong_prediction_takes_the_hosts_state_and_replays_the_commands_it_has_not_applied()
    {
        var p = Prediction();
        for (uint t = 1; t <= 10; t++) p.Apply(Forward(t));
        // The host stopped the figure at a wall 0.3 m out after tick 6.
        var wall = new Vector3(0f, 0f, -0.3f);
        var now = p.Reconcile(6, wall);
        Assert.Equal(wall.Z - 4 * Speed / NetProtocol.TickRate, now.Z, 4);
        Assert.Equal(0.3f, p.LastError, 4);
        // A later acknowledgement that matches the replay finds no error.
        Assert.Equal(now, p.Reconcile(10, now));
        Assert.Equal(0f, p.LastError);
        Assert.Equal(0, p.Pending);
    }

    [Fact]
    public void A_state_with_speed_reconciles_on_the_kept_state_of_its_tick_also_when_the_same_tick_is_acknowledged_again()
    {
        // A figure that accelerates: the host sends only where it is, the speed at the tick is the prediction's.
        var p = new ClientPrediction<MoveState>(new MoveState(Vector3.Zero, Vector3.Zero), (s, c) => MoveRule.Step(s, c), (a, b) => Vector3.Distance(a.Position, b.Position));
        var host = new MoveState(Vector3.Zero, Vector3.Zero);
        for (uint t = 1; t <= 12; t++)
        {
            var c = Forward(t) with { Buttons = InputButtons.Sprint };
            p.Apply(c);
            if (t <= 8) host = MoveRule.Step(host, c);
        }
        for (var again = 0; again < 2; again++)
        {
            Assert.True(p.TryPredicted(8, out var kept));
            Assert.Equal(host.Velocity, kept.Velocity);
            p.Reconcile(8, kept with { Position = host.Position });
        }
        for (uint t = 9; t <= 12; t++) host = MoveRule.Step(host, Forward(t) with { Buttons = InputButtons.Sprint });
        Assert.Equal(host, p.Current);
        Assert.False(p.TryPredicted(3, out _));
    }

    [Fact]
    public void Unacknowledged_commands_are_kept_up_to_the_capacity()
    {
        var p = Prediction();
        for (uint t = 1; t <= ClientPrediction<Vector3>.Capacity + 30; t++) p.Apply(Forward(t));
        Assert.Equal(ClientPrediction<Vector3>.Capacity, p.Pending);
        var state = p.Reconcile(0, Vector3.Zero);
        Assert.Equal(-ClientPrediction<Vector3>.Capacity * Speed / NetProtocol.TickRate, state.Z, 3);
    }

    private static FigurePose At(float x, float yaw = 0f) => new(new Vector3(x, 0f, 0f), yaw, 0f);

    [Theory]
    [InlineData(1.025, 0.5f)]    // between two snapshots
    [InlineData(0.5, 0f)]        // before the first: the first
    [InlineData(1.1, 2f)]        // the newest
    [InlineData(1.15, 3f)]       // 50 ms past the newest: on at its speed
    [InlineData(2.0, 4f)]        // long past: no further than the extrapolation cap
    public void A_remote_figure_is_shown_between_its_snapshots(double time, float x)
    {
        var b = new InterpolationBuffer();
        b.Add(1.0, At(0f));
        b.Add(1.05, At(1f));
        b.Add(1.1, At(2f));
        b.Add(1.05, At(9f));     // late and out of order: ignored
        Assert.True(b.TrySample(time, out var pose));
        Assert.Equal(x, pose.Position.X, 3);
    }

    [Fact]
    public void Yaw_turns_the_short_way_and_a_respawn_jumps_rather_than_glides()
    {
        var b = new InterpolationBuffer();
        Assert.False(b.TrySample(1.0, out _));
        b.Add(1.0, At(0f, 350f));
        b.Add(1.1, At(0f, 10f));
        Assert.True(b.TrySample(1.05, out var mid));
        Assert.Equal(0f, mid.Yaw % 360f, 3);

        b.Add(1.2, At(50f), cut: true);
        b.Add(1.3, At(51f));
        Assert.True(b.TrySample(1.15, out var before));
        Assert.Equal(50f, before.Position.X);
    }

    [Fact]
    public void The_host_clock_follows_the_least_delayed_snapshot_and_drifts_back_slowly()
    {
        var c = new HostClock();
        Assert.False(c.Known);
        c.Observe(600, 100.05);     // host second 10 arrived 50 ms later by this clock's reading
        c.Observe(606, 100.2);      // 50 ms later than that: it pulls the clock back by only a share
        Assert.Equal(10.15 - 0.05 * HostClock.FollowShare, c.HostNow(100.2), 6);
        Assert.Equal(c.HostNow(100.2) - InterpolationBuffer.DelaySeconds, c.ViewTime(100.2), 6);
        // A host that has fallen behind by half a second is followed within a few seconds of snapshots.
        for (var i = 1; i <= 100; i++) c.Observe((uint)(606 + i * 3), 100.2 + 0.5 + i * 0.05);
        Assert.InRange(c.HostNow(105.7) - (606 + 300) / 60.0, -0.01, 0.01);
    }
}
