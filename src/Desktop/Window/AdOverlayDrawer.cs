/*
 * Asks the ad network's overlay for its layout at the given window size and paints from that,
 * keeping no state of its own. Draw goes through the banner slots first and the full-screen slot
 * last, so the latter lies on top. Both look up their creative in CreativeCatalogue and leave its
 * picture to AdCreativeDrawer; the full-screen path then adds the reward bar and close control.
 */
using System.Numerics;
using Dustline.Engine;
using Dustline.Packages.Ads;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Dustline.Desktop.Window;

/// <summary>Draws the ad network's overlay: the banners' creatives, then a full-screen creative with its close button and progress.</summary>
internal sealed class AdOverlayDrawer
{
    public void Draw(GameRuntime runtime, Font font, int width, int height)
    {
        // With no ad network or no overlay there is nothing to draw.
        if (runtime.GetSystem<AdNetwork>()?.Overlay is not { } overlay) return;
        var frame = overlay.Layout(width, height);
        var banners = frame.Banners;
        for (var i = 0; i < banners.Count; i++) DrawBanner(font, banners[i], frame.Scale); // no boxed enumerator a frame
        if (frame.FullScreen is { } full) DrawFullScreen(font, full, frame.Scale);
    }

    /// <summary>
    /// Banners pass zero seconds, so an animated layout would stay at its first moment here.
    /// </summary>
    private static void DrawBanner(Font font, BannerSlot b, float scale) =>
        AdCreativeDrawer.Draw(font, CreativeCatalogue.For(b.Format, b.Creative, b.IsTestAd), ToRect(b.Rect), scale, 0);

    private static void DrawFullScreen(Font font, FullScreenSlot ad, float scale)
    {
        AdCreativeDrawer.Draw(font, CreativeCatalogue.For(ad.Format, ad.Creative, ad.IsTestAd), ToRect(ad.Screen), scale, ad.ElapsedSeconds);

        if (ad.ProgressBar is { } barRect)
        {
            var bar = ToRect(barRect);
            Raylib.DrawRectangleRec(bar, new Color(255, 255, 255, 60));
            Raylib.DrawRectangleRec(bar with { Width = bar.Width * Math.Clamp(ad.Progress, 0f, 1f) }, new Color(250, 200, 40, 255));
            // The cast drops the fraction, so 1.9 seconds elapsed shows 4. The count stops at 0
            // until RewardEarned changes the note.
            var note = ad.RewardEarned ? "Reward earned" : $"Reward in {Math.Max(0, 5 - (int)ad.ElapsedSeconds)} s";
            DrawCentred(font, note, new Vector2(bar.X + bar.Width / 2, bar.Y - 28 * scale), 30f * scale, Color.White);
        }

        var close = ToRect(ad.CloseButton);
        if (ad.CloseButtonAvailable)
        {
            Raylib.DrawRectangleRec(close, new Color(0, 0, 0, 170));
            Raylib.DrawRectangleLinesEx(close, 2f * scale, Color.White);
            var inset = close.Width * 0.28f;
            Raylib.DrawLineEx(new Vector2(close.X + inset, close.Y + inset), new Vector2(close.X + close.Width - inset, close.Y + close.Height - inset), 4f * scale, Color.White);
            Raylib.DrawLineEx(new Vector2(close.X + close.Width - inset, close.Y + inset), new Vector2(close.X + inset, close.Y + close.Height - inset), 4f * scale, Color.White);
        }
        else
        {
            // Rounded up, so 0.2 seconds left still reads 1. The number takes the place of the
            // cross until the button is available.
            DrawCentred(font, $"{Math.Ceiling(ad.SecondsUntilCloseButton):0}", new Vector2(close.X + close.Width / 2, close.Y + close.Height / 2 - 16 * scale), 36f * scale, new Color(255, 255, 255, 200));
        }
    }

    /// <summary>
    /// Unlike the creative's centred text, this is not shrunk to a width.
    /// </summary>
    private static void DrawCentred(Font font, string text, Vector2 centre, float size, Color colour)
    {
        var measured = Raylib.MeasureTextEx(font, text, size, size / 20f);
        Raylib.DrawTextEx(font, text, centre - measured / 2, size, size / 20f, colour);
    }

    private static Rectangle ToRect(OverlayRect r) => new(r.X, r.Y, r.Width, r.Height);
}
