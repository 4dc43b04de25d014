// The ad network's seams: where the rest of the program meets it.
//
// Game (the ad manager):
//   AdNetwork.Current                       the run's network (installed on first use from ads.json in the data folder)
//   Initialize, RunOnMainThread           start-up with the adapters' states; an action at the next frame
//   CreateBannerView / CreateInterstitial / CreateRewardedVideo
//                                           the ad objects; their events arrive on the network's worker thread,
//                                           so a listener moves each report to the main thread before acting
//
// Program (command line, script runner):
//   AdNetwork.Install(runtime, options)     before the first scene; AdNetworkOptions.FromDataFolder(dir) reads
//                                           ads.json and throws AdNetworkConfigException naming the file and fault
//   AdNetwork.CloseEarly                    the script command `ads close-early on|off`
//   AdNetwork.FaultMode                     every call throws
//
// Desktop (drawing and input):
//   AdOverlay.Layout(width, height)         banners and the full-screen ad in window pixels, each frame
//   AdOverlay.Click(x, y, width, height)    a click the overlay may take (close button, banner click)
//   AdOverlay.BlocksGameInput               no input reaches the game while a full-screen ad is open
//
// Headless runs close full-screen ads by themselves (AdNetworkOptions.AutoClose overrides): interstitials
// when their close button appears, rewarded videos at their end (or early, with CloseEarly).
namespace Dustline.Packages.Ads;
