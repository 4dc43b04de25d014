/*
 * Switches a collider on in one direction only: leaving the trigger does not disable it, and an
 * unset field is skipped.
 */
using Dustline.Engine;

namespace Dustline.Game;

/// <summary>Anything entering its trigger enables <see cref="triggerToActivate"/>.</summary>
public sealed class EdgeClimbTriggerActivate : Behaviour
{
    public Collider? triggerToActivate;

    protected override void OnTriggerEnter(Collider other)
    {
        if (triggerToActivate is not null) triggerToActivate.Enabled = true;
    }
}
