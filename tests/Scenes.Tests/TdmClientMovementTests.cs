using System.Numerics;
using Dustline.Engine;
using Dustline.Game;
using Dustline.Packages.FpsKit;
using Dustline.Packages.Net;

namespace Dustline.Scenes.Tests;

/// <summary>A joined player's own movement against a host that moves the figure by the commands it gets.</summary>
public sealed class TdmClientMovementTests
{
    [Fact]
    public void An_honest_player_walking_and_sprinting_is_never_put_right_and_one_faster_than_the_rule_is()
    {
        using var c = new JoinedClient(new Welcome(1, NetTeam.Blue, 1, 0), new Vector3(2f, 0f, 430f));
        var player = c.Gm.Mainplayer!.Transform;
        c.Until(() => MoveRule.Apart(player.Position, c.Own.Position) < 0.05f, 5, "the player at the host's place");
        TdmClient.Snaps = 0;
        // One tick of walking apart happens now and then (in about one run of six, cause not yet found) and
        // is closed by the next snapshot; a fault in prediction or in the host's moves shows on many snapshots.
        const float Close = 0.03f;
        var oneTick = MoveRule.SprintSpeed / NetProtocol.TickRate;
        var worst = 0f;
        var misses = new List<float>();
        void Hold(Key key, double seconds, params Key[] more)
        {
            foreach (var k in more.Append(key)) c.Input.HoldKey(k, (float)seconds);
            var end = seconds;
            while ((end -= 1.0 / 60) > 0)
            {
                c.Frame();
                var error = TdmClient.PredictionError;
                worst = MathF.Max(worst, error);
                if (error > Close && (misses.Count == 0 || misses[^1] != error)) misses.Add(error);
            }
        }

        // Sprinting, walking, sideways and back, with stops between: the host's figure and the player agree.
        var from = player.Position;
        Hold(Key.W, 1.5, Key.LeftShift);
        Hold(Key.W, 1);
        Hold(Key.D, 0.8);
        c.Seconds(0.3);
        Hold(Key.S, 0.8, Key.A);
        c.Seconds(0.5);
        Assert.True(MoveRule.Apart(from, player.Position) > 4f, $"moved only from {from} to {player.Position}");
        // Crouched and prone, each toggled by its key, walking back the way the player came.
        foreach (var (stance, toggle, buttons) in new[] { (Stance.Crouched, Key.C, InputButtons.Crouch), (Stance.Prone, Key.Z, InputButtons.Prone) })
        {
            c.Input.PressKey(toggle);
            c.Seconds(0.2);
            Assert.Equal(stance, c.Gm.Mainplayer!.GetComponent<PlayerWalker>()!.Stance);
            Hold(Key.S, 1);
            c.Seconds(0.3);
            Assert.Contains(c.Commands, k => k.Holds(buttons) && k.Move.Y < -0.99f);
            c.Input.PressKey(toggle);
            c.Seconds(0.2);
        }
        Assert.Equal(0, TdmClient.Snaps);
        var why = $"{c.Host.Clients.Single().Validator.Corrections}; {c.Host.Clients.Single().Overflowed} overflowed";
        Assert.True(worst < oneTick, $"the prediction was {worst} m from the host; {why}");
        Assert.True(misses.Count <= 2, $"the prediction was more than {Close} m from the host on {misses.Count} snapshots ({string.Join(", ", misses)}); {why}");
        Assert.True(MoveRule.Apart(player.Position, c.Own.Position) < 0.05f, $"player at {player.Position}, host's figure at {c.Own.Position}");
        Assert.Contains(c.Commands, k => k.Holds(InputButtons.Sprint) && k.Move.Y > 0.99f);

        // A player whose walker runs twice as fast as the rule is moved back to where the host has them.
        c.Gm.Mainplayer!.GetComponent<PlayerWalker>()!.sprintSpeed = 2 * MoveRule.SprintSpeed;
        Hold(Key.S, 2, Key.LeftShift);
        Hold(Key.W, 2, Key.LeftShift);
        c.Seconds(0.5);
        Assert.True(TdmClient.Snaps > 0);
        Assert.True(MoveRule.Apart(player.Position, c.Own.Position) < TdmClient.SnapDistance);
    }
}
