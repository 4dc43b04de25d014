using Dustline.Engine;

namespace Dustline.Packages.FpsKit;

/// <summary>Keeps the camera's field of view on the mouse look's (narrower while zoomed).</summary>
public sealed class CameraFov : Behaviour
{
    public MouseLook? look;
    private Camera? cam;

    protected override void OnLoad() => cam = GetComponent<Camera>();

    protected override void OnLateFrame()
    {
        if (cam is not null && look is not null) cam.FieldOfView = look.CurrentFieldOfView;
    }
}
