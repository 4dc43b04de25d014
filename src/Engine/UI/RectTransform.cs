using System.Numerics;

namespace Dustline.Engine;

/// <summary>
/// The rectangle of a user-interface element inside its parent's, in canvas units (y up). The anchors
/// are fractions of the parent's rectangle; with both anchors at one point the element has the size
/// <see cref="SizeDelta"/>, with anchors apart it stretches and <see cref="SizeDelta"/> is added to the
/// anchors' span. <see cref="AnchoredPosition"/> places the pivot relative to the anchors' reference
/// point. Scale and rotation (about z) come from the object's transform and turn the element about its
/// pivot, children included. The engine works out the screen rectangle at each layout.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 SizeDelta = new(100f, 100f);
    public Vector2 AnchoredPosition;

    // Layout results, written by the user-interface system.
    internal Matrix3x2 toScreen;         // local (pivot origin, y up) to screen pixels (bottom-left origin, y up)
    internal UiRect localRect;
    internal int layoutStamp = -1;
    internal Canvas? canvas;
    internal int screenHeight;
    private Vector2 writtenLocal;
    private bool hasWrittenLocal;

    /// <summary>The rectangle in its own units, with the pivot at the origin (from the last layout).</summary>
    public UiRect Rect => localRect;

    public float Width => localRect.Width;
    public float Height => localRect.Height;

    /// <summary>The root canvas the element was last laid out under; null when it is not under an active canvas.</summary>
    public Canvas? Canvas => canvas;

    /// <summary>Rotation about the screen's z axis in degrees, counter-clockwise; stored in the transform.</summary>
    public float Rotation
    {
        get => RotationOf(Transform.LocalRotation);
        set => Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, value * Mathx.Deg2Rad);
    }

    /// <summary>Scale in x and y, stored in the transform.</summary>
    public Vector2 Scale
    {
        get => new(Transform.LocalScale.X, Transform.LocalScale.Y);
        set => Transform.LocalScale = new Vector3(value.X, value.Y, Transform.LocalScale.Z);
    }

    // ---- placing ------------------------------------------------------------------------------

    /// <summary>Anchors both corners at one point of the parent and sets the size and the offset from that point.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        AnchorMin = AnchorMax = anchor;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    /// <summary>Fills the parent, less <paramref name="inset"/> on every side.</summary>
    public RectTransform Stretch(float inset = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        AnchoredPosition = Vector2.Zero;
        SizeDelta = new Vector2(-2f * inset, -2f * inset);
        return this;
    }

    /// <summary>Anchors to a region of the parent (fractions) with edge offsets left, bottom, right, top in canvas units.</summary>
    public RectTransform SetRegion(Vector2 anchorMin, Vector2 anchorMax, float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        AnchorMin = anchorMin;
        AnchorMax = anchorMax;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(bottom + top));
        AnchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
        return this;
    }

    // ---- screen geometry (from the last layout) ------------------------------------------------

    /// <summary>True when the last layout placed the element under an active canvas.</summary>
    public bool IsLaidOut => canvas is not null && layoutStamp >= 0;

    /// <summary>Screen bounds in window pixels, top-left origin, y down (the smallest rectangle holding the turned corners).</summary>
    public UiRect ScreenRect
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetScreenCorners(c);
            var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
            var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
            return UiRect.FromMinMax(min, max);
        }
    }

    /// <summary>The four corners in window pixels (top-left origin): top left, top right, bottom right, bottom left.</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        var r = localRect;
        corners[0] = ToWindow(new Vector2(r.X, r.YMax));
        corners[1] = ToWindow(new Vector2(r.XMax, r.YMax));
        corners[2] = ToWindow(new Vector2(r.XMax, r.Y));
        corners[3] = ToWindow(new Vector2(r.X, r.Y));
    }

    /// <summary>A point of the element's own space (pivot origin, y up) in window pixels (top-left origin).</summary>
    public Vector2 ToWindow(Vector2 local)
    {
        var p = Vector2.Transform(local, toScreen);
        return new Vector2(p.X, screenHeight - p.Y);
    }

    /// <summary>A window pixel (top-left origin) in the element's own space; false when the element has no area on screen.</summary>
    public bool WindowToLocal(Vector2 window, out Vector2 local)
    {
        local = default;
        if (!Matrix3x2.Invert(toScreen, out var inv)) return false;
        local = Vector2.Transform(new Vector2(window.X, screenHeight - window.Y), inv);
        return float.IsFinite(local.X) && float.IsFinite(local.Y);
    }

    /// <summary>Whether a window pixel falls inside the element's turned and scaled rectangle.</summary>
    public bool ContainsWindowPoint(Vector2 window) => WindowToLocal(window, out var p) && localRect.Contains(p);

    /// <summary>Window pixels per canvas unit along this element's y axis (its total scale), for text sizes.</summary>
    internal float PixelScale => new Vector2(toScreen.M21, toScreen.M22).Length();

    // ---- layout -------------------------------------------------------------------------------

    /// <summary>Takes a move of the transform's local position made since the last layout into the anchored position.</summary>
    internal void AbsorbTransformMove()
    {
        if (!hasWrittenLocal) return;
        var lp = Transform.LocalPosition;
        var now = new Vector2(lp.X, lp.Y);
        if (now != writtenLocal) AnchoredPosition += now - writtenLocal;
    }

    internal void WriteLocalPosition(Vector2 pivotInParent)
    {
        var z = Transform.LocalPosition.Z;
        Transform.LocalPosition = new Vector3(pivotInParent, z);
        writtenLocal = pivotInParent;
        hasWrittenLocal = true;
    }

    private Quaternion placedRotation = Quaternion.Identity;
    private Vector2 placedScale = Vector2.One;
    private Matrix3x2 turnAndScale = Matrix3x2.Identity;

    /// <summary>The scale-then-turn part of the local matrix, worked out again only when the transform's turn or scale changed.</summary>
    internal Matrix3x2 TurnAndScale(Quaternion rotation, Vector3 scale)
    {
        if (rotation != placedRotation || scale.X != placedScale.X || scale.Y != placedScale.Y)
        {
            placedRotation = rotation;
            placedScale = new Vector2(scale.X, scale.Y);
            turnAndScale = Matrix3x2.CreateScale(scale.X, scale.Y) * Matrix3x2.CreateRotation(RotationOf(rotation) * Mathx.Deg2Rad);
        }
        return turnAndScale;
    }

    internal static float RotationOf(Quaternion q)
    {
        if (q == Quaternion.Identity) return 0f;
        var x = Vector3.Transform(Vector3.UnitX, q);
        return MathF.Atan2(x.Y, x.X) * Mathx.Rad2Deg;
    }

    internal override void ResetCopiedState()
    {
        layoutStamp = -1;
        canvas = null;
        hasWrittenLocal = false;
    }
}
