using Dustline.Engine;

namespace Dustline.Packages.Ads;

/// <summary>
/// The creatives the network serves: each of the studio's titles in one layout per ad format. A filled
/// ad's creative number picks the title, so the same ad always shows the same game.
/// </summary>
public static class CreativeCatalogue
{
    public const string CallToAction = "PLAY NOW";

    /// <summary>Seconds into a rewarded video when its title card starts to come in, and how long it takes.</summary>
    public const float ReelTitleStart = 1.2f, ReelTitleSeconds = 0.6f;

    /// <summary>Seconds into a rewarded video when its call to action starts to come in, and how long it takes.</summary>
    public const float ReelCallStart = 3.0f, ReelCallSeconds = 0.4f;

    public static readonly IReadOnlyList<StudioTitle> Titles =
    [
        new("TARNWICK", "Castle siege", Color.FromHex("#6A3B8C"), Color.FromHex("#E8B04A"), CreativeTheme.CastleSiege),
        new("OSTREVALE", "Harbour racing", Color.FromHex("#1F7A8C"), Color.FromHex("#F28C38"), CreativeTheme.HarbourRace),
    ];

    private static readonly AdFormat[] formats = Enum.GetValues<AdFormat>();
    private static readonly AdCreative[] table = Build(); // [title, format, test], made once so a frame allocates nothing

    /// <summary>The layout each format is drawn in.</summary>
    public static CreativeLayout LayoutOf(AdFormat format) => format switch
    {
        AdFormat.Banner => CreativeLayout.Strip,
        AdFormat.MediumRectangle => CreativeLayout.Card,
        AdFormat.Interstitial => CreativeLayout.Poster,
        AdFormat.RewardedVideo => CreativeLayout.Reel,
        _ => throw new ArgumentOutOfRangeException(nameof(format), format, null),
    };

    /// <summary>The creative of a filled ad of <paramref name="format"/> with creative number <paramref name="creative"/>.</summary>
    public static AdCreative For(AdFormat format, int creative, bool isTestAd)
    {
        var f = Array.IndexOf(formats, format);
        if (f < 0) throw new ArgumentOutOfRangeException(nameof(format), format, null);
        var t = (int)(((ulong)unchecked((uint)creative * 2654435761u) * (ulong)Titles.Count) >> 32); // the high bits of a multiplicative hash, so neighbouring numbers spread over the titles
        return table[(t * formats.Length + f) * 2 + (isTestAd ? 1 : 0)];
    }

    /// <summary>Where a creative's mark sits in its slot: a badge at the top left, sized with the slot's scale.</summary>
    public static OverlayRect MarkBox(AdCreative creative, OverlayRect slot, float scale)
    {
        var full = creative.Format is AdFormat.Interstitial or AdFormat.RewardedVideo;
        var h = MathF.Max(12f, (full ? 44f : creative.Format == AdFormat.Banner ? 26f : 32f) * scale);
        var w = h * (creative.Mark.Length <= 2 ? 1.5f : 3.6f);
        var inset = MathF.Max(2f, (full ? 24f : 6f) * scale);
        return new OverlayRect(slot.X + inset, slot.Y + inset, w, h);
    }

    /// <summary>The rewarded video's animation <paramref name="seconds"/> after it opened.</summary>
    public static ReelFrame Reel(double seconds)
    {
        var t = (float)Math.Max(0, seconds);
        return new ReelFrame(t, Ease((t - ReelTitleStart) / ReelTitleSeconds), Ease((t - ReelCallStart) / ReelCallSeconds));
    }

    private static float Ease(float x)
    {
        x = Math.Clamp(x, 0f, 1f);
        return x * x * (3f - 2f * x);
    }

    private static AdCreative[] Build()
    {
        var all = new AdCreative[Titles.Count * formats.Length * 2];
        for (var t = 0; t < Titles.Count; t++)
            foreach (var format in formats)
                for (var test = 0; test < 2; test++)
                {
                    var caption = test == 1 ? format switch
                    {
                        AdFormat.Interstitial => "Test interstitial",
                        AdFormat.RewardedVideo => "Test rewarded video",
                        _ => null,
                    } : null;
                    all[(t * formats.Length + Array.IndexOf(formats, format)) * 2 + test] =
                        new AdCreative(Titles[t], format, LayoutOf(format), test == 1 ? "Test Ad" : "Ad", caption, CallToAction);
                }
        return all;
    }
}
