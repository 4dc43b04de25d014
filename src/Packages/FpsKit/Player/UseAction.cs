using Dustline.Engine;

namespace Dustline.Packages.FpsKit;

/// <summary>The use action (E): calls <see cref="IUsable.PickUpItem"/> on the object the player looks at.</summary>
public sealed class UseAction : Behaviour
{
    public float reach = 2.6f;
    public PlayerInputState? input;
    public Transform? view;

    /// <summary>The object looked at in the last frame that can be used, or null.</summary>
    public IUsable? LookedAt { get; private set; }

    protected override void OnLoad()
    {
        input ??= GetComponent<PlayerInputState>();
        view ??= GetComponent<MouseLook>()?.cameraTransform;
    }

    protected override void OnFrame()
    {
        LookedAt = view is null ? null : Find(view);
        if (input is { use: true } && LookedAt is { } u) u.PickUpItem(GameObject);
    }

    private IUsable? Find(Transform from)
    {
        if (!Physics.Raycast(from.Position, from.Forward, out var hit, reach, ~KitLayers.Mask(KitLayers.Player) & ~KitLayers.Mask(KitLayers.PlayerSecond), TriggerQuery.Collide))
            return null;
        for (var t = hit.Transform; t is not null; t = t.Parent)
            foreach (var c in t.GameObject.Components)
                if (c is IUsable u && c is Behaviour { Enabled: true }) return u;
        return null;
    }
}
