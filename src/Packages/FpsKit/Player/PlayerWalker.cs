using System.Numerics;
using Dustline.Engine;

namespace Dustline.Packages.FpsKit;

/// <summary>How the player stands.</summary>
public enum Stance
{
    Standing,
    Crouched,
    Prone,
}

/// <summary>
/// The player's movement through the physics capsule mover: walking, sprint, crouch and prone (toggles),
/// jump, gravity, collisions and head bob. It reads only the input state.
/// </summary>
public sealed class PlayerWalker : Behaviour
{
    // Tuning: speeds in metres per second, heights in metres.
    public float walkSpeed = 4.2f;
    public float sprintSpeed = 7f;
    public float crouchSpeed = 2.2f;
    public float proneSpeed = 1f;
    public float jumpSpeed = 5f;
    /// <summary>Reaching full speed and stopping take about this long on the ground.</summary>
    public float acceleration = 30f;
    public float standHeight = 1.8f;
    public float crouchHeight = 1.2f;
    public float proneHeight = 0.6f;
    /// <summary>Eye height above the feet while standing; crouched and prone scale with the capsule.</summary>
    public float eyeHeight = 1.62f;
    public float bobAmount = 0.035f;
    public float bobFrequency = 1.9f;

    public CharacterController? controller;
    public PlayerInputState? input;
    public PlayerBody? body;
    /// <summary>The camera's pivot, raised and lowered with the stance and bobbed with the walk.</summary>
    public Transform? pivot;
    /// <summary>The player's lean object (the head); a valid target for NPC shots.</summary>
    public Transform? leanObj;

    private Stance stance = Stance.Standing;
    private Vector3 velocity;
    private float bobPhase;
    private float eye;

    public Stance Stance => stance;
    public bool IsCrouched => stance == Stance.Crouched;
    public bool IsProne => stance == Stance.Prone;
    public bool IsGrounded => controller?.IsGrounded ?? true;
    public bool IsMoving => new Vector2(velocity.X, velocity.Z).LengthSquared() > 0.25f;
    public bool IsSprinting { get; private set; }
    public Vector3 Velocity => velocity;
    /// <summary>Eye height above the feet now.</summary>
    public float EyeHeight => eye;
    /// <summary>The head-bob offset of the last frame (the view model sways with it).</summary>
    public Vector2 Bob { get; private set; }

    protected override void OnLoad()
    {
        controller ??= GetComponent<CharacterController>();
        input ??= GetComponent<PlayerInputState>();
        body ??= GetComponent<PlayerBody>();
        eye = eyeHeight;
    }

    public void SetStance(Stance s)
    {
        if (s == stance) return;
        if (!CanStand(s)) return;
        stance = s;
        if (controller is null) return;
        var h = HeightOf(s);
        controller.Height = h;
        // A capsule is never shorter than its width: centred on a lower height, its bottom would sink into the
        // ground and lift the body off it.
        controller.Center = new Vector3(0f, MathF.Max(h, 2f * controller.Radius) * 0.5f, 0f);
    }

    private float HeightOf(Stance s) => s switch { Stance.Crouched => crouchHeight, Stance.Prone => proneHeight, _ => standHeight };

    /// <summary>Rising needs head room: a ray up from the capsule's top over the height gained.</summary>
    private bool CanStand(Stance s)
    {
        if (controller is null || HeightOf(s) <= controller.Height) return true;
        var top = Transform.Position + Vector3.UnitY * (controller.Height - 0.05f);
        return !Physics.Raycast(top, Vector3.UnitY, HeightOf(s) - controller.Height + 0.05f, KitLayers.Mask(KitLayers.World), TriggerQuery.Ignore);
    }

    /// <summary>Puts the body at a pose at once, standing, at rest.</summary>
    public void Teleport(Vector3 position, float yawDegrees)
    {
        velocity = Vector3.Zero;
        Transform.Position = position;
        Transform.Rotation = Mathx.Euler(0f, yawDegrees, 0f);
        GetComponent<MouseLook>()?.SetAngles(yawDegrees, 0f);
    }

    protected override void OnFrame()
    {
        var dt = Time.Delta;
        if (dt <= 0f || controller is null || input is null) return;
        var dead = body is { IsDead: true };

        if (!dead)
        {
            if (input.crouchPressed) SetStance(stance == Stance.Crouched ? Stance.Standing : Stance.Crouched);
            if (input.pronePressed) SetStance(stance == Stance.Prone ? Stance.Standing : Stance.Prone);
        }

        var grounded = controller.IsGrounded;
        // A walking key gives an axis of WalkAxis and walks at full walking speed; a stick pushed part way walks slower.
        var move = dead ? Vector2.Zero : new Vector2(input.strafeAxis, input.forwardAxis) / PlayerInputState.WalkAxis;
        if (move.LengthSquared() > 1f) move = Vector2.Normalize(move);
        IsSprinting = !dead && input.sprint && input.forwardAxis > 0f && stance == Stance.Standing && !input.fire;
        var speed = stance switch
        {
            Stance.Crouched => crouchSpeed,
            Stance.Prone => proneSpeed,
            _ => IsSprinting ? sprintSpeed : walkSpeed,
        };
        var wish = (Transform.Right * move.X + Transform.Forward * move.Y) * speed;
        var horizontal = new Vector3(velocity.X, 0f, velocity.Z);
        var control = grounded ? acceleration : acceleration * 0.25f;
        horizontal = Mathx.MoveTowards(horizontal, new Vector3(wish.X, 0f, wish.Z), control * dt);

        var vy = velocity.Y;
        if (grounded && vy < 0f) vy = -2f; // keeps the capsule pressed to slopes and steps down
        if (grounded && !dead && input.jump && stance == Stance.Standing) vy = jumpSpeed;
        if (grounded && input.jump && stance != Stance.Standing) SetStance(Stance.Standing);
        vy += Physics.Gravity.Y * dt;

        velocity = new Vector3(horizontal.X, vy, horizontal.Z);
        var flags = controller.Move(velocity * dt);
        if ((flags & CollisionFlags.Below) != 0 && velocity.Y < 0f) velocity.Y = -2f;
        if ((flags & CollisionFlags.Above) != 0 && velocity.Y > 0f) velocity.Y = 0f;
        // What the mover let through is the real velocity (walls stop it).
        var real = controller.Velocity;
        velocity.X = real.X;
        velocity.Z = real.Z;

        UpdateView(dt);
    }

    private void UpdateView(float dt)
    {
        var targetEye = stance switch
        {
            Stance.Crouched => eyeHeight * crouchHeight / standHeight,
            Stance.Prone => eyeHeight * proneHeight / standHeight,
            _ => eyeHeight,
        };
        eye = Mathx.MoveTowards(eye, targetEye, dt * 4f);
        var planar = new Vector2(velocity.X, velocity.Z).Length();
        if (IsGrounded && planar > 0.5f)
            bobPhase += dt * bobFrequency * MathF.PI * 2f * (planar / walkSpeed);
        else
            bobPhase = Mathx.MoveTowards(bobPhase % MathF.PI, 0f, dt * 4f);
        var k = Mathx.Clamp01(planar / walkSpeed) * bobAmount;
        Bob = new Vector2(MathF.Cos(bobPhase) * k * 0.5f, MathF.Abs(MathF.Sin(bobPhase)) * k);
        if (pivot is not null) pivot.LocalPosition = new Vector3(Bob.X, eye + Bob.Y, 0f);
    }
}
