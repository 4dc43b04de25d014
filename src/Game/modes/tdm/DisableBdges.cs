using Dustline.Engine;

namespace Dustline.Game;

/// <summary>Hides the team-deathmatch killer badge one second after a request.</summary>
public sealed class DisableBdges : BadgeHider
{
    public static DisableBdges? instance;

    protected override void OnLoad() => instance = this;

    protected override Image? Badge => GameManger.instance?.killerBadge;
}
