namespace Dustline.Engine;

/// <summary>
/// Something the user interface draws in its element's rectangle. Later siblings draw over earlier ones
/// and children over their parents. A graphic that is a raycast target takes the pointer: it is what a
/// press hits, and it keeps the press from the elements and the game behind it (transparent or not).
/// </summary>
public abstract class Graphic : Component
{
    public Color Color = Color.White;
    public bool RaycastTarget = true;
    /// <summary>A disabled graphic is neither drawn nor hit; its object and children are unaffected.</summary>
    public bool Enabled = true;

    internal Selectable? tintedBy;

    /// <summary>The element's rectangle (added, filling its parent, when the object has none yet).</summary>
    public RectTransform RectTransform => Ui.RectOf(GameObject);

    /// <summary>The colour's alpha.</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }
}

/// <summary>A plain coloured rectangle.</summary>
public sealed class Panel : Graphic;

/// <summary>A picture by texture id. The renderer makes the textures (generated, never loaded from assets).</summary>
public sealed record Sprite(string TextureId)
{
    public override string ToString() => TextureId;
}

public enum FillMethod
{
    /// <summary>The whole image, whatever the fill amount.</summary>
    None,
    Horizontal,
    Vertical,
    /// <summary>A sweep about the centre, a full turn at fill amount 1.</summary>
    Radial,
}

public enum FillOrigin
{
    /// <summary>The method's usual start: left for horizontal, bottom for vertical and radial.</summary>
    Default,
    Left,
    Right,
    Bottom,
    Top,
}

/// <summary>A sprite, or a plain colour when it has none, tinted by its colour (alpha included) and optionally filled in part.</summary>
public sealed class Image : Graphic
{
    private float fillAmount = 1f;

    public Sprite? Sprite;
    public FillMethod FillMethod;
    public FillOrigin FillOrigin;
    /// <summary>For a radial fill: sweep clockwise from the origin (else counter-clockwise).</summary>
    public bool FillClockwise = true;

    /// <summary>The shown share from 0 to 1 (values outside are clamped); only with a fill method.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : Mathx.Clamp01(value);
    }
}

public enum TextAlign
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>
/// A text in its rectangle: font size in canvas units, colour, alignment, word wrap at the rectangle's
/// width, and an optional outline. Sizes are fixed: the text is never shrunk to fit.
/// </summary>
public sealed class Label : Graphic, ITextSource
{
    private string text = "";

    public Label() => RaycastTarget = false;

    public string Text
    {
        get => text;
        set => text = value ?? "";
    }

    public float FontSize = 32f;
    public TextAlign Alignment = TextAlign.MiddleCenter;
    public bool Wrap = true;
    public float LineSpacing = 1f;
    public Color OutlineColor = Color.Black;
    /// <summary>Outline thickness in canvas units; 0 for none.</summary>
    public float OutlineWidth;

    internal TextInput? caretOwner;

    public string ShownText => text;

    public override string ToString() => $"{base.ToString()} \"{text}\"";
}
