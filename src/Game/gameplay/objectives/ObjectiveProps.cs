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

/// <summary>Anything entering its trigger enables <see cref="triggerToActivate"/>.</summary>
public sealed class EdgeClimbTriggerActivate : Behaviour
{
    public Collider? triggerToActivate;

    protected override void OnTriggerEnter(Collider other)
    {
        if (triggerToActivate is not null) triggerToActivate.Enabled = true;
    }
}

/// <summary>Hides <see cref="planecutseneObj"/> when its object first starts.</summary>
public sealed class ObjectDeactivator : Behaviour
{
    public GameObject? planecutseneObj;

    protected override void OnStart() => planecutseneObj?.SetActive(false);
}

/// <summary>A companion's look: its renderer, the materials it wears now and the ones it changes to, and its animator.</summary>
public sealed class CompanionMats : Behaviour
{
    private static CompanionMats? _instance;

    public static CompanionMats? instance
    {
        get => _instance is { IsAlive: true } ? _instance : null;
        set => _instance = value;
    }

    public MeshRenderer? renderer;
    public Material[] newMats = [];
    public Material[] oldMats = [];
    public Animator? animator;

    protected override void OnLoad()
    {
        instance = this;
        animator ??= GetComponent<Animator>();
    }

    protected override void OnStart()
    {
        if (renderer is not null) renderer.Enabled = true;
    }
}

/// <summary>Enables every minimap marker of the scene when it starts.</summary>
public sealed class EnableMinimapitems : Behaviour
{
    protected override void OnStart()
    {
        foreach (var marker in Objects.FindAllOfType<MinimapMarker>(includeInactive: true)) marker.Enabled = true;
    }
}
