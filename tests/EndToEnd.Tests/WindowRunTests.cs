/*
 * Checks how a run without --headless starts and what it draws. With no usable display the program
 * must exit with code 2 and its fixed message; with one, it must save two screenshots, whose PNG
 * data the test unpacks itself to see that they are not blank.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Dustline.EndToEnd.Tests;

public class WindowRunTests
{
    /// <summary>No display named, or one named that does not answer (the window library would crash on it).</summary>
    [Theory]
    [InlineData(null)]
    [InlineData(":7319")]
    public void Without_a_display_a_window_run_says_to_use_headless_and_exits_2(string? display)
    {
        using var dir = new TempFolder();
        var run = DustlineProcess.Run(["--data-dir", dir.Path("data")],
            new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null });
        Assert.Equal(2, run.ExitCode);
        Assert.Equal(Dustline.Desktop.Window.WindowHost.NoDisplayMessage, run.Stderr.Trim());
    }

    [WindowFact]
    public void A_window_run_draws_the_scene_and_writes_screenshots()
    {
        using var dir = new TempFolder();
        // Scene 0 must still show at 0.5 s and scene 1 by 6 s, so the two pictures come from
        // different scenes.
        var script = dir.Write("window.txt", $"wait 0.5\nexpect scene == 0\nscreenshot {dir.Path("during.png")}\nwait 5.5\nexpect scene == 1\nquit\n");
        var run = DustlineProcess.Run(["--data-dir", dir.Path("data"), "--script", script, "--screenshot", dir.Path("end.png")]);
        Assert.True(run.ExitCode == 0, run.ToString());
        foreach (var shot in new[] { "during.png", "end.png" })
        {
            var (width, height, distinct) = Png(dir.Path(shot));
            Assert.Equal((1280, 720), (width, height));
            Assert.True(distinct > 16, $"{shot} looks blank ({distinct} distinct byte values)");
        }
    }

    /// <summary>A PNG's size and how many distinct byte values its image data holds (a flat image has few).</summary>
    private static (int width, int height, int distinct) Png(string path)
    {
        var bytes = File.ReadAllBytes(path);
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], bytes[..4]);
        // The 8-byte signature, the first chunk's length and its type take 16 bytes, so the width
        // stands at 16 and the height at 20, both big-endian.
        var width = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16));
        var height = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20));
        using var idat = new MemoryStream();
        for (var at = 8; at < bytes.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(at));
            // A PNG may split its compressed data over several IDAT chunks; they form one zlib
            // stream and are joined before unpacking.
            if (bytes.AsSpan(at + 4, 4).SequenceEqual("IDAT"u8)) idat.Write(bytes, at + 8, length);
            // Length, type and checksum take 4 bytes each around the data: a first chunk of 13
            // bytes moves the position from 8 to 33.
            at += 12 + length;
        }
        idat.Position = 0;
        using var inflated = new MemoryStream();
        using (var z = new ZLibStream(idat, CompressionMode.Decompress)) z.CopyTo(inflated);
        return (width, height, inflated.ToArray().Distinct().Count());
    }
}
