using System.Numerics;

namespace Dustline.Engine;

/// <summary>
/// Builds user-interface elements the way a designer lays them out: an object with a rectangle under a
/// parent, anchored at a point of it (the centre unless given) with a position and a size in canvas
/// units, and the child objects each widget needs (a button's label, a slider's fill and handle...).
/// </summary>
public static class Ui
{
    public static readonly Vector2 Centre = new(0.5f, 0.5f);

    public static readonly Color ButtonColor = new(0.18f, 0.42f, 0.78f);
    public static readonly Color TrackColor = new(0.15f, 0.15f, 0.18f, 0.9f);
    public static readonly Color FillColor = new(0.35f, 0.75f, 0.35f);
    public static readonly Color FieldColor = new(0.95f, 0.95f, 0.95f);

    /// <summary>The object's rectangle; an object under a canvas without one gets one that fills its parent.</summary>
    public static RectTransform RectOf(GameObject go) => go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>().Stretch();

    /// <summary>The object's names from its root, joined by '/'.</summary>
    public static string PathOf(GameObject go)
    {
        var names = new List<string>();
        for (var t = go.Transform; t is not null; t = t.Parent) names.Add(t.Name);
        names.Reverse();
        return string.Join('/', names);
    }

    // ---- elements -----------------------------------------------------------------------------

    /// <summary>A root canvas scaled from 1920 × 1080, as an overlay.</summary>
    public static Canvas Canvas(string name = "Canvas", int sortingOrder = 0)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>An empty element anchored at <paramref name="anchor"/> (the centre by default).</summary>
    public static RectTransform Element(Transform parent, string name, Vector2 position, Vector2 size, Vector2? anchor = null)
    {
        var go = new GameObject(name, parent);
        return go.AddComponent<RectTransform>().Place(anchor ?? Centre, position, size);
    }

    /// <summary>An empty element filling its parent, less <paramref name="inset"/> on each side.</summary>
    public static RectTransform Stretched(Transform parent, string name, float inset = 0f)
    {
        var go = new GameObject(name, parent);
        return go.AddComponent<RectTransform>().Stretch(inset);
    }

    public static Panel Panel(Transform parent, string name, Color color, Vector2 position, Vector2 size, Vector2? anchor = null)
    {
        var panel = Element(parent, name, position, size, anchor).GameObject.AddComponent<Panel>();
        panel.Color = color;
        return panel;
    }

    /// <summary>A panel that fills its parent (a screen's background, a dimming cover).</summary>
    public static Panel FullPanel(Transform parent, string name, Color color)
    {
        var panel = Stretched(parent, name).GameObject.AddComponent<Panel>();
        panel.Color = color;
        return panel;
    }

    public static Image Image(Transform parent, string name, Sprite? sprite, Color color, Vector2 position, Vector2 size, Vector2? anchor = null)
    {
        var image = Element(parent, name, position, size, anchor).GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        return image;
    }

    public static Label Label(Transform parent, string name, string text, float fontSize, Vector2 position, Vector2 size,
        TextAlign align = TextAlign.MiddleCenter, Vector2? anchor = null)
    {
        var label = Element(parent, name, position, size, anchor).GameObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Alignment = align;
        return label;
    }

    /// <summary>A button: a coloured image (the tinted graphic) with a label filling it.</summary>
    public static Button Button(Transform parent, string name, string text, Vector2 position, Vector2 size, Color? color = null, Vector2? anchor = null)
    {
        var rt = Element(parent, name, position, size, anchor);
        var image = rt.GameObject.AddComponent<Image>();
        image.Color = color ?? ButtonColor;
        var button = rt.GameObject.AddComponent<Button>();
        if (text.Length > 0)
        {
            var label = Stretched(rt.Transform, "Text", 8f).GameObject.AddComponent<Label>();
            label.Text = text;
            label.FontSize = MathF.Min(40f, size.Y * 0.5f);
        }
        return button;
    }

    /// <summary>A toggle: a box at the left with a check mark, and the label beside it.</summary>
    public static Toggle Toggle(Transform parent, string name, string text, Vector2 position, Vector2 size, bool isOn = false, Vector2? anchor = null)
    {
        var rt = Element(parent, name, position, size, anchor);
        var toggle = rt.GameObject.AddComponent<Toggle>();
        var box = size.Y;
        var background = Element(rt.Transform, "Background", new Vector2(box * 0.5f, 0f), new Vector2(box, box), new Vector2(0f, 0.5f))
            .GameObject.AddComponent<Image>();
        background.Color = FieldColor;
        var check = Element(background.Transform, "Checkmark", Vector2.Zero, new Vector2(box * 0.6f, box * 0.6f)).GameObject.AddComponent<Image>();
        check.Color = FillColor;
        check.RaycastTarget = false;
        toggle.TargetGraphic = background;
        toggle.Checkmark = check;
        if (text.Length > 0)
        {
            var label = Element(rt.Transform, "Label", Vector2.Zero, Vector2.Zero).GameObject.AddComponent<Label>();
            label.RectTransform.SetRegion(Vector2.Zero, Vector2.One, left: box * 1.3f);
            label.Text = text;
            label.FontSize = MathF.Min(40f, size.Y * 0.6f);
            label.Alignment = TextAlign.MiddleLeft;
        }
        toggle.SetIsOnWithoutNotify(isOn);
        return toggle;
    }

    /// <summary>A slider: a track, a fill from the start to the value, and a round handle.</summary>
    public static Slider Slider(Transform parent, string name, Vector2 position, Vector2 size, float min = 0f, float max = 1f, float value = 0f,
        Vector2? anchor = null)
    {
        var rt = Element(parent, name, position, size, anchor);
        var track = Stretched(rt.Transform, "Background").GameObject.AddComponent<Image>();
        track.Color = TrackColor;
        var fillArea = Stretched(rt.Transform, "Fill Area");
        var fill = Stretched(fillArea.Transform, "Fill").GameObject.AddComponent<Image>();
        fill.Color = FillColor;
        fill.RaycastTarget = false;
        var slideArea = Stretched(rt.Transform, "Handle Slide Area");
        var handleRect = Stretched(slideArea.Transform, "Handle");
        handleRect.SizeDelta = new Vector2(size.Y, 0f);
        var handle = handleRect.GameObject.AddComponent<Image>();
        handle.Color = Color.White;
        var slider = rt.GameObject.AddComponent<Slider>();
        slider.TargetGraphic = handle;
        slider.FillRect = fill.RectTransform;
        slider.HandleRect = handleRect;
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.SetValueWithoutNotify(value);
        return slider;
    }

    /// <summary>A scroll bar: a track and a handle of <paramref name="handleSize"/> of its length.</summary>
    public static Scrollbar Scrollbar(Transform parent, string name, Vector2 position, Vector2 size, bool vertical = false, float handleSize = 0.2f,
        Vector2? anchor = null)
    {
        var rt = Element(parent, name, position, size, anchor);
        var track = rt.GameObject.AddComponent<Image>();
        track.Color = TrackColor;
        var area = Stretched(rt.Transform, "Sliding Area");
        var handleRect = Stretched(area.Transform, "Handle");
        var handle = handleRect.GameObject.AddComponent<Image>();
        handle.Color = Color.White;
        var bar = rt.GameObject.AddComponent<Scrollbar>();
        bar.Direction = vertical ? ScrollbarDirection.BottomToTop : ScrollbarDirection.LeftToRight;
        bar.TargetGraphic = handle;
        bar.HandleRect = handleRect;
        bar.Size = handleSize;
        bar.SetValueWithoutNotify(0f);
        return bar;
    }

    /// <summary>A one-line text field: a light background, the text and a grey placeholder.</summary>
    public static TextInput TextInput(Transform parent, string name, Vector2 position, Vector2 size, string placeholder = "", int characterLimit = 0,
        Vector2? anchor = null)
    {
        var rt = Element(parent, name, position, size, anchor);
        var background = rt.GameObject.AddComponent<Image>();
        background.Color = FieldColor;
        var fontSize = MathF.Min(40f, size.Y * 0.55f);
        var hint = Stretched(rt.Transform, "Placeholder", 12f).GameObject.AddComponent<Label>();
        hint.Text = placeholder;
        hint.FontSize = fontSize;
        hint.Alignment = TextAlign.MiddleLeft;
        hint.Wrap = false;
        hint.Color = new Color(0.5f, 0.5f, 0.5f);
        var text = Stretched(rt.Transform, "Text", 12f).GameObject.AddComponent<Label>();
        text.FontSize = fontSize;
        text.Alignment = TextAlign.MiddleLeft;
        text.Wrap = false;
        text.Color = Color.Black;
        var field = rt.GameObject.AddComponent<TextInput>();
        field.TextComponent = text;
        field.Placeholder = hint;
        field.CharacterLimit = characterLimit;
        return field;
    }

    /// <summary>A snapping list: the clipping viewport (which catches drags) and its content, to which the panels are added.</summary>
    public static SnapList SnapList(Transform parent, string name, Vector2 position, Vector2 size, Vector2? anchor = null)
    {
        var rt = Element(parent, name, position, size, anchor);
        var catcher = rt.GameObject.AddComponent<Panel>();
        catcher.Color = Color.Clear;
        var content = Element(rt.Transform, "Content", Vector2.Zero, size);
        var list = rt.GameObject.AddComponent<SnapList>();
        list.Content = content;
        return list;
    }
}
