using Dustline.Engine;
using Dustline.Game;

namespace Dustline.Scenes;

/// <summary>
/// The object that carries the ad manager. The first one built becomes the run's ad manager and survives
/// every scene change; a copy that a later scene brings destroys itself. The start-up scene and the menu
/// scene both carry one, so that the menu has its ad manager even when a run starts on it.
/// </summary>
public static class AdsManagerObject
{
    public const string BannerUnit = "dl-app-1111/banner";
    public const string RectUnit = "dl-app-1111/rect";
    public const string LevelUnit = "dl-app-1111/level";
    public const string SplashUnit = "dl-app-1111/splash";
    public const string VideoUnit = "dl-app-1111/video";

    public static adsManager Create()
    {
        var ads = new GameObject("AdsManager").AddComponent<adsManager>();
        ads.AdmobBanner = BannerUnit;
        ads.mediumBanner = RectUnit;
        ads.interstitial_id = LevelUnit;
        ads.splash_interstitial_id = SplashUnit;
        ads.AdmobRewardedVideo = VideoUnit;
        return ads;
    }
}
