/*
 * Runs the fixture through the window host's own loop instead of stepping frames by hand. The
 * test's driver is called back as the loop runs: it starts a sound on its second call, samples the
 * box on its tenth and then asks the host to stop, which lets Run return.
 */
using System.Numerics;
using Dustline.Desktop.Window;
using Dustline.Engine;
using Dustline.Engine.Hosting;
using Raylib_cs;

namespace Dustline.Desktop.Tests.Window;

public class HostedRendererTests
{
    [WindowFact]
    public void The_window_host_draws_the_scene_and_tracks_its_sounds()
    {
        using var rt = FixtureScene.Boot();
        var frames = 0;
        // Stays at zero unless the driver reaches its tenth call, and a zero red value fails the
        // check at the end.
        Raylib_cs.Color centre = default;
        var host = new WindowHost(rt, new GameFrameRenderer(null));
        host.AddDriver(new DelegateDriver(null, (r, _) =>
        {
            frames++;
            if (frames == 2) new GameObject("speaker").AddComponent<AudioSource>().PlayOneShot(SynthClips.Rifle);
            if (frames < 10) return;
            var image = Raylib.LoadImageFromScreen();
            var at = FixtureScene.Camera.WorldToScreenPoint(FixtureScene.BoxCentre + new Vector3(0, 0.2f, 0));
            centre = Raylib.GetImageColor(image, (int)at.X, image.Height - 1 - (int)at.Y);
            Raylib.UnloadImage(image);
            host.RequestStop(HostResult.Success);
        }));
        rt.TargetFrameRate = 0;

        var result = host.Run(_ => { });

        Assert.True(result.IsSuccess, result.Message);
        Assert.True(centre.R > 120 && centre.R > centre.G * 2, $"the hosted frame shows the red box, not {centre}");
        Assert.Equal(1, AudioScene.Of(rt).PlayCount("rifle"));
    }
}
