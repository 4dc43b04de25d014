using Dustline.Engine;

namespace Dustline.Game;

/// <summary>Hides the head-shot badge one second after a request.</summary>
public sealed class HeadShotBadges : BadgeHider
{
    public static HeadShotBadges? instance;

    protected override void OnLoad() => instance = this;

    /// <summary>The head-shot badge this script hides.</summary>
    public Image? badge;

    protected override Image? Badge => badge;
}
