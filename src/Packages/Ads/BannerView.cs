namespace Dustline.Packages.Ads;

/// <summary>
/// A standard banner or a medium rectangle at one of the six positions. It shows as soon as it is made
/// unless hidden; its ad appears once a load has filled, and refreshes by itself.
/// </summary>
public sealed class BannerView : AdObject
{
    private AdPosition position;
    private bool visible = true;
    private bool hasAd;
    private int creative;

    internal BannerView(AdNetwork network, string adUnitId, AdSize size, AdPosition position, int seed)
        : base(network, adUnitId, size == AdSize.MediumRectangle ? AdFormat.MediumRectangle : AdFormat.Banner, seed)
    {
        Size = size;
        this.position = position;
    }

    public AdSize Size { get; }

    public AdPosition Position
    {
        get { lock (network.Gate) return position; }
    }

    /// <summary>Whether the view is shown (its ad appears when one has loaded).</summary>
    public bool IsVisible
    {
        get { lock (network.Gate) return visible; }
    }

    /// <summary>Whether a load has filled the view.</summary>
    public bool HasAd
    {
        get { lock (network.Gate) return hasAd; }
    }

    public void LoadAd(AdRequest request) => BeginLoad(request, "BannerView.LoadAd");

    public void Show()
    {
        Enter("BannerView.Show");
        lock (network.Gate) visible = true;
    }

    public void Hide()
    {
        Enter("BannerView.Hide");
        lock (network.Gate) visible = false;
    }

    public void SetPosition(AdPosition newPosition)
    {
        Enter("BannerView.SetPosition");
        if (!Enum.IsDefined(newPosition))
            throw new ArgumentOutOfRangeException(nameof(newPosition), (int)newPosition, "An ad position is 0 (Top) to 5 (BottomRight)");
        lock (network.Gate) position = newPosition;
    }

    internal bool IsOnScreen => visible && hasAd && !Released;
    internal int Creative => creative;

    /// <summary>A click on the shown banner: it opens and closes again at once (the desktop opens nothing).</summary>
    internal void Click()
    {
        PostOpening();
        PostClosed();
    }

    private protected override void OnFilled(int newCreative, int generation)
    {
        hasAd = true;
        creative = newCreative;
        var refresh = network.Options.BannerRefreshSeconds;
        if (refresh > 0) network.Worker.Post(refresh, () => RefreshIfCurrent(generation));
    }

    private protected override void OnReleased() => network.Overlay.Remove(this);
}
