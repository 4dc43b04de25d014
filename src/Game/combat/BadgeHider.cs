using Dustline.Engine;

namespace Dustline.Game;

/// <summary>Hides a badge of the gameplay manager one second after a request, and at once when disabled.</summary>
public abstract class BadgeHider : Behaviour
{
    /// <summary>Set by whoever shows the badge; the hide is scheduled on the next frame.</summary>
    public bool isOn;

    /// <summary>The badge this script hides.</summary>
    protected abstract Image? Badge { get; }

    protected override void OnFrame()
    {
        if (!isOn) return;
        Invoke(nameof(DisableBadge), 1f);
        isOn = false;
    }

    public void DisableBadge() => Badge?.GameObject.SetActive(false);

    protected override void OnDisable() => DisableBadge();
}
