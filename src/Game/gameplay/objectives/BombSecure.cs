using Dustline.Engine;
using Dustline.Packages.FpsKit;

namespace Dustline.Game;

/// <summary>
/// A bomb objective: once the area is cleared, stepping into its trigger or using it (E) starts its
/// securing animation, whose last event raises the objective (<see cref="AnimationEvent.ObjectiveAcheived"/>).
/// </summary>
public sealed class BombSecure : Behaviour, IUsable
{
    /// <summary>The bomb's animator; its bool <see cref="SecureBool"/> starts the securing clip.</summary>
    public Animator? animator;
    public bool started;

    public const string SecureBool = "secure";

    protected override void OnLoad() => animator ??= GetComponent<Animator>();

    /// <summary>Starts the securing animation once, when every counted enemy is dead.</summary>
    public void Secure()
    {
        if (started || !Pickup.AreaCleared || animator is null) return;
        started = true;
        animator.SetBool(SecureBool, true);
    }

    public void PickUpItem(GameObject user) => Secure();
}
