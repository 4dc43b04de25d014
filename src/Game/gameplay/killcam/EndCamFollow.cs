using System.Numerics;
using Dustline.Engine;
using Dustline.Packages.FpsKit;

namespace Dustline.Game;

/// <summary>
/// The end camera's follow: after every update it keeps the camera <see cref="distance"/> behind and
/// <see cref="height"/> above its target, damped, looking at it. While enabled it closes in (distance 2,
/// height 4) when a kill camera's bullet arrives, and it eases the kit's slow motion back up in steps.
/// </summary>
public class EndCamFollow : Behaviour
{
    /// <summary>The slow-motion speeds after each repeat: the first two add to the current speed, the rest set it.</summary>
    public static readonly (bool add, float value)[] SlowMotionSteps = [(true, 0.08f), (true, 0.15f), (false, 0.48f), (false, 0.65f), (false, 0.78f)];
    public const float FirstStep = 0.09f, StepEvery = 0.2f;

    public Transform? target;
    public float distance = 6f;
    public float height = 3f;
    public float heightDamping = 2f;
    public float rotationDamping = 3f;
    /// <summary>The weapon whose slow-motion speed the steps change.</summary>
    public PlayerWeapon? slowMotion;

    private int step;
    private Action? closeIn;

    protected override void OnEnable()
    {
        closeIn = CloseIn;
        bulletAction.onReached.Add(closeIn);
        step = 0;
        InvokeRepeating(nameof(SlowMotionStep), FirstStep, StepEvery);
    }

    protected override void OnDisable()
    {
        if (closeIn is not null) bulletAction.onReached.Remove(closeIn);
        closeIn = null;
        CancelInvoke(nameof(SlowMotionStep));
    }

    private void CloseIn()
    {
        distance = 2f;
        height = 4f;
    }

    public void SlowMotionStep()
    {
        if (step >= SlowMotionSteps.Length)
        {
            CancelInvoke(nameof(SlowMotionStep));
            return;
        }
        var (add, value) = SlowMotionSteps[step++];
        if (slowMotion is not null) slowMotion.slowMotionSpeed = add ? slowMotion.slowMotionSpeed + value : value;
        if (step >= SlowMotionSteps.Length) CancelInvoke(nameof(SlowMotionStep));
    }

    protected override void OnLateFrame()
    {
        if (!target.Alive()) return;
        var t = target!.Position;
        var dt = Time.Delta;
        var here = Transform.Position;
        // Behind the target along the line from it to the camera, never closer than the follow distance.
        var flat = new Vector3(here.X - t.X, 0f, here.Z - t.Z);
        var back = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.UnitZ;
        var wanted = t + back * distance;
        var y = Mathx.Lerp(here.Y, t.Y + height, Mathx.Clamp01(heightDamping * dt));
        var xz = Vector3.Lerp(here, wanted, Mathx.Clamp01(rotationDamping * dt));
        Transform.Position = new Vector3(xz.X, y, xz.Z);
        Transform.LookAt(t);
    }
}
