using System.Numerics;

namespace Dustline.Engine;

public enum LightType { Directional }

/// <summary>
/// A light shining along its object's forward. The scene is lit by the enabled directional light of
/// highest intensity; its colour and intensity may change every frame (scripts set and tween them).
/// </summary>
public sealed class Light : Component
{
    private RenderScene? scene;
    internal bool registered;

    public LightType Type = LightType.Directional;
    public Color Color = new(1f, 0.96f, 0.88f);
    public float Intensity = 1f;
    public bool Enabled = true;

    /// <summary>The way the light travels (unit length).</summary>
    public Vector3 Direction => Transform.Forward;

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

/// <summary>Full-screen effects of the camera on the same object, applied to the world view before the UI.</summary>
public sealed class CameraEffects : Component
{
    /// <summary>Draws the view in grey (by <see cref="GrayscaleAmount"/>).</summary>
    public bool Grayscale;
    /// <summary>0 keeps the colours, 1 is fully grey.</summary>
    public float GrayscaleAmount = 1f;
    /// <summary>Laid over the view; its alpha is the strength (a fade to black is black going to alpha 1).</summary>
    public Color Tint = Color.Clear;

    public bool Any => (Grayscale && GrayscaleAmount > 0f) || Tint.A > 0f;
}
