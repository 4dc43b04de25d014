using System.Numerics;
using Dustline.Engine;

namespace Dustline.Packages.FpsKit;

/// <summary>
/// Turns the body left and right and the camera's pivot up and down from the input state's look delta.
/// At start it reads <c>sensitivity</c> (default 1) into <see cref="baseSensitivity"/> and
/// <see cref="sensitivity"/>; while it runs the turning sensitivity follows the base (lower while zoomed).
/// Recoil climbs the view and settles back.
/// </summary>
public sealed class MouseLook : Behaviour
{
    public const string SensitivityKey = "sensitivity";

    public float baseSensitivity = 1f;
    /// <summary>The sensitivity the view turns with now.</summary>
    public float sensitivity = 1f;
    public float minPitch = -80f;
    public float maxPitch = 80f;
    /// <summary>Field of view at rest and while zoomed, in degrees.</summary>
    public float fieldOfView = 70f;
    public float zoomFieldOfView = 45f;

    /// <summary>The object turned left and right (the player's body).</summary>
    public Transform? body;
    /// <summary>The camera's pivot, turned up and down.</summary>
    public Transform? pivot;
    /// <summary>The camera itself (the view shots leave from).</summary>
    public Transform? cameraTransform;
    public PlayerInputState? input;

    private float yaw;
    private float pitch;
    private float recoilPitch;
    private float recoilYaw;
    private double zoomUntil = double.NegativeInfinity;

    public float Yaw => yaw;
    public float Pitch => pitch + recoilPitch;
    public bool IsZoomed => input is { zoom: true } || Time.Now < zoomUntil;

    /// <summary>The field of view the camera should have now.</summary>
    public float CurrentFieldOfView { get; private set; } = 70f;

    protected override void OnLoad()
    {
        body ??= Transform;
        input ??= GetComponentInParent<PlayerInputState>();
    }

    protected override void OnStart()
    {
        baseSensitivity = Prefs.GetFloat(SensitivityKey, 1f);
        sensitivity = baseSensitivity;
        yaw = body!.EulerAngles.Y;
        CurrentFieldOfView = fieldOfView;
    }

    /// <summary>Sets the view's angles at once (a new start pose).</summary>
    public void SetAngles(float newYaw, float newPitch)
    {
        yaw = newYaw;
        pitch = Mathx.Clamp(newPitch, minPitch, maxPitch);
        recoilPitch = recoilYaw = 0f;
        Apply();
    }

    /// <summary>Climbs the view by <paramref name="up"/> degrees and pushes it sideways by <paramref name="side"/>.</summary>
    public void AddRecoil(float up, float side)
    {
        recoilPitch += up;
        recoilYaw += side;
    }

    /// <summary>Zooms in for <paramref name="seconds"/> of game time (the kill camera's zoom).</summary>
    public void ZoomFor(float seconds) => zoomUntil = Time.Now + seconds;

    protected override void OnFrame()
    {
        sensitivity = IsZoomed ? baseSensitivity * 0.55f : baseSensitivity;
        if (input is not null)
        {
            yaw -= input.look.X * sensitivity;
            pitch = Mathx.Clamp(pitch + input.look.Y * sensitivity, minPitch, maxPitch);
        }
        // Recoil settles back toward the aim over about a quarter second.
        var settle = 1f - MathF.Exp(-Time.Delta * 9f);
        recoilPitch -= recoilPitch * settle;
        var yawBack = recoilYaw * settle;
        recoilYaw -= yawBack;
        var targetFov = IsZoomed ? zoomFieldOfView : fieldOfView;
        CurrentFieldOfView = Mathx.MoveTowards(CurrentFieldOfView, targetFov, Time.RealDelta * 160f);
        Apply();
    }

    private void Apply()
    {
        if (body is not null) body.Rotation = Mathx.Euler(0f, yaw - recoilYaw, 0f);
        if (pivot is not null) pivot.LocalRotation = Mathx.Euler(Mathx.Clamp(pitch + recoilPitch, minPitch, maxPitch), 0f, 0f);
    }
}
