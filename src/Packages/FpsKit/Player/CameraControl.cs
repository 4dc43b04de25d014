using Dustline.Engine;

namespace Dustline.Packages.FpsKit;

/// <summary>On the main camera: knows the player's body the camera belongs to.</summary>
public sealed class CameraControl : Behaviour
{
    private static CameraControl? main;

    public PlayerBody? player;

    /// <summary>The main camera's control (the last one enabled).</summary>
    public static CameraControl? Main => main.Alive() && main!.IsActiveAndEnabled ? main : Objects.FindOfType<CameraControl>();

    protected override void OnLoad() => player ??= GetComponentInParent<PlayerBody>();

    protected override void OnEnable() => main = this;

    protected override void OnDisable()
    {
        if (main == this) main = null;
    }
}
