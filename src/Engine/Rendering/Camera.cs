using System.Numerics;

namespace Dustline.Engine;

public enum CameraClear
{
    /// <summary>The scene's sky behind everything.</summary>
    Sky,
    /// <summary><see cref="Camera.BackgroundColor"/> behind everything.</summary>
    SolidColor,
}

/// <summary>
/// A perspective view from its object, looking along the object's forward (−Z). Of the enabled world
/// cameras on active objects, the one of highest <see cref="Depth"/> draws (the latest enabled among equals).
/// A camera marked <see cref="IsUiCamera"/> draws the UI canvases given to it and never the world.
/// </summary>
public sealed class Camera : Component
{
    private RenderScene? scene;
    internal bool registered;
    internal long activationOrder;

    public bool Enabled = true;
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;
    public float NearClip = 0.1f;
    /// <summary>Vertical field of view of the view-model pass (renderers marked <see cref="MeshRenderer.ViewModel"/> under this camera), whatever the world's.</summary>
    public float ViewModelFieldOfView = 55f;
    public float FarClip = 500f;
    public float Depth;
    public bool IsUiCamera;
    public CameraClear Clear = CameraClear.Sky;
    public Color BackgroundColor = new(0.19f, 0.3f, 0.47f);

    /// <summary>The camera that draws the world in the running game, if any.</summary>
    public static Camera? Main => GameRuntime.TryGetCurrent(out var rt) ? RenderScene.Of(rt).ActiveCamera : null;

    public bool IsActiveAndEnabled => Enabled && registered;

    /// <summary>Width over height of the screen the camera draws on.</summary>
    public float Aspect
    {
        get
        {
            var (w, h) = ScreenSize;
            return h <= 0 ? 16f / 9f : (float)w / h;
        }
    }

    /// <summary>The size in pixels of the screen the camera draws on (the renderer's last frame).</summary>
    public (int Width, int Height) ScreenSize => scene?.ScreenSize ?? (GameRuntime.TryGetCurrent(out var rt) ? RenderScene.Of(rt).ScreenSize : (1280, 720));

    /// <summary>World to view (row-vector convention, as System.Numerics).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var t = Transform;
            var p = t.Position;
            return Matrix4x4.CreateLookAt(p, p + t.Forward, t.Up);
        }
    }

    /// <summary>View to clip, depth 0 at the near plane and 1 at the far plane.</summary>
    public Matrix4x4 ProjectionMatrix(float aspect) =>
        Matrix4x4.CreatePerspectiveFieldOfView(Mathx.Clamp(FieldOfView, 1f, 179f) * Mathx.Deg2Rad, aspect,
            MathF.Max(NearClip, 1e-4f), MathF.Max(FarClip, NearClip + 1e-3f));

    /// <summary>View to clip for the view-model pass: its own field of view, a near plane of 1 cm and a far one of 10 m.</summary>
    public Matrix4x4 ViewModelProjectionMatrix(float aspect) =>
        Matrix4x4.CreatePerspectiveFieldOfView(Mathx.Clamp(ViewModelFieldOfView, 1f, 179f) * Mathx.Deg2Rad, aspect, ViewModelNear, ViewModelFar);

    public const float ViewModelNear = 0.01f, ViewModelFar = 10f;

    public Matrix4x4 ViewProjection(float aspect) => ViewMatrix * ProjectionMatrix(aspect);

    /// <summary>Viewport position of a world point: x and y from 0 to 1 (origin bottom left), z the
    /// distance in front of the camera (negative behind it).</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewProjection(Aspect));
        var depth = Vector3.Dot(world - Transform.Position, Transform.Forward);
        if (MathF.Abs(clip.W) < 1e-8f) return new Vector3(0.5f, 0.5f, depth);
        return new Vector3(clip.X / clip.W * 0.5f + 0.5f, clip.Y / clip.W * 0.5f + 0.5f, depth);
    }

    /// <summary>Screen position in pixels of a world point (origin bottom left), z the distance in front.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        var (w, h) = ScreenSize;
        return new Vector3(v.X * w, v.Y * h, v.Z);
    }

    /// <summary>The ray from the camera through a viewport point (0 to 1, origin bottom left).</summary>
    public (Vector3 Origin, Vector3 Direction) ViewportPointToRay(Vector2 viewport)
    {
        var t = Transform;
        var tanHalf = MathF.Tan(Mathx.Clamp(FieldOfView, 1f, 179f) * Mathx.Deg2Rad * 0.5f);
        var x = (viewport.X * 2f - 1f) * tanHalf * Aspect;
        var y = (viewport.Y * 2f - 1f) * tanHalf;
        var dir = Vector3.Normalize(t.Forward + t.Right * x + t.Up * y);
        return (t.Position + dir * NearClip, dir);
    }

    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 pixels)
    {
        var (w, h) = ScreenSize;
        return ViewportPointToRay(new Vector2(pixels.X / Math.Max(1, w), pixels.Y / Math.Max(1, h)));
    }

    internal override void EngineActivated()
    {
        scene = RenderScene.Of(GameObject.world.Runtime);
        scene.Add(this);
    }

    internal override void EngineDeactivated() => scene?.Remove(this);

    internal override void ResetCopiedState()
    {
        scene = null;
        registered = false;
    }
}
