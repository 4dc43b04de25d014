using Dustline.Engine;
using Dustline.Packages.FpsKit;

namespace Dustline.Game;

/// <summary>An item the use action picks up: its collider never blocks the player, and it goes when taken.</summary>
public sealed class DevicePickup : Behaviour, IUsable
{
    public bool removeOnUse = true;

    protected override void OnStart()
    {
        var capsule = (GameManger.instance?.Mainplayer ?? Objects.FindOfType<PlayerBody>()?.GameObject)?.GetComponent<CharacterController>();
        var own = GetComponent<Collider>();
        if (capsule is not null && own is not null) Physics.IgnoreCollision(own, capsule);
    }

    public void PickUpItem(GameObject user)
    {
        if (removeOnUse) Destroy(GameObject);
    }
}
