using Dustline.Engine;

namespace Dustline.Game;

/// <summary>Hides the head-shot badge one second after a request.</summary>
public sealed class HeadShotBadges : Behaviour
{
    public static HeadShotBadges? instance;

    /// <summary>Set by whoever shows the badge; the hide is scheduled on the next frame.</summary>
    public bool isOn;

    protected override void OnLoad() => instance = this;

    protected override void OnFrame()
    {
        if (!isOn) return;
        Invoke(nameof(DisableBadge), 1f);
        isOn = false;
    }

    public void DisableBadge() => GameManger.instance?.headShotBadge?.GameObject.SetActive(false);

    protected override void OnDisable() => DisableBadge();
}
