using System.Numerics;

namespace Dustline.Engine;

public enum CanvasRenderMode
{
    /// <summary>Drawn over everything, after the 3D view.</summary>
    ScreenSpaceOverlay,
    /// <summary>
    /// Drawn as a plane <see cref="Canvas.PlaneDistance"/> in front of <see cref="Canvas.WorldCamera"/>, so that
    /// nearer 3D objects show in front of it. Without a camera it is drawn as an overlay.
    /// </summary>
    ScreenSpaceCamera,
}

public enum CanvasScaleMode
{
    /// <summary>One canvas unit is <see cref="Canvas.ConstantScale"/> pixels.</summary>
    ConstantPixelSize,
    /// <summary>Scaled from <see cref="Canvas.ReferenceResolution"/> to the window, matching width, height or a blend.</summary>
    ScaleWithScreenSize,
}

/// <summary>
/// The root of a user interface: it fills the window and scales its elements from a reference resolution
/// (1920 × 1080 unless set). A canvas inside another is part of that one. Canvases draw in order of
/// mode (camera canvases first, farther planes first), then <see cref="SortingOrder"/>, then creation.
/// </summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 DefaultReferenceResolution = new(1920f, 1080f);

    public CanvasRenderMode RenderMode = CanvasRenderMode.ScreenSpaceOverlay;
    /// <summary>The camera of a screen-space-camera canvas (the renderer's camera component).</summary>
    public Component? WorldCamera;
    public float PlaneDistance = 100f;
    public int SortingOrder;
    /// <summary>A disabled canvas draws nothing and takes no pointer.</summary>
    public bool Enabled = true;

    public CanvasScaleMode ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
    public Vector2 ReferenceResolution = DefaultReferenceResolution;
    /// <summary>0 scales by the width's ratio, 1 by the height's, values between blend them (in log space).</summary>
    public float MatchWidthOrHeight = 0.5f;
    public float ConstantScale = 1f;
    /// <summary>A player's enlargement on top of the scale mode (a HUD scale): 1 leaves it; kept within 0.25 to 4.</summary>
    public float ExtraScale = 1f;

    internal int sequence;
    internal bool registered;

    /// <summary>Window pixels per canvas unit at the last layout.</summary>
    public float ScaleFactor { get; internal set; } = 1f;

    /// <summary>The canvas's size in canvas units at the last layout.</summary>
    public Vector2 Size { get; internal set; }

    /// <summary>Whether it draws as a camera plane this frame (camera mode with a live camera).</summary>
    public bool DrawsWithCamera => RenderMode == CanvasRenderMode.ScreenSpaceCamera && WorldCamera.Alive();

    /// <summary>The scale a canvas of these settings has on a window of this size.</summary>
    public float ScaleFor(float screenWidth, float screenHeight)
    {
        var extra = float.IsFinite(ExtraScale) ? Math.Clamp(ExtraScale, 0.25f, 4f) : 1f;
        return BaseScaleFor(screenWidth, screenHeight) * extra;
    }

    private float BaseScaleFor(float screenWidth, float screenHeight)
    {
        if (ScaleMode == CanvasScaleMode.ConstantPixelSize) return ConstantScale > 0f ? ConstantScale : 1f;
        var rw = ReferenceResolution.X > 0f ? ReferenceResolution.X : DefaultReferenceResolution.X;
        var rh = ReferenceResolution.Y > 0f ? ReferenceResolution.Y : DefaultReferenceResolution.Y;
        var logW = MathF.Log2(screenWidth / rw);
        var logH = MathF.Log2(screenHeight / rh);
        var m = Mathx.Clamp01(MatchWidthOrHeight);
        return MathF.Pow(2f, logW + (logH - logW) * m);
    }

    /// <summary>True for a canvas with no canvas above it.</summary>
    public bool IsRoot
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() is not null) return false;
            return true;
        }
    }

    internal override void EngineActivated()
    {
        var reg = UiRegistry.For(GameObject.world);
        if (registered) return;
        registered = true;
        sequence = reg.NextSequence++;
        reg.Canvases.Add(this);
    }

    internal override void EngineDeactivated()
    {
        if (!registered) return;
        registered = false;
        UiRegistry.For(GameObject.world).Canvases.Remove(this);
    }

    internal override void ResetCopiedState() => registered = false;
}
