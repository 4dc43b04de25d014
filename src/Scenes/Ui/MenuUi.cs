using System.Numerics;
using Dustline.Engine;

namespace Dustline.Scenes;

/// <summary>
/// The one set of user-interface pieces every screen is built from, so that all screens share a look:
/// screens, cards with frames, buttons of three weights, labels, bars, coin counters and dialogs, laid
/// out on the 1920 × 1080 reference canvas. Positions are offsets from an anchor point of the parent; the
/// element's pivot is the anchor point unless given, so <c>At(parent, TopLeft, (48, -48))</c> sits 48
/// units in from the top-left corner.
/// </summary>
public static class MenuUi
{
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 Left = new(0f, 0.5f);
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 Right = new(1f, 0.5f);
    public static readonly Vector2 BottomLeft = new(0f, 0f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 BottomRight = new(1f, 0f);

    public enum Weight
    {
        /// <summary>The screen's call to action: accent fill, dark text.</summary>
        Primary,
        /// <summary>Other actions: steel fill, light text.</summary>
        Secondary,
        /// <summary>Quiet actions: dark fill with a frame.</summary>
        Quiet,
        /// <summary>Leaving or refusing: red fill.</summary>
        Danger,
    }

    // ---- placing ------------------------------------------------------------------------------------

    /// <summary>An empty element at <paramref name="offset"/> from <paramref name="anchor"/>, pivoted there unless <paramref name="pivot"/> is given.</summary>
    public static RectTransform At(Transform parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, Vector2? pivot = null)
    {
        var rt = Ui.Element(parent, name, offset, size, anchor);
        rt.Pivot = pivot ?? anchor;
        return rt;
    }

    /// <summary>An empty element filling its parent: the root of a screen or a group.</summary>
    public static RectTransform Fill(Transform parent, string name, float inset = 0f) => Ui.Stretched(parent, name, inset);

    /// <summary>A full-width strip along the top (or bottom) edge of its parent.</summary>
    public static RectTransform Strip(Transform parent, string name, float height, bool top = true)
    {
        var rt = Ui.Stretched(parent, name);
        rt.AnchorMin = new Vector2(0f, top ? 1f : 0f);
        rt.AnchorMax = new Vector2(1f, top ? 1f : 0f);
        rt.Pivot = new Vector2(0.5f, top ? 1f : 0f);
        rt.SizeDelta = new Vector2(0f, height);
        rt.AnchoredPosition = Vector2.Zero;
        return rt;
    }

    // ---- surfaces -----------------------------------------------------------------------------------

    /// <summary>A screen: a full-size group, shown or hidden as one.</summary>
    public static GameObject Screen(Transform parent, string name, bool active = true)
    {
        var go = Fill(parent, name).GameObject;
        go.SetActive(active);
        return go;
    }

    /// <summary>A cover of the whole parent that takes the pointer (a dialog's dimmed backdrop).</summary>
    public static Panel Cover(Transform parent, string name, Color? color = null) => Ui.FullPanel(parent, name, color ?? Palette.Dim);

    /// <summary>A card: a framed panel.</summary>
    public static Panel Card(Transform parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, Color? color = null, Vector2? pivot = null,
        Color? frame = null)
    {
        var rt = At(parent, name, anchor, offset, size, pivot);
        var border = rt.GameObject.AddComponent<Panel>();
        border.Color = frame ?? Palette.Edge;
        var face = Ui.FullPanel(rt.Transform, "Face", color ?? Palette.Panel);
        face.RectTransform.Stretch(Palette.FrameWidth);
        return border;
    }

    /// <summary>A plain coloured rectangle (a stripe, a divider, a marker).</summary>
    public static Panel Block(Transform parent, string name, Color color, Vector2 anchor, Vector2 offset, Vector2 size, Vector2? pivot = null)
    {
        var panel = At(parent, name, anchor, offset, size, pivot).GameObject.AddComponent<Panel>();
        panel.Color = color;
        return panel;
    }

    /// <summary>A picture, tinted by <paramref name="color"/>.</summary>
    public static Image Picture(Transform parent, string name, Sprite? sprite, Color color, Vector2 anchor, Vector2 offset, Vector2 size, Vector2? pivot = null)
    {
        var image = At(parent, name, anchor, offset, size, pivot).GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        return image;
    }

    /// <summary>An accent frame drawn round its parent, hidden until shown (a highlight or an outline).</summary>
    public static GameObject Outline(Transform parent, string name, Color color, float width = 6f, float outset = 8f, bool active = false)
    {
        var root = Fill(parent, name, -outset).GameObject;
        Edge(root.Transform, "Top", color, new Vector2(0f, 1f), new Vector2(1f, 1f), width);
        Edge(root.Transform, "Bottom", color, new Vector2(0f, 0f), new Vector2(1f, 0f), width);
        Edge(root.Transform, "Left", color, new Vector2(0f, 0f), new Vector2(0f, 1f), width);
        Edge(root.Transform, "Right", color, new Vector2(1f, 0f), new Vector2(1f, 1f), width);
        root.SetActive(active);
        return root;
    }

    private static void Edge(Transform parent, string name, Color color, Vector2 from, Vector2 to, float width)
    {
        var rt = Ui.Stretched(parent, name);
        rt.AnchorMin = from;
        rt.AnchorMax = to;
        rt.SizeDelta = new Vector2(from.X == to.X ? width : 0f, from.Y == to.Y ? width : 0f);
        var p = rt.GameObject.AddComponent<Panel>();
        p.Color = color;
        p.RaycastTarget = false;
    }

    // ---- text ------------------------------------------------------------------------------------

    public static Label Text(Transform parent, string name, string text, float size, Vector2 anchor, Vector2 offset, Vector2 box,
        TextAlign align = TextAlign.MiddleCenter, Color? color = null, Vector2? pivot = null)
    {
        var label = At(parent, name, anchor, offset, box, pivot).GameObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Alignment = align;
        label.Color = color ?? Palette.Text;
        return label;
    }

    /// <summary>A heading in capitals with a soft dark outline, readable over the 3D background.</summary>
    public static Label Heading(Transform parent, string name, string text, float size, Vector2 anchor, Vector2 offset, Vector2 box,
        TextAlign align = TextAlign.MiddleCenter, Color? color = null, Vector2? pivot = null)
    {
        var label = Text(parent, name, text, size, anchor, offset, box, align, color, pivot);
        label.OutlineColor = Palette.Ink.WithAlpha(0.85f);
        label.OutlineWidth = MathF.Max(2f, size * 0.05f);
        label.Wrap = false;
        return label;
    }

    // ---- buttons ----------------------------------------------------------------------------------

    /// <summary>
    /// A button: a face of its weight's colour (the pressed tint falls on it), its label as child 0 (scripts
    /// that set a button's text find it there) and, unless <paramref name="frame"/> is false, a thin frame
    /// drawn round it as the last child. Bind its click with <see cref="On"/>.
    /// </summary>
    public static Button Button(Transform parent, string name, string text, Vector2 anchor, Vector2 offset, Vector2 size,
        Weight weight = Weight.Secondary, float? fontSize = null, Vector2? pivot = null, bool frame = true)
    {
        var rt = At(parent, name, anchor, offset, size, pivot);
        var (face, edge, ink) = Colours(weight);
        var image = rt.GameObject.AddComponent<Image>();
        image.Color = face;
        var button = rt.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        button.PressedColor = new Color(0.78f, 0.78f, 0.78f);
        button.DisabledColor = new Color(0.45f, 0.45f, 0.45f, 0.85f);
        var label = Ui.Stretched(rt.Transform, "Text", 10f).GameObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize ?? MathF.Min(Palette.Heading, size.Y * 0.42f);
        label.Color = ink;
        label.Wrap = false;
        if (frame) Outline(rt.Transform, "Frame", edge, Palette.FrameWidth, 0f, active: true);
        return button;
    }

    /// <summary>A square button with a short mark on it ("X", "&lt;", "+").</summary>
    public static Button IconButton(Transform parent, string name, string mark, Vector2 anchor, Vector2 offset, float size = 96f,
        Weight weight = Weight.Quiet, Vector2? pivot = null) =>
        Button(parent, name, mark, anchor, offset, new Vector2(size, size), weight, size * 0.5f, pivot);

    /// <summary>Binds handlers to a button's click, in order (a button may run several).</summary>
    public static Button On(this Button button, string handler, object? argument = null)
    {
        if (argument is null) button.OnClick.Bind(handler);
        else button.OnClick.Bind(handler, argument);
        return button;
    }

    /// <summary>Binds a handler of the script on <paramref name="target"/>.</summary>
    public static Button OnObject(this Button button, GameObject target, string handler, object? argument = null)
    {
        if (argument is null) button.OnClick.BindOn(target, handler);
        else button.OnClick.BindOn(target, handler, argument);
        return button;
    }

    /// <summary>
    /// The binding name ("Class.Method") of a handler of script <typeparamref name="T"/>; pass the method as
    /// <c>nameof(T.Method)</c>, so renaming a handler breaks the build instead of the button.
    /// </summary>
    public static string Handler<T>(string method) where T : Component => typeof(T).Name + "." + method;

    /// <summary>Binds <paramref name="method"/> (named with <c>nameof</c>) of script <typeparamref name="T"/> to a button's click.</summary>
    public static Button On<T>(this Button button, string method, object? argument = null) where T : Component =>
        button.On(Handler<T>(method), argument);

    /// <summary>Binds <paramref name="method"/> (named with <c>nameof</c>) of the <typeparamref name="T"/> on <paramref name="target"/>.</summary>
    public static Button OnObject<T>(this Button button, GameObject target, string method, object? argument = null) where T : Component =>
        button.OnObject(target, Handler<T>(method), argument);

    /// <summary>The label of a button made by <see cref="Button"/>.</summary>
    public static Label LabelOf(Button button) => button.Transform.GetChild(0).GameObject.GetComponent<Label>()!;

    private static (Color face, Color frame, Color ink) Colours(Weight weight) => weight switch
    {
        Weight.Primary => (Palette.Accent, Palette.AccentDark, Palette.TextOnAccent),
        Weight.Secondary => (Palette.Steel, Color.FromHex("#1D4A7E"), Palette.Text),
        Weight.Danger => (Palette.Danger, Color.FromHex("#8E2A1C"), Palette.Text),
        _ => (Palette.PanelLight, Palette.Edge, Palette.Text),
    };

    // ---- values ----------------------------------------------------------------------------------

    /// <summary>A bar that shows a value (a slider the player does not move): a dark track and an accent fill.</summary>
    public static Slider Bar(Transform parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, float min, float max, Color? fill = null,
        Vector2? pivot = null)
    {
        var rt = At(parent, name, anchor, offset, size, pivot);
        var track = Ui.Stretched(rt.Transform, "Background").GameObject.AddComponent<Image>();
        track.Color = Color.FromHex("#0C1117");
        var area = Ui.Stretched(rt.Transform, "Fill Area", 3f);
        var bar = Ui.Stretched(area.Transform, "Fill").GameObject.AddComponent<Image>();
        bar.Color = fill ?? Palette.Accent;
        bar.RaycastTarget = false;
        track.RaycastTarget = false;
        var slider = rt.GameObject.AddComponent<Slider>();
        slider.FillRect = bar.RectTransform;
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.Interactable = false;
        slider.DisabledColor = Color.White;
        slider.SetValueWithoutNotify(min);
        return slider;
    }

    /// <summary>A bar drawn as an image filled from the left (fill amount 0 to 1).</summary>
    public static Image FillBar(Transform parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, Color? fill = null, Vector2? pivot = null)
    {
        var rt = At(parent, name, anchor, offset, size, pivot);
        var track = rt.GameObject.AddComponent<Panel>();
        track.Color = Color.FromHex("#0C1117");
        track.RaycastTarget = false;
        var image = Ui.Stretched(rt.Transform, "Fill", 3f).GameObject.AddComponent<Image>();
        image.Color = fill ?? Palette.Accent;
        image.FillMethod = FillMethod.Horizontal;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A slider the player moves: a track, an accent fill and a light handle.</summary>
    public static Slider Slider(Transform parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, float min, float max, float value)
    {
        var slider = Ui.Slider(parent, name, offset, size, min, max, value, anchor);
        slider.RectTransform.Pivot = anchor;
        foreach (var image in slider.GameObject.GetComponentsInChildren<Image>(includeInactive: true))
        {
            if (image.Name == "Background") image.Color = Color.FromHex("#0C1117");
            else if (image.Name == "Fill") image.Color = Palette.Accent;
            else if (image.Name == "Handle") image.Color = Palette.Text;
        }
        return slider;
    }

    /// <summary>A coin counter: a gold coin mark and the balance; the returned label belongs in the menu's coin labels.</summary>
    public static Label CoinCounter(Transform parent, string name, Vector2 anchor, Vector2 offset, Vector2? pivot = null)
    {
        var card = Card(parent, name, anchor, offset, new Vector2(300f, 84f), pivot: pivot);
        Picture(card.Transform, "Coin", MenuSprites.CoinIcon, Palette.Gold, Left, new Vector2(20f, 0f), new Vector2(54f, 54f)).RaycastTarget = false;
        var label = Text(card.Transform, "Amount", "0", Palette.Heading, Left, new Vector2(90f, 0f), new Vector2(190f, 70f), TextAlign.MiddleLeft,
            Palette.Gold);
        label.Wrap = false;
        return label;
    }

    /// <summary>
    /// A dialog: a dimmed cover that takes every press, and a framed card (in the middle unless moved) with a title and a
    /// stripe of accent under it. Returns the card, to which the dialog's content is added.
    /// </summary>
    public static Transform Dialog(GameObject screen, string title, Vector2 size, Vector2? offset = null)
    {
        Cover(screen.Transform, "Cover");
        var card = Card(screen.Transform, "Card", Centre, offset ?? Vector2.Zero, size, Palette.Panel.WithAlpha(0.98f));
        Block(card.Transform, "Stripe", Palette.Accent, Top, new Vector2(0f, -3f), new Vector2(size.X - 6f, 8f));
        Heading(card.Transform, "Title", title, Palette.Title, Top, new Vector2(0f, -40f), new Vector2(size.X - 80f, 80f), pivot: Top);
        return card.Transform;
    }
}
