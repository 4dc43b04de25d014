using Dustline.Engine;

namespace Dustline.Game;

/// <summary>The rate-us panel: five stars, and with four or five of them the store page of this application.</summary>
public class Rate : Behaviour
{
    public const string ThanksMessage = "Thank You For Your Feedback";
    /// <summary>Path of an application's details page in the application store.</summary>
    public const string DetailsPath = "/store/apps/details";
    public const string IdQueryKey = "id";

    public GameObject RatePanel = null!;
    /// <summary>The five star buttons, in order; each shows its sprite on the image of its object.</summary>
    public List<GameObject> stars = new();
    public Sprite? starimg, Starimggray;
    public int StarsCount = 4;
    /// <summary>The application store's web address (scheme and host).</summary>
    public string storeAddress = "https://store.dustline.game";

    protected override void OnStart() => Starsclick(4);

    /// <summary>Chooses <paramref name="n"/> + 1 stars: stars 0 to n light up.</summary>
    public void Starsclick(int n)
    {
        StarsCount = n + 1;
        for (var i = 0; i < stars.Count; i++)
        {
            var image = stars[i]?.GetComponent<Image>();
            if (image is not null) image.Sprite = i <= n ? starimg : Starimggray;
        }
    }

    public void Ratebtn() => RatePanel.SetActive(true);

    public void RateNO() => RatePanel.SetActive(false);

    /// <summary>Four or five stars open the store page; every rating closes the panel with a thank-you.</summary>
    public void RateNow()
    {
        if (StarsCount > 3) App.OpenLink(StorePageLink(storeAddress, App.Identifier));
        RatePanel.SetActive(false);
        Objects.FindOfType<ICashView>(includeInactive: true)?.ShowMessage(ThanksMessage);
    }

    /// <summary>
    /// The details page of application <paramref name="appId"/> at <paramref name="store"/>: its path, and the
    /// identifier as the escaped value of the query key "id". An address that is not an absolute http or https
    /// one gives the empty text, which the link opener refuses.
    /// </summary>
    public static string StorePageLink(string store, string appId)
    {
        if (!Uri.TryCreate(store, UriKind.Absolute, out var root) || (root.Scheme != Uri.UriSchemeHttps && root.Scheme != Uri.UriSchemeHttp))
            return "";
        var page = new UriBuilder(root.Scheme, root.Host, root.Port)
        {
            Path = DetailsPath,
            Query = IdQueryKey + "=" + Uri.EscapeDataString(appId),
        };
        return page.Uri.AbsoluteUri;
    }
}
