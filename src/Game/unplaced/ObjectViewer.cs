using System.Numerics;
using Dustline.Engine;

namespace Dustline.Game;

/// <summary>
/// A probe: while a camera shows its object, it tests each frame whether the player is in sight at close
/// range and reports it in the debug log.
/// </summary>
public class ObjectViewer : Behaviour
{
    private const float RayLength = 300f;
    private const float AutoAimDistance = 10f;

    /// <summary>True while a camera shows the object.</summary>
    public bool isVisible;
    /// <summary>From the object to the main camera, last computed.</summary>
    public Vector3 direction;
    /// <summary>Distance from the main camera to the object, last computed.</summary>
    public float dist;

    protected override void OnFrame()
    {
        isVisible = ShownByCamera();
        if (!isVisible) return;
        try
        {
            var camera = Camera.Main ?? throw new InvalidOperationException("no camera draws the scene");
            direction = camera.Transform.Position - Transform.Position;
            dist = Vector3.Distance(camera.Transform.Position, Transform.Position);
        }
        catch (InvalidOperationException e)
        {
            Log.Write("main camera not found " + e.Message);
        }
        if (direction.LengthSquared() < 1e-12f) return;
        if (Physics.Raycast(Transform.Position, Vector3.Normalize(direction), out var hit, RayLength)
            && hit.Collider.CompareTag("Player") && isVisible && dist < AutoAimDistance)
            Log.Write("Auto aim this object " + GameObject.Name);
    }

    /// <summary>Whether the object's renderer is drawn and inside the view of the camera that draws the world.</summary>
    private bool ShownByCamera()
    {
        var renderer = GetComponent<MeshRenderer>();
        if (renderer is null || !renderer.IsVisible) return false;
        var camera = Camera.Main;
        if (camera is null) return false;
        var p = camera.WorldToViewportPoint(renderer.WorldBounds.Center);
        return p.Z > 0f && p.X is >= 0f and <= 1f && p.Y is >= 0f and <= 1f;
    }
}
