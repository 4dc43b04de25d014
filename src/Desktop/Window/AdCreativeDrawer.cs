/*
 * Paints an ad creative into a slot rectangle with raylib, using one of four layouts. Draw picks
 * the layout method, which sends the picture to Art, adds panels, button and badge, and then
 * writes the text over them. Badge runs among the shapes, and its returned box is held until
 * MarkText puts the letters in it at the end. Strip and Card show a still scene at time zero,
 * while Poster and Reel move with the seconds passed in. Nothing is kept between calls, so the
 * same arguments give the same picture. Text goes through Fit, which shrinks it to its room.
 */
using System.Numerics;
using Dustline.Packages.Ads;
using Raylib_cs;
using static Dustline.Desktop.Window.AdShapes;
using EColor = Dustline.Engine.Color;
using RColor = Raylib_cs.Color;

namespace Dustline.Desktop.Window;

/// <summary>
/// Draws one creative of the catalogue in its slot: the game's scene, its name and line, the call to action
/// and the "Ad" mark. Shapes go first and text last in each layout, so a creative costs few batches.
/// </summary>
internal static class AdCreativeDrawer
{
    public static readonly RColor MarkFill = new(255, 206, 64, 255);
    public static readonly RColor MarkInk = new(28, 22, 8, 255);
    private static readonly RColor White = new(255, 255, 255, 255);

    /// <summary>
    /// A layout outside these four draws nothing, not even the badge. Only Poster and Reel receive
    /// the time.
    /// </summary>
    public static void Draw(Font font, AdCreative creative, Rectangle slot, float scale, double seconds)
    {
        switch (creative.Layout)
        {
            case CreativeLayout.Strip: Strip(font, creative, slot, scale); break;
            case CreativeLayout.Card: Card(font, creative, slot, scale); break;
            case CreativeLayout.Poster: Poster(font, creative, slot, scale, (float)seconds); break;
            case CreativeLayout.Reel: Reel(font, creative, slot, scale, seconds); break;
        }
    }

    /// <summary>
    /// Themes other than CastleSiege get the harbour. The scissor must be closed before returning,
    /// or the panels and text that follow would be clipped to the art's frame too.
    /// </summary>
    private static void Art(StudioTitle title, Rectangle frame, float t, bool still)
    {
        var s = new AdShapes(frame);
        Raylib.BeginScissorMode((int)frame.X, (int)frame.Y, (int)MathF.Ceiling(frame.Width), (int)MathF.Ceiling(frame.Height)); // a scene's edge items stay in its frame
        if (title.Theme == CreativeTheme.CastleSiege) AdCastleArt.Draw(s, title, t, still);
        else AdHarbourArt.Draw(s, title, t, still);
        Raylib.EndScissorMode();
    }

    private static void Strip(Font font, AdCreative ad, Rectangle r, float scale)
    {
        var c = ad.Title.Colour;
        Raylib.DrawRectangleGradientH((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height), Shade(c, 0.5f), Rl(c));
        // The art is 1.7 times as wide as the strip is high, but takes at most 36% of the width. A
        // 640 by 100 strip gives 170 pixels, a 400 by 100 one gives 144.
        var artW = MathF.Min(r.Height * 1.7f, r.Width * 0.36f);
        Art(ad.Title, r with { Width = artW }, 0f, still: true);
        // Cuts the art's right edge to a slant by painting over it in the gradient's starting
        // colour, so it has to follow Art.
        Tri(new Vector2(r.X + artW, r.Y), new Vector2(r.X + artW, r.Y + r.Height), new Vector2(r.X + artW - r.Height * 0.35f, r.Y + r.Height), Shade(c, 0.5f));
        var button = new Rectangle(r.X + r.Width - r.Width * 0.27f, r.Y + r.Height * 0.24f, r.Width * 0.24f, r.Height * 0.52f);
        Button(button, ad.Title.Accent);
        Raylib.DrawRectangleLinesEx(r, MathF.Max(1f, 2f * scale), new RColor(255, 255, 255, 110));
        var mark = Badge(ad, r, scale);

        var textX = r.X + artW + r.Height * 0.12f;
        // What is left between the art and the button, less a gap. In a 640 by 100 strip the text
        // starts at 182 and the button at 467.2, which leaves 270.2 pixels.
        var room = button.X - textX - r.Height * 0.15f;
        Left(font, ad.Title.Name, new Vector2(textX, r.Y + r.Height * 0.1f), r.Height * 0.4f, room, White);
        Left(font, ad.Title.Tagline, new Vector2(textX, r.Y + r.Height * 0.56f), r.Height * 0.26f, room, new RColor(255, 255, 255, 215));
        ButtonText(font, ad.CallToAction, button);
        MarkText(font, ad, mark);
    }

    private static void Card(Font font, AdCreative ad, Rectangle r, float scale)
    {
        var c = ad.Title.Colour;
        var artH = r.Height * 0.6f;
        Art(ad.Title, r with { Height = artH }, 0f, still: true);
        Raylib.DrawRectangleGradientV((int)r.X, (int)(r.Y + artH), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height - artH), Rl(c), Shade(c, 0.4f));
        // Starts one pixel above the join and is drawn after both halves, so it covers the seam
        // between art and panel.
        Raylib.DrawRectangleRec(new Rectangle(r.X, r.Y + artH - 1, r.Width, MathF.Max(2f, 4f * scale)), Rl(ad.Title.Accent));
        var button = new Rectangle(r.X + r.Width * 0.25f, r.Y + r.Height * 0.845f, r.Width * 0.5f, r.Height * 0.11f);
        Button(button, ad.Title.Accent);
        Raylib.DrawRectangleLinesEx(r, MathF.Max(1f, 2f * scale), new RColor(255, 255, 255, 110));
        var mark = Badge(ad, r, scale);

        var cx = r.X + r.Width / 2;
        Centred(font, ad.Title.Name, new Vector2(cx, r.Y + r.Height * 0.7f), r.Height * 0.12f, r.Width * 0.9f, White);
        Centred(font, ad.Title.Tagline, new Vector2(cx, r.Y + r.Height * 0.785f), r.Height * 0.065f, r.Width * 0.9f, new RColor(255, 255, 255, 215));
        ButtonText(font, ad.CallToAction, button);
        MarkText(font, ad, mark);
    }

    private static void Poster(Font font, AdCreative ad, Rectangle r, float scale, float t)
    {
        Art(ad.Title, r, t, still: false);
        Scrim(r, 0.55f);
        // The button's size follows the overlay scale while its position follows the slot, so the
        // two need not grow together.
        var button = new Rectangle(r.X + r.Width / 2 - 200 * scale, r.Y + r.Height * 0.8f, 400 * scale, 92 * scale);
        var titleAt = new Vector2(r.X + r.Width / 2, r.Y + r.Height * 0.6f);
        TitlePanel(titleAt, scale, 1f);
        Button(button, ad.Title.Accent);
        var mark = Badge(ad, r, scale);

        TitleCard(font, ad, titleAt, scale, r.Width, 255);
        ButtonText(font, ad.CallToAction, button);
        MarkText(font, ad, mark);
    }

    private static void Reel(Font font, AdCreative ad, Rectangle r, float scale, double seconds)
    {
        var frame = CreativeCatalogue.Reel(seconds);
        Art(ad.Title, r, frame.SceneSeconds, still: false);
        Scrim(r, 0.7f);
        // The title rises as it appears: TitleIn 0 puts it at 0.64 of the height, TitleIn 1 at
        // 0.52.
        var titleAt = new Vector2(r.X + r.Width / 2, r.Y + r.Height * (0.52f + 0.12f * (1f - frame.TitleIn)));
        // The sine swings the size by up to 4%, weighted by CallIn so that the beat builds up with
        // the button. Fully in at scale 1, the width moves between 384 and 416.
        var pulse = 1f + 0.04f * MathF.Sin(frame.SceneSeconds * 6f) * frame.CallIn;
        var grow = frame.CallIn * pulse;
        var size = new Vector2(400f, 92f) * (scale * grow);
        // The corner is worked out from the current size, so the button grows about a fixed centre
        // at 0.74 of the height instead of from its corner.
        var button = new Rectangle(r.X + (r.Width - size.X) / 2, r.Y + r.Height * 0.74f - size.Y / 2, size.X, size.Y);
        if (frame.TitleIn > 0) TitlePanel(titleAt, scale, frame.TitleIn);
        if (frame.CallIn > 0) Button(button, ad.Title.Accent);
        var mark = Badge(ad, r, scale);

        if (frame.TitleIn > 0) TitleCard(font, ad, titleAt, scale, r.Width, (byte)(255 * frame.TitleIn));
        // The label waits until the button is about half grown, as its size comes from the
        // button's height and would be tiny before that.
        if (frame.CallIn > 0.5f) ButtonText(font, ad.CallToAction, button);
        MarkText(font, ad, mark);
    }

    /// <summary>Darkens the lower part of a full-screen scene so the title and the progress note read.</summary>
    private static void Scrim(Rectangle r, float from)
    {
        // The height is taken from the rounded-up bottom minus the truncated top, so rounding
        // leaves no bright line below. For a slot at 0, 725 high, from 0.7 gives y 507 and height
        // 218.
        var y = (int)(r.Y + r.Height * from);
        Raylib.DrawRectangleGradientV((int)r.X, y, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Y + r.Height) - y, new RColor(0, 0, 0, 0), new RColor(0, 0, 0, 200));
    }

    /// <summary>The dark panel the title card sits on.</summary>
    private static void TitlePanel(Vector2 centre, float scale, float alpha)
    {
        var size = new Vector2(760f, 250f) * scale;
        // The panel reaches 90 units above the centre and 160 below, because the tagline hangs 92
        // units under the name.
        Raylib.DrawRectangleRounded(new Rectangle(centre.X - size.X / 2, centre.Y - 90f * scale, size.X, size.Y), 0.2f, 6, Fade(EColor.Black, 0.47f * alpha));
    }

    /// <summary>
    /// The shadow goes first, at 60% of the alpha (255 gives 153). It shares size and room with the
    /// white name, so Fit shrinks both alike and they stay aligned.
    /// </summary>
    private static void TitleCard(Font font, AdCreative ad, Vector2 centre, float scale, float width, byte alpha)
    {
        Centred(font, ad.Title.Name, centre + new Vector2(4 * scale, 4 * scale), 132 * scale, width * 0.9f, new RColor((byte)0, (byte)0, (byte)0, (byte)(alpha * 0.6f)));
        Centred(font, ad.Title.Name, centre, 132 * scale, width * 0.9f, new RColor((byte)255, (byte)255, (byte)255, alpha));
        Centred(font, ad.Title.Tagline, centre + new Vector2(0, 92 * scale), 48 * scale, width * 0.9f, Fade(ad.Title.Accent, alpha / 255f));
    }

    /// <summary>
    /// Three layers in order: a shadow 8% of the height lower, the accent body, then a faint light
    /// over the top 45%. Another order would hide the shine or put the shadow over the body.
    /// </summary>
    private static void Button(Rectangle r, EColor accent)
    {
        Raylib.DrawRectangleRounded(r with { Y = r.Y + r.Height * 0.08f }, 0.35f, 6, new RColor(0, 0, 0, 90));
        Raylib.DrawRectangleRounded(r, 0.35f, 6, Rl(accent));
        Raylib.DrawRectangleRounded(r with { Height = r.Height * 0.45f }, 0.35f, 6, new RColor(255, 255, 255, 45));
    }

    private static void ButtonText(Font font, string text, Rectangle button) =>
        Centred(font, text, new Vector2(button.X + button.Width / 2, button.Y + button.Height / 2), button.Height * 0.46f, button.Width * 0.88f, MarkInk);

    /// <summary>Draws the mark's badge where the catalogue puts it and returns its box for the text.</summary>
    private static Rectangle Badge(AdCreative ad, Rectangle slot, float scale)
    {
        var box = CreativeCatalogue.MarkBox(ad, new OverlayRect(slot.X, slot.Y, slot.Width, slot.Height), scale);
        var r = new Rectangle(box.X, box.Y, box.Width, box.Height);
        Raylib.DrawRectangleRounded(r, 0.3f, 4, MarkFill);
        return r;
    }

    private static void MarkText(Font font, AdCreative ad, Rectangle mark)
    {
        Centred(font, ad.Mark, new Vector2(mark.X + mark.Width / 2, mark.Y + mark.Height / 2), mark.Height * 0.72f, mark.Width * 0.9f, MarkInk);
        // The caption is drawn only when there is one, a quarter of the badge's height below it.
        // Its unlimited room means it is not shrunk and may run wider than the badge.
        if (ad.TestCaption is { } caption)
            Left(font, caption, new Vector2(mark.X, mark.Y + mark.Height * 1.25f), mark.Height * 0.7f, float.MaxValue, White);
    }

    /// <summary>Text at a top-left corner, shrunk to fit <paramref name="room"/> pixels.</summary>
    private static void Left(Font font, string text, Vector2 at, float size, float room, RColor colour)
    {
        size = Fit(font, text, size, room);
        Raylib.DrawTextEx(font, text, at, size, size / 20f, colour);
    }

    /// <summary>Text centred on a point, shrunk to fit <paramref name="room"/> pixels.</summary>
    private static void Centred(Font font, string text, Vector2 centre, float size, float room, RColor colour)
    {
        size = Fit(font, text, size, room);
        // Measured after fitting, since the offset to the centre has to come from the final size.
        // The spacing of size / 20 must match the one in Fit.
        var measured = Raylib.MeasureTextEx(font, text, size, size / 20f);
        Raylib.DrawTextEx(font, text, centre - measured / 2, size, size / 20f, colour);
    }

    /// <summary>
    /// Letter spacing grows with the size, so width is proportional to it and one multiplication is
    /// enough: size 40 measuring 500 in a room of 250 becomes 20. Shrinking stops at 6, so in a
    /// very small or negative room the text still overflows. Empty text measures zero and keeps its
    /// size.
    /// </summary>
    private static float Fit(Font font, string text, float size, float room)
    {
        var width = Raylib.MeasureTextEx(font, text, size, size / 20f).X;
        return width > room && width > 0 ? MathF.Max(6f, size * room / width) : size;
    }
}
