/*
 * Moves a companion through three stages, run, climb and sit, driven by public flags that OnFrame
 * tests in that order. OnStart sends the agent off; arrival within Reach of destination1 swaps the
 * agent for direct position writes by MoveTowards. A stage that ends sets the flag of the next,
 * whose test comes later in the same OnFrame, so stages can follow without a frame between them.
 */
using System.Numerics;
using Dustline.Engine;

namespace Dustline.Game;

/// <summary>
/// A scripted companion: runs on its navigation agent to <see cref="destination1"/>, climbs straight to
/// <see cref="destination2"/>, and sits, where it gives way to its seated figure (<see cref="sittingPlayer"/>
/// with <see cref="count"/> 0, <see cref="sittingDoc"/> with 1).
/// </summary>
public sealed class companionScript : Behaviour
{
    private static companionScript? _instance;

    public static companionScript? instance
    {
        // A companion that is no longer alive reads as null, although the field still holds it.
        get => _instance is { IsAlive: true } ? _instance : null;
        set => _instance = value;
    }

    public Transform? destination1, destination2;
    public Animator? playerAnimator;
    public NavAgent? agent;
    public GameObject? sittingPlayer, sittingDoc;
    public int count;
    /// <summary>
    /// True while the arrival at destination1 is still awaited; clearing it makes the arrival step
    /// run once.
    /// </summary>
    public bool reachedAtD1 = true;
    public bool isUp, isSitting;

    /// <summary>Units a frame the climb moves.</summary>
    public const float ClimbStep = 0.01f;
    public const float Reach = 1f;

    protected override void OnStart()
    {
        instance = this;
        agent ??= GetComponent<NavAgent>();
        playerAnimator?.SetBool("run", true);
        if (destination1 is not null) agent?.SetDestination(destination1.Position);
    }

    protected override void OnFrame()
    {
        if (destination1 is not null && reachedAtD1 && Vector3.Distance(Transform.Position, destination1.Position) <= Reach)
        {
            Log.Write("we have reched :" + destination1.Name);
            isUp = true;
            reachedAtD1 = false;
            if (agent is not null)
            {
                // The climb writes the position itself, so the agent is stopped and disabled
                // before the first step.
                agent.IsStopped = true;
                agent.Enabled = false;
            }
            playerAnimator?.SetBool("climbing", true);
            playerAnimator?.SetBool("run", false);
        }
        if (isUp && destination2 is not null)
        {
            Transform.Position = MoveTowards(Transform.Position, destination2.Position, ClimbStep);
            // The climb ends within Reach, not on the point: from 3 units away it takes about 200
            // frames to cover 2.
            if (Vector3.Distance(Transform.Position, destination2.Position) <= Reach)
            {
                Log.Write("we have reched :" + destination2.Name);
                isUp = false;
                isSitting = true;
                playerAnimator?.SetBool("sitting", true);
                playerAnimator?.SetBool("climbing", false);
                CustomNPCManager.instance?.HideGOODNPC();
            }
        }
        if (isSitting)
        {
            // With any other count no seated figure appears, yet the companion still hides.
            if (count == 0) sittingPlayer?.SetActive(true);
            else if (count == 1) sittingDoc?.SetActive(true);
            GameObject.SetActive(false);
        }
    }

    private static Vector3 MoveTowards(Vector3 from, Vector3 to, float step)
    {
        var d = to - from;
        var len = d.Length();
        // Returning the target when it is within one step prevents overshoot; the tiny-length test
        // avoids dividing by zero.
        return len <= step || len < 1e-6f ? to : from + d / len * step;
    }
}
