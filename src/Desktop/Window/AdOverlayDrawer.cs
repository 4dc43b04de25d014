using System.Numerics;
using Dustline.Engine;
using Dustline.Packages.Ads;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Dustline.Desktop.Window;

/// <summary>Draws the ad network's overlay: labelled banner boxes, then a full-screen ad with its close button.</summary>
internal sealed class AdOverlayDrawer
{
    private static readonly Color[] creatives =
    [
        new(38, 110, 190, 255), new(196, 88, 40, 255), new(46, 150, 96, 255), new(132, 64, 170, 255),
    ];

    public void Draw(GameRuntime runtime, Font font, int width, int height)
    {
        if (runtime.GetSystem<AdNetwork>()?.Overlay is not { } overlay) return;
        var frame = overlay.Layout(width, height);
        var banners = frame.Banners;
        for (var i = 0; i < banners.Count; i++) DrawBanner(font, banners[i], frame.Scale); // no boxed enumerator a frame
        if (frame.FullScreen is { } full) DrawFullScreen(font, full, frame.Scale);
    }

    private static void DrawBanner(Font font, BannerSlot b, float scale)
    {
        var r = ToRect(b.Rect);
        var fill = creatives[b.Creative % creatives.Length];
        Raylib.DrawRectangleRec(r, fill);
        Raylib.DrawRectangleLinesEx(r, MathF.Max(1f, 2f * scale), new Color(255, 255, 255, 200));
        var label = b.Format == AdFormat.Banner ? (b.IsTestAd ? "Test Ad  320 x 50" : "Ad  320 x 50") : (b.IsTestAd ? "Test Ad  300 x 250" : "Ad  300 x 250");
        var size = MathF.Max(10f, (b.Format == AdFormat.Banner ? 26f : 34f) * scale);
        DrawCentred(font, label, new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2 - size * 0.3f), size, Color.White);
        if (b.Format == AdFormat.MediumRectangle)
            DrawCentred(font, b.AdUnitId, new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2 + size), size * 0.5f, new Color(255, 255, 255, 190));
    }

    private static void DrawFullScreen(Font font, FullScreenSlot ad, float scale)
    {
        var screen = ToRect(ad.Screen);
        Raylib.DrawRectangleRec(screen, new Color(12, 14, 20, 245));
        var fill = creatives[ad.Creative % creatives.Length];
        var panel = new Rectangle(screen.X + screen.Width * 0.15f, screen.Y + screen.Height * 0.15f, screen.Width * 0.7f, screen.Height * 0.6f);
        Raylib.DrawRectangleRec(panel, fill);
        Raylib.DrawRectangleLinesEx(panel, 3f * scale, new Color(255, 255, 255, 160));
        var title = ad.Format == AdFormat.RewardedVideo ? "Rewarded video" : "Interstitial";
        if (ad.IsTestAd) title = "Test " + title.ToLowerInvariant();
        var centre = new Vector2(panel.X + panel.Width / 2, panel.Y + panel.Height / 2);
        DrawCentred(font, title, centre - new Vector2(0, 40 * scale), 72f * scale, Color.White);
        DrawCentred(font, ad.AdUnitId, centre + new Vector2(0, 40 * scale), 28f * scale, new Color(255, 255, 255, 200));

        if (ad.ProgressBar is { } barRect)
        {
            var bar = ToRect(barRect);
            Raylib.DrawRectangleRec(bar, new Color(255, 255, 255, 60));
            Raylib.DrawRectangleRec(bar with { Width = bar.Width * Math.Clamp(ad.Progress, 0f, 1f) }, new Color(250, 200, 40, 255));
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
            DrawCentred(font, $"{Math.Ceiling(ad.SecondsUntilCloseButton):0}", new Vector2(close.X + close.Width / 2, close.Y + close.Height / 2 - 16 * scale), 36f * scale, new Color(255, 255, 255, 200));
        }
    }

    private static void DrawCentred(Font font, string text, Vector2 centre, float size, Color colour)
    {
        var measured = Raylib.MeasureTextEx(font, text, size, size / 20f);
        Raylib.DrawTextEx(font, text, centre - measured / 2, size, size / 20f, colour);
    }

    private static Rectangle ToRect(OverlayRect r) => new(r.X, r.Y, r.Width, r.Height);
}
