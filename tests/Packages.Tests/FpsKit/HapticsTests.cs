/*
 * Checks the three outlets of a haptic pattern: a camera shake, a log line and a pad's rumble. A
 * recording Pad replaces the static rumble device, and the test fires one pattern before a pad is
 * connected and another after.
 */
using System.Numerics;
using Dustline.Engine;
using Dustline.Packages.FpsKit;
using Dustline.Packages.Haptics;

namespace Dustline.Packages.Tests.FpsKit;

public class HapticsTests
{
    private sealed class Pad : IRumbleDevice
    {
        public readonly List<(float low, float high, float seconds)> Calls = new();
        public void Rumble(float low, float high, float seconds) => Calls.Add((low, high, seconds));
    }

    [Fact]
    public void A_pattern_shakes_the_camera_writes_a_line_and_rumbles_a_pad_only_while_one_is_connected()
    {
        var pad = new Pad();
        // The device is static and outlives the test, so the finally block puts the old one back
        // even when an assertion fails. The world, declared inside the try, is disposed before
        // that.
        var saved = HapticFeedback.Rumble;
        HapticFeedback.Rumble = pad;
        try
        {
            PlayerBody? p = null;
            using var w = KitWorld.Start(() => p = KitBuilder.BuildPlayer(KitWorld.Catalog, Vector3.Zero, 0f));
            w.Frame();
            var shaker = p!.GetComponentInChildren<CameraShaker>()!;
            HapticFeedback.Failure();
            Assert.Contains(HapticFeedback.FailureLine, w.Game.Log.Lines);
            Assert.Empty(pad.Calls); // no pad
            w.Frames(3);
            Assert.True(shaker.IsShaking);
            Assert.NotEqual(Vector3.Zero, shaker.Transform.LocalPosition);
            w.Seconds(1f);
            Assert.False(shaker.IsShaking);
            // The camera must return exactly to its rest position, or repeated shakes would leave
            // it displaced.
            Assert.Equal(Vector3.Zero, shaker.Transform.LocalPosition);

            // Reporting a button as not pressed is enough to count as a connected pad, and it
            // triggers no action in the game.
            w.Input.SetPadButton(PadButton.South, false); // a pad is now connected
            w.Frame();
            HapticFeedback.MediumImpact();
            // A single call also shows that the earlier failure pattern was not held back and
            // played once the pad appeared.
            Assert.Single(pad.Calls);
            Assert.Contains(HapticFeedback.MediumImpactLine, w.Game.Log.Lines);
        }
        finally
        {
            HapticFeedback.Rumble = saved;
        }
    }
}
