namespace Dustline.Packages.Ads;

/// <summary>A rectangle in window pixels, origin at the top left.</summary>
public readonly record struct OverlayRect(float X, float Y, float Width, float Height)
{
    public bool Contains(float x, float y) => x >= X && x < X + Width && y >= Y && y < Y + Height;
}

/// <summary>A banner or medium rectangle on screen.</summary>
public sealed record BannerSlot(int Id, AdFormat Format, AdSize Size, AdPosition Position, string AdUnitId, bool IsTestAd, int Creative, OverlayRect Rect);

/// <summary>The open full-screen ad: what to draw and where its close button is.</summary>
public sealed record FullScreenSlot(
    int Id,
    AdFormat Format,
    string AdUnitId,
    bool IsTestAd,
    int Creative,
    double ElapsedSeconds,
    bool CloseButtonAvailable,
    double SecondsUntilCloseButton,
    float Progress,
    bool RewardEarned,
    OverlayRect Screen,
    OverlayRect CloseButton,
    OverlayRect? ProgressBar);

/// <summary>Everything the network shows over the game in one frame. Draw the banners, then the full-screen ad on top.</summary>
public sealed record OverlayFrame(float Scale, IReadOnlyList<BannerSlot> Banners, FullScreenSlot? FullScreen);

/// <summary>
/// What the ad network shows over the game: banners and medium rectangles at their positions, and at
/// most one full-screen ad. Sizes are in reference pixels of a 1920 × 1080 window, one size unit being two
/// reference pixels, scaled with the window. A desktop drawer renders <see cref="Layout"/> each frame and
/// hands clicks to <see cref="Click"/>; while a full-screen ad is open the game gets no input.
/// </summary>
public sealed class AdOverlay
{
    public const float ReferenceWidth = 1920f;
    public const float ReferenceHeight = 1080f;
    /// <summary>Reference pixels per size unit (a landscape phone of 960 × 540 units).</summary>
    public const float ReferencePixelsPerUnit = 2f;
    public const float CloseButtonSize = 72f;
    public const float CloseButtonMargin = 24f;
    public const float ProgressBarHeight = 16f;
    public const float ProgressBarMargin = 48f;

    private readonly AdNetwork network;
    private readonly List<BannerView> banners = new(); // under network.Gate, creation order
    private FullScreenAd? open;
    private double openedAt;
    private bool rewardEarned;
    private OverlayFrame? lastFrame; // under network.Gate
    private (float, float) lastSize;

    internal AdOverlay(AdNetwork network) => this.network = network;

    /// <summary>True while a full-screen ad is open: the input layer passes nothing to the game.</summary>
    public bool BlocksGameInput => IsFullScreenOpen;

    public bool IsFullScreenOpen
    {
        get { lock (network.Gate) return open is not null; }
    }

    /// <summary>The open full-screen ad's kind, or null.</summary>
    public AdFormat? FullScreenFormat
    {
        get { lock (network.Gate) return open?.Format; }
    }

    /// <summary>What to draw in a window of the given size.</summary>
    public OverlayFrame Layout(float windowWidth, float windowHeight)
    {
        var scale = MathF.Min(windowWidth / ReferenceWidth, windowHeight / ReferenceHeight);
        lock (network.Gate)
        {
            // Banners alone (no full-screen clock) lay out the same until one changes: the last frame stands.
            if (open is null && lastFrame is { FullScreen: null } last && lastSize == (windowWidth, windowHeight) && SameBanners(last.Banners))
                return last;
            var slots = new List<BannerSlot>();
            foreach (var b in banners)
                if (b.IsOnScreen)
                    slots.Add(new BannerSlot(b.Id, b.Format, b.Size, b.Position, b.AdUnitId, b.IsTestAd, b.Creative,
                        Place(b.Size, b.Position, windowWidth, windowHeight, scale)));
            lastSize = (windowWidth, windowHeight);
            return lastFrame = new OverlayFrame(scale, slots, open is null ? null : FullScreen(windowWidth, windowHeight, scale));
        }
    }

    /// <summary>Under the gate: whether the banners on screen are still those of <paramref name="slots"/>.</summary>
    private bool SameBanners(IReadOnlyList<BannerSlot> slots)
    {
        var i = 0;
        foreach (var b in banners)
        {
            if (!b.IsOnScreen) continue;
            if (i >= slots.Count) return false;
            var s = slots[i++];
            if (s.Id != b.Id || s.Format != b.Format || s.Size != b.Size || s.Position != b.Position ||
                s.AdUnitId != b.AdUnitId || s.IsTestAd != b.IsTestAd || s.Creative != b.Creative) return false;
        }
        return i == slots.Count;
    }

    /// <summary>
    /// A click at a point of the window. While a full-screen ad is open every click is taken, and one on
    /// an available close button closes the ad; otherwise a click on a banner opens it. Returns whether
    /// the overlay took the click.
    /// </summary>
    public bool Click(float x, float y, float windowWidth, float windowHeight)
    {
        network.RequireMainThread("AdOverlay.Click");
        var frame = Layout(windowWidth, windowHeight);
        if (frame.FullScreen is { } fs)
        {
            if (fs.CloseButtonAvailable && fs.CloseButton.Contains(x, y)) PressClose();
            return true;
        }
        for (var i = frame.Banners.Count - 1; i >= 0; i--)
        {
            if (!frame.Banners[i].Rect.Contains(x, y)) continue;
            BannerView? hit;
            lock (network.Gate) hit = banners.Find(b => b.Id == frame.Banners[i].Id);
            hit?.Click();
            return true;
        }
        return false;
    }

    /// <summary>What of the overlay lies at a point of the window ("a banner ad"), or null.</summary>
    public string? Covers(float x, float y, float windowWidth, float windowHeight)
    {
        var frame = Layout(windowWidth, windowHeight);
        if (frame.FullScreen is { } fs) return $"the open {fs.Format} ad";
        foreach (var b in frame.Banners)
            if (b.Rect.Contains(x, y)) return $"the {b.Format} ad at {b.Position}";
        return null;
    }

    /// <summary>Presses the open ad's close button; false when none is open or its button is not yet there.</summary>
    public bool PressClose()
    {
        network.RequireMainThread("AdOverlay.PressClose");
        lock (network.Gate)
        {
            if (open is null || !CloseAvailable(open, Elapsed())) return false;
            CloseLocked();
            return true;
        }
    }

    // ---- the network's side -------------------------------------------------------------------

    internal void Add(BannerView banner) => banners.Add(banner);       // under the gate
    internal void Remove(BannerView banner) => banners.Remove(banner); // under the gate

    /// <summary>Under the gate.</summary>
    internal void Open(FullScreenAd ad)
    {
        if (open is not null) throw new InvalidOperationException($"Cannot show {ad}: {open} is open");
        open = ad;
        openedAt = network.RealNow;
        rewardEarned = false;
    }

    /// <summary>Under the gate: a released ad leaves the screen without a report.</summary>
    internal void Discard(FullScreenAd ad)
    {
        if (open == ad) open = null;
    }

    /// <summary>Each frame, on the main thread: pays a rewarded video watched to the end and closes ads in runs that close them by themselves.</summary>
    internal void Tick(bool autoClose, bool closeEarly)
    {
        lock (network.Gate)
        {
            if (open is null) return;
            var options = network.Options;
            var elapsed = Elapsed();
            if (open is RewardedVideoAd video && !rewardEarned && elapsed >= options.RewardedVideoSeconds)
            {
                rewardEarned = true;
                video.PostReward(new Reward(options.RewardAmount, options.RewardType));
            }
            if (!autoClose) return;
            var closeAt = open is RewardedVideoAd
                ? (closeEarly ? options.CloseEarlySeconds : options.RewardedVideoSeconds)
                : options.InterstitialCloseDelaySeconds;
            if (elapsed >= closeAt) CloseLocked();
        }
    }

    private void CloseLocked()
    {
        var ad = open!;
        open = null;
        ad.PostClosed();
    }

    private double Elapsed() => network.RealNow - openedAt;

    private bool CloseAvailable(FullScreenAd ad, double elapsed) =>
        ad is RewardedVideoAd || elapsed >= network.Options.InterstitialCloseDelaySeconds;

    private FullScreenSlot FullScreen(float w, float h, float scale)
    {
        var options = network.Options;
        var elapsed = Elapsed();
        var isVideo = open is RewardedVideoAd;
        var closeSize = CloseButtonSize * scale;
        var margin = CloseButtonMargin * scale;
        var closeRect = new OverlayRect(w - margin - closeSize, margin, closeSize, closeSize);
        OverlayRect? bar = null;
        var progress = 0f;
        if (isVideo)
        {
            var m = ProgressBarMargin * scale;
            var bh = ProgressBarHeight * scale;
            bar = new OverlayRect(m, h - m - bh, MathF.Max(0, w - 2 * m), bh);
            progress = options.RewardedVideoSeconds <= 0 ? 1f : (float)Math.Clamp(elapsed / options.RewardedVideoSeconds, 0, 1);
        }
        var available = CloseAvailable(open!, elapsed);
        var until = available ? 0 : options.InterstitialCloseDelaySeconds - elapsed;
        return new FullScreenSlot(open!.Id, open.Format, open.AdUnitId, open.IsTestAd, open.Creative, elapsed, available, until,
            progress, rewardEarned, new OverlayRect(0, 0, w, h), closeRect, bar);
    }

    /// <summary>Where a view of <paramref name="size"/> sits at <paramref name="position"/> in a window.</summary>
    public static OverlayRect Place(AdSize size, AdPosition position, float windowWidth, float windowHeight, float scale)
    {
        var bw = size.Width * ReferencePixelsPerUnit * scale;
        var bh = size.Height * ReferencePixelsPerUnit * scale;
        var centreX = (windowWidth - bw) / 2f;
        var (x, y) = position switch
        {
            AdPosition.Top => (centreX, 0f),
            AdPosition.Bottom => (centreX, windowHeight - bh),
            AdPosition.TopLeft => (0f, 0f),
            AdPosition.TopRight => (windowWidth - bw, 0f),
            AdPosition.BottomLeft => (0f, windowHeight - bh),
            AdPosition.BottomRight => (windowWidth - bw, windowHeight - bh),
            _ => throw new ArgumentOutOfRangeException(nameof(position), position, null),
        };
        return new OverlayRect(x, y, bw, bh);
    }
}
