using System.Numerics;

namespace Dustline.Engine;

public enum UiDrawKind
{
    /// <summary>A rectangle of plain colour (a panel, or an image without a sprite).</summary>
    Rect,
    /// <summary>A rectangle showing <see cref="UiDrawItem.Sprite"/>'s texture, tinted by the colour.</summary>
    Sprite,
    /// <summary>A text laid out in the rectangle.</summary>
    Text,
}

/// <summary>
/// One thing to draw, all worked out in window pixels (top-left origin, y down). The rectangle is
/// <see cref="Center"/> and <see cref="Size"/> turned by <see cref="Rotation"/> degrees clockwise about
/// the centre (its corners are also given). When <see cref="Polygon"/> is set (a radial fill), draw that
/// triangle fan instead, its first point the centre. <see cref="Clip"/>, when set, is a scissor rectangle.
/// Horizontal and vertical fills are already cut: the rectangle and <see cref="Uv"/> are the filled part.
/// </summary>
public sealed class UiDrawItem
{
    internal readonly Vector2[] corners = new Vector2[4];
    internal readonly List<Vector2> polygon = new();
    internal readonly List<Vector2> polygonUv = new();
    internal bool hasPolygon;

    public UiDrawKind Kind { get; internal set; }
    /// <summary>The graphic this comes from.</summary>
    public Graphic Source { get; internal set; } = null!;
    public Vector2 Center { get; internal set; }
    public Vector2 Size { get; internal set; }
    /// <summary>Degrees, clockwise on screen.</summary>
    public float Rotation { get; internal set; }
    /// <summary>Axis-aligned bounds of the corners.</summary>
    public UiRect Bounds { get; internal set; }
    /// <summary>Top left, top right, bottom right, bottom left.</summary>
    public ReadOnlySpan<Vector2> Corners => corners;
    /// <summary>The final colour: the graphic's colour times the widget tint.</summary>
    public Color Color { get; internal set; }
    public UiRect? Clip { get; internal set; }

    public Sprite? Sprite { get; internal set; }
    /// <summary>The part of the texture to show, in 0..1 with v down.</summary>
    public UiRect Uv { get; internal set; } = new(0f, 0f, 1f, 1f);
    public IReadOnlyList<Vector2>? Polygon => hasPolygon ? polygon : null;
    /// <summary>Texture coordinates of the polygon's points (0..1, v down).</summary>
    public IReadOnlyList<Vector2>? PolygonUv => hasPolygon ? polygonUv : null;

    public string Text { get; internal set; } = "";
    /// <summary>Font size in pixels.</summary>
    public float FontSize { get; internal set; }
    /// <summary>The font size before the run's text size; a renderer may shrink <see cref="FontSize"/> back toward it so the text fits its box.</summary>
    public float UnscaledFontSize { get; internal set; }
    public TextAlign Alignment { get; internal set; }
    public bool Wrap { get; internal set; }
    public float LineSpacing { get; internal set; } = 1f;
    public Color OutlineColor { get; internal set; }
    /// <summary>Outline thickness in pixels; 0 for none.</summary>
    public float OutlineWidth { get; internal set; }
    /// <summary>Draw a caret before this character index of <see cref="Text"/> (a focused text field); -1 for none.</summary>
    public int Caret { get; internal set; } = -1;
    public Color CaretColor { get; internal set; }

    internal void Reset()
    {
        hasPolygon = false;
        polygon.Clear();
        polygonUv.Clear();
        Sprite = null;
        Uv = new UiRect(0f, 0f, 1f, 1f);
        Clip = null;
        Text = "";
        FontSize = 0f;
        UnscaledFontSize = 0f;
        Wrap = false;
        LineSpacing = 1f;
        OutlineWidth = 0f;
        Caret = -1;
        Rotation = 0f;
    }
}

/// <summary>The items of one root canvas, in drawing order, with what the renderer needs to place the canvas.</summary>
public sealed class UiCanvasBatch
{
    internal readonly List<UiDrawItem> items = new();

    public Canvas Canvas { get; internal set; } = null!;
    /// <summary>True for a screen-space-camera canvas with a live camera: draw it as a plane <see cref="PlaneDistance"/> in front of <see cref="Camera"/>.</summary>
    public bool WithCamera { get; internal set; }
    public Component? Camera { get; internal set; }
    public float PlaneDistance { get; internal set; }
    public int SortingOrder { get; internal set; }
    public float ScaleFactor { get; internal set; }
    public IReadOnlyList<UiDrawItem> Items => items;
}

/// <summary>Everything the user interface draws this frame: the canvases in order, each with its items in order. Valid until the next build.</summary>
public sealed class UiDrawList
{
    internal readonly List<UiCanvasBatch> canvases = new();

    public int ScreenWidth { get; internal set; }
    public int ScreenHeight { get; internal set; }
    public IReadOnlyList<UiCanvasBatch> Canvases => canvases;

    /// <summary>The window rectangle of the widget the pad has focused, drawn as a ring over the interface; null when none shows.</summary>
    public UiRect? FocusRing { get; internal set; }

    /// <summary>Every item of every canvas in drawing order.</summary>
    public IEnumerable<UiDrawItem> AllItems => canvases.SelectMany(c => c.items);
}
