using System.Numerics;

namespace Dustline.Engine;

/// <summary>
/// The user interface's engine system. At the start of each frame, after the input model, it lays out
/// every active root canvas (screen rectangles from anchors, pivots, sizes, scales and rotations), hands
/// the pointer to the topmost element under it (a press on the interface is kept from the game), drags
/// sliders, scroll bars and lists, feeds the focused text field, and moves the snapping lists. The
/// renderer asks it for the draw list after the frame; the automation presses buttons by handler name.
/// </summary>
public sealed partial class UiSystem : EngineSystem
{
    /// <summary>Pointer travel in pixels after which a press on a list becomes a drag of the list.</summary>
    public const float DragThreshold = 10f;
    private const double RepeatDelay = 0.5, RepeatInterval = 0.05;

    private readonly record struct HitEntry(Graphic Graphic, RectTransform Rect, UiRect? Clip);
    private readonly record struct Visited(Selectable Widget, RectTransform Rect, UiRect? Clip);

    private readonly InputSystem input;
    private readonly List<Canvas> ordered = new();
    private readonly List<HitEntry> hits = new();
    private readonly List<Visited> widgets = new();
    private readonly UiDrawList drawList = new();
    private readonly List<UiCanvasBatch> batchPool = new();
    private readonly List<UiDrawItem> itemPool = new();
    private readonly Dictionary<Key, double> repeatAt = new();
    private int itemsUsed;
    private int stamp;
    private int screenW = InputSystem.DefaultScreenWidth, screenH = InputSystem.DefaultScreenHeight;

    private IPointerTarget? pressTarget;
    private IDragTarget? dragCandidate, dragTarget;
    private bool pressActive, dragging, clickEligible;
    private Vector2 pressPos, lastPos;
    private double caretSince;

    private static readonly Comparison<Canvas> canvasOrder = CompareCanvases;

    public UiSystem(InputSystem input) => this.input = input;

    public InputSystem Input => input;

    /// <summary>The text field that has the keyboard, if any.</summary>
    public TextInput? FocusedInput { get; private set; }

    public Vector2 ScreenSize => new(screenW, screenH);

    public const float MinTextScale = 0.5f, MaxTextScale = 2f;
    private float textScale = 1f;

    /// <summary>A factor on every label's font size (the player's text size); wrapping follows the larger text.</summary>
    public float TextScale
    {
        get => textScale;
        set => textScale = float.IsFinite(value) ? Math.Clamp(value, MinTextScale, MaxTextScale) : 1f;
    }

    // ---- the frame ----------------------------------------------------------------------------

    protected internal override void FrameStart()
    {
        if (input.PolledFrame != Runtime.Time.FrameCount)
            throw new InvalidOperationException("The user-interface system reads this frame's input: add it after its input system (InteractionSystems.Install does)");
        Layout();
        ProcessPointer();
        ProcessKeyboard();
        ProcessPad();
        var dt = Runtime.Time.RealDelta;
        foreach (var list in UiRegistry.For(Runtime.World).SnapLists.ToArray())
            if (list.IsAlive && list.Enabled && list.GameObject.ActiveInHierarchy) list.Advance(dt);
    }

    protected internal override void SceneUnloading()
    {
        ResetPress();
        FocusedInput = null;
        ClearPadFocus();
        avoidFirst.Clear();
    }

    /// <summary>Lays out every active canvas now (the frame does this itself; call it to read rectangles just changed).</summary>
    public void Layout() => Walk(null);

    /// <summary>Lays out and lists everything to draw, in order. The list is reused by the next call.</summary>
    public UiDrawList BuildDrawList()
    {
        Walk(drawList);
        drawList.FocusRing = FocusRing();
        return drawList;
    }

    // ---- layout -------------------------------------------------------------------------------

    private void Walk(UiDrawList? list)
    {
        stamp++;
        screenW = Math.Max(1, input.ScreenWidth);
        screenH = Math.Max(1, input.ScreenHeight);
        hits.Clear();
        widgets.Clear();
        itemsUsed = 0;
        if (list is not null)
        {
            list.canvases.Clear();
            list.ScreenWidth = screenW;
            list.ScreenHeight = screenH;
        }

        ordered.Clear();
        foreach (var c in UiRegistry.For(Runtime.World).Canvases)
            if (c.IsAlive && c.Enabled && c.GameObject.ActiveInHierarchy && c.IsRoot) ordered.Add(c);
        ordered.Sort(canvasOrder);

        for (var i = 0; i < ordered.Count; i++)
        {
            var canvas = ordered[i];
            var s = canvas.ScaleFor(screenW, screenH);
            canvas.ScaleFactor = s;
            canvas.Size = new Vector2(screenW / s, screenH / s);
            var root = Ui.RectOf(canvas.GameObject);
            root.layoutStamp = stamp;
            root.canvas = canvas;
            root.screenHeight = screenH;
            root.Pivot = new Vector2(0.5f, 0.5f);
            root.SizeDelta = canvas.Size;
            root.localRect = new UiRect(-canvas.Size.X * 0.5f, -canvas.Size.Y * 0.5f, canvas.Size.X, canvas.Size.Y);
            root.toScreen = Matrix3x2.CreateScale(s) * Matrix3x2.CreateTranslation(screenW * 0.5f, screenH * 0.5f);
            root.Transform.LocalPosition = new Vector3(screenW * 0.5f, screenH * 0.5f, root.Transform.LocalPosition.Z);
            root.Transform.LocalScale = new Vector3(s, s, 1f);
            root.Transform.LocalRotation = Quaternion.Identity;

            UiCanvasBatch? batch = null;
            if (list is not null)
            {
                if (batchPool.Count <= list.canvases.Count) batchPool.Add(new UiCanvasBatch());
                batch = batchPool[list.canvases.Count];
                batch.items.Clear();
                batch.Canvas = canvas;
                batch.WithCamera = canvas.DrawsWithCamera;
                batch.Camera = batch.WithCamera ? canvas.WorldCamera : null;
                batch.PlaneDistance = canvas.PlaneDistance;
                batch.SortingOrder = canvas.SortingOrder;
                batch.ScaleFactor = s;
                list.canvases.Add(batch);
            }
            Visit(root, canvas, null, batch);
        }
    }

    private static int CompareCanvases(Canvas a, Canvas b)
    {
        int ModeRank(Canvas c) => c.DrawsWithCamera ? 0 : 1;
        var r = ModeRank(a).CompareTo(ModeRank(b));
        if (r != 0) return r;
        r = a.SortingOrder.CompareTo(b.SortingOrder);
        if (r != 0) return r;
        if (a.DrawsWithCamera)
        {
            r = b.PlaneDistance.CompareTo(a.PlaneDistance);   // farther planes first
            if (r != 0) return r;
        }
        return a.sequence.CompareTo(b.sequence);
    }

    private void Visit(RectTransform node, Canvas canvas, UiRect? clip, UiCanvasBatch? batch)
    {
        var go = node.GameObject;
        var components = go.components;
        for (var ci = 0; ci < components.Count; ci++)
        {
            switch (components[ci])
            {
                case Graphic g when g.Enabled && !g.destroyRequested:
                    if (batch is not null) Emit(g, node, clip, batch);
                    if (g.RaycastTarget) hits.Add(new HitEntry(g, node, clip));
                    break;
                case Selectable s when !s.destroyRequested:
                    widgets.Add(new Visited(s, node, clip));
                    break;
            }
        }

        if (Clips(go)) clip = clip is { } outer ? outer.Intersect(node.ScreenRect) : node.ScreenRect;

        var children = node.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (!child.ActiveSelf || !child.IsAlive) continue;
            // One pass for its canvas and rect, by exact type (a generic lookup per child is the dearer part of a walk).
            Canvas? own = null;
            RectTransform? rt = null;
            var parts = child.components;
            for (var k = 0; k < parts.Count; k++)
            {
                var part = parts[k];
                if (part.destroyRequested) continue;
                if (rt is null && part is RectTransform r) rt = r;
                else if (own is null && part is Canvas cv) own = cv;
            }
            if (own is { Enabled: false }) continue;
            rt ??= Ui.RectOf(child);
            Place(rt, node);
            rt.canvas = canvas;
            Visit(rt, canvas, clip, batch);
        }
    }

    private static bool Clips(GameObject go)
    {
        var components = go.components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is RectMask { Enabled: true } or SnapList { Enabled: true }) return true;
        return false;
    }

    private void Place(RectTransform c, RectTransform parent)
    {
        c.AbsorbTransformMove();
        var p = parent.localRect;
        var aMin = p.Min + p.Size * c.AnchorMin;
        var aMax = p.Min + p.Size * c.AnchorMax;
        var size = aMax - aMin + c.SizeDelta;
        var pivotPos = aMin + (aMax - aMin) * c.Pivot + c.AnchoredPosition;
        c.localRect = new UiRect(-c.Pivot.X * size.X, -c.Pivot.Y * size.Y, size.X, size.Y);
        var t = c.Transform;
        var local = c.TurnAndScale(t.LocalRotation, t.LocalScale) * Matrix3x2.CreateTranslation(pivotPos);
        c.toScreen = local * parent.toScreen;
        c.screenHeight = screenH;
        c.layoutStamp = stamp;
        c.WriteLocalPosition(pivotPos);
    }

    // ---- drawing ------------------------------------------------------------------------------

    private UiDrawItem NextItem()
    {
        if (itemPool.Count <= itemsUsed) itemPool.Add(new UiDrawItem());
        var item = itemPool[itemsUsed++];
        item.Reset();
        return item;
    }

    private void Emit(Graphic g, RectTransform node, UiRect? clip, UiCanvasBatch batch)
    {
        var rect = node.localRect;
        if (rect.IsEmpty) return;
        var color = Multiply(g.Color, TintFor(g));
        UiDrawItem item;
        switch (g)
        {
            case Label label:
                item = NextItem();
                item.Kind = UiDrawKind.Text;
                item.Text = label.Text;
                var px = node.PixelScale;
                item.UnscaledFontSize = label.FontSize * px;
                item.FontSize = item.UnscaledFontSize * textScale;
                item.Alignment = label.Alignment;
                item.Wrap = label.Wrap;
                item.LineSpacing = label.LineSpacing;
                item.OutlineColor = label.OutlineColor;
                item.OutlineWidth = label.OutlineWidth * px;
                if (label.caretOwner is { IsFocused: true } field && field.TextComponent == label && CaretShown)
                {
                    item.Caret = Math.Min(field.CaretPosition, label.Text.Length);
                    item.CaretColor = field.CaretColor;
                }
                break;
            case Image image:
                if (image.FillMethod != FillMethod.None && image.FillAmount <= 0f) return;
                item = NextItem();
                item.Kind = image.Sprite is null ? UiDrawKind.Rect : UiDrawKind.Sprite;
                item.Sprite = image.Sprite;
                if (image.FillMethod is FillMethod.Horizontal or FillMethod.Vertical && image.FillAmount < 1f)
                {
                    (rect, var uv) = CutFill(rect, image);
                    item.Uv = uv;
                }
                else if (image.FillMethod == FillMethod.Radial && image.FillAmount < 1f)
                {
                    RadialFan(rect, image, node, item);
                }
                break;
            default:
                item = NextItem();
                item.Kind = UiDrawKind.Rect;
                break;
        }
        item.Source = g;
        item.Color = color;
        item.Clip = clip;
        SetGeometry(item, node, rect);
        if (item.Size.X <= 0f || item.Size.Y <= 0f)
        {
            itemsUsed--;
            return;
        }
        batch.items.Add(item);
    }

    private static void SetGeometry(UiDrawItem item, RectTransform node, UiRect r)
    {
        var tl = node.ToWindow(new Vector2(r.X, r.YMax));
        var tr = node.ToWindow(new Vector2(r.XMax, r.YMax));
        var br = node.ToWindow(new Vector2(r.XMax, r.Y));
        var bl = node.ToWindow(new Vector2(r.X, r.Y));
        item.corners[0] = tl;
        item.corners[1] = tr;
        item.corners[2] = br;
        item.corners[3] = bl;
        item.Center = node.ToWindow(r.Center);
        item.Size = new Vector2(Vector2.Distance(tl, tr), Vector2.Distance(tl, bl));
        item.Rotation = MathF.Atan2(tr.Y - tl.Y, tr.X - tl.X) * Mathx.Rad2Deg;
        if (MathF.Abs(item.Rotation) < 1e-4f) item.Rotation = 0f;
        item.Bounds = UiRect.FromMinMax(Vector2.Min(Vector2.Min(tl, tr), Vector2.Min(br, bl)), Vector2.Max(Vector2.Max(tl, tr), Vector2.Max(br, bl)));
    }

    private static (UiRect rect, UiRect uv) CutFill(UiRect r, Image image)
    {
        var a = image.FillAmount;
        if (image.FillMethod == FillMethod.Horizontal)
        {
            var w = r.Width * a;
            return image.FillOrigin == FillOrigin.Right
                ? (new UiRect(r.XMax - w, r.Y, w, r.Height), new UiRect(1f - a, 0f, a, 1f))
                : (new UiRect(r.X, r.Y, w, r.Height), new UiRect(0f, 0f, a, 1f));
        }
        var h = r.Height * a;
        return image.FillOrigin == FillOrigin.Top
            ? (new UiRect(r.X, r.YMax - h, r.Width, h), new UiRect(0f, 0f, 1f, a))
            : (new UiRect(r.X, r.Y, r.Width, h), new UiRect(0f, 1f - a, 1f, a));
    }

    /// <summary>The filled part of a radial fill as a fan about the centre, worked out on the unit square and stretched to the rectangle.</summary>
    private static void RadialFan(UiRect r, Image image, RectTransform node, UiDrawItem item)
    {
        var start = image.FillOrigin switch
        {
            FillOrigin.Right => 0f,
            FillOrigin.Top => MathF.PI * 0.5f,
            FillOrigin.Left => MathF.PI,
            _ => -MathF.PI * 0.5f,
        };
        var dir = image.FillClockwise ? -1f : 1f;
        var sweep = image.FillAmount * MathF.Tau;
        var unit = new List<Vector2>(8) { Vector2.Zero, Edge(start) };
        var cornerOffsets = new List<float>(4);
        for (var k = 0; k < 4; k++)
        {
            var corner = MathF.PI * 0.25f + k * MathF.PI * 0.5f;
            var d = ((corner - start) * dir % MathF.Tau + MathF.Tau) % MathF.Tau;
            if (d > 0f && d < sweep) cornerOffsets.Add(d);
        }
        cornerOffsets.Sort();
        foreach (var d in cornerOffsets) unit.Add(Edge(start + dir * d));
        unit.Add(Edge(start + dir * sweep));

        item.hasPolygon = true;
        foreach (var n in unit)
        {
            var u = (n.X + 1f) * 0.5f;
            var v = (n.Y + 1f) * 0.5f;
            item.polygon.Add(node.ToWindow(new Vector2(r.X + u * r.Width, r.Y + v * r.Height)));
            item.polygonUv.Add(new Vector2(u, 1f - v));
        }

        static Vector2 Edge(float angle)
        {
            var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            return d / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        }
    }

    private static Color Multiply(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    private static Color TintFor(Graphic g)
    {
        if (g.tintedBy is { } s && s.IsAlive && s.TargetGraphic == g) return s.CurrentTint;
        var components = g.GameObject.components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Selectable sel && sel.TargetGraphic is null && !sel.destroyRequested && sel.ResolvedTargetGraphic == g) return sel.CurrentTint;
        return Color.White;
    }

    private bool CaretShown => ((input.Current.RealTime - caretSince) % 1.0) < 0.5;

    // ---- pointer ------------------------------------------------------------------------------

    /// <summary>The topmost raycast-target graphic at a window pixel (top-left origin), from the last layout.</summary>
    public Graphic? HitTest(Vector2 window)
    {
        for (var i = hits.Count - 1; i >= 0; i--)
        {
            var h = hits[i];
            if (!h.Graphic.IsAlive || !h.Graphic.Enabled) continue;
            if (h.Clip is { } clip && !clip.Contains(window)) continue;
            if (h.Rect.ContainsWindowPoint(window)) return h.Graphic;
        }
        return null;
    }

    private static IPointerTarget? PressTargetFrom(GameObject go)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
            foreach (var c in t.GameObject.Components)
                if (c is IPointerTarget p && p.AcceptsPointer) return p;
        return null;
    }

    private static IDragTarget? DragTargetFrom(GameObject go)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
            foreach (var c in t.GameObject.Components)
                if (c is IDragTarget d && d.AcceptsDrag) return d;
        return null;
    }

    private static bool StillThere(object? target) => target is Component { IsAlive: true } c && c.GameObject.ActiveInHierarchy;

    private void ProcessPointer()
    {
        if (input.CursorCaptured)
        {
            if (pressActive) EndPress(input.PointerWindowPosition, null, release: false);
            input.PointerOverUi = false;
            return;
        }
        var pos = input.PointerWindowPosition;
        var hit = HitTest(pos);
        input.PointerOverUi = hit is not null;

        if (input.PointerPressed)
        {
            if (pressActive) EndPress(lastPos, null, release: false);
            pressActive = true;
            pressPos = lastPos = pos;
            if (hit is null)
            {
                SetFocus(null);
                return;
            }
            input.ConsumePointerPress();
            pressTarget = PressTargetFrom(hit.GameObject);
            dragCandidate = DragTargetFrom(hit.GameObject);
            clickEligible = true;
            SetFocus(pressTarget is TextInput { IsInteractable: true } field ? field : null);
            var p = new UiPointer(pos, Vector2.Zero, pressPos);
            pressTarget?.PointerDown(p);
            if (dragCandidate is { DragsOnPress: true })
            {
                dragTarget = dragCandidate;
                dragging = true;
                clickEligible = dragTarget == pressTarget as IDragTarget;
                dragTarget.BeginDrag(p);
            }
            return;
        }

        if (!pressActive) return;
        if (pressTarget is not null && !StillThere(pressTarget)) pressTarget = null;
        if (dragTarget is not null && !StillThere(dragTarget))
        {
            dragTarget = null;
            dragging = false;
        }

        if (pos != lastPos)
        {
            if (!dragging && dragCandidate is not null && StillThere(dragCandidate) && dragCandidate.AcceptsDrag
                && Vector2.Distance(pos, pressPos) >= DragThreshold)
            {
                dragTarget = dragCandidate;
                dragging = true;
                clickEligible = false;
                if (pressTarget is Selectable s) s.pressed = false;
                dragTarget.BeginDrag(new UiPointer(lastPos, Vector2.Zero, pressPos));
                dragTarget.Drag(new UiPointer(pos, pos - pressPos, pressPos));
            }
            else if (dragging) dragTarget?.Drag(new UiPointer(pos, pos - lastPos, pressPos));
            lastPos = pos;
        }

        if (input.PointerReleased) EndPress(pos, hit, release: input.Touches.Count > 0 && input.Touches[0].Phase == TouchPhase.Ended);
    }

    private void EndPress(Vector2 pos, Graphic? hit, bool release)
    {
        var p = new UiPointer(pos, Vector2.Zero, pressPos);
        if (dragging && dragTarget is not null && StillThere(dragTarget)) dragTarget.EndDrag(p);
        var target = pressTarget;
        if (target is not null && StillThere(target))
        {
            target.PointerUp(p);
            if (release && clickEligible && hit is not null && PressTargetFrom(hit.GameObject) == target) target.PointerClick(p);
        }
        ResetPress();
    }

    private void ResetPress()
    {
        pressActive = dragging = clickEligible = false;
        if (pressTarget is Selectable s) s.pressed = false;
        pressTarget = null;
        dragCandidate = dragTarget = null;
    }

    // ---- keyboard -----------------------------------------------------------------------------

    /// <summary>Gives the keyboard to a text field (null: to nobody), ending the previous field's edit.</summary>
    public void SetFocus(TextInput? field)
    {
        if (FocusedInput == field) return;
        var old = FocusedInput;
        FocusedInput = field;
        old?.EndEdit();
        if (field is not null)
        {
            field.BeginEdit();
            caretSince = input.Current.RealTime;
        }
        input.SetKeyboardCaptured(FocusedInput is not null);
    }

    private void ProcessKeyboard()
    {
        var field = FocusedInput;
        if (field is not null && (!field.IsInteractable || !field.GameObject.ActiveInHierarchy)) SetFocus(field = null);
        input.SetKeyboardCaptured(field is not null);
        if (field is null) return;

        var before = (field.Text, field.CaretPosition);
        var ctrl = input.GetKey(Key.LeftControl) || input.GetKey(Key.RightControl);
        if (input.TypedText.Length > 0 && !ctrl) field.Insert(input.TypedText);
        if (ctrl && input.GetKeyDown(Key.V)) field.Paste(input.Clipboard);
        if (Repeats(Key.Backspace)) field.Backspace();
        if (Repeats(Key.Delete)) field.Delete();
        if (Repeats(Key.Left)) field.MoveCaret(-1);
        if (Repeats(Key.Right)) field.MoveCaret(1);
        if (input.GetKeyDown(Key.Home)) field.CaretToStart();
        if (input.GetKeyDown(Key.End)) field.CaretToEnd();
        if ((field.Text, field.CaretPosition) != before) caretSince = input.Current.RealTime;
        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.KeypadEnter)) field.Submit();
        else if (input.GetKeyDown(Key.Escape)) SetFocus(null);
    }

    /// <summary>True on the frame a key goes down, then again while it is held, after a delay, at the repeat rate.</summary>
    private bool Repeats(Key key)
    {
        var now = input.Current.RealTime;
        if (input.GetKeyDown(key))
        {
            repeatAt[key] = now + RepeatDelay;
            return true;
        }
        if (!input.GetKey(key) || !repeatAt.TryGetValue(key, out var at) || now + 1e-9 < at) return false;
        repeatAt[key] = at + RepeatInterval;
        return true;
    }

    // ---- the automation's presses -------------------------------------------------------------

    /// <summary>
    /// Presses a visible, interactable button (or toggle) bound to <paramref name="handler"/> ("Class.Method")
    /// with <paramref name="argument"/> (as text, "3"; null for a handler bound without one) as a person
    /// would: the injected pointer presses at the button's reachable middle in the next frame and releases in
    /// the one after, through the input model, its overlays and the cursor rule. Returns what it pressed, or
    /// null with the reason when a person could not press it now (hidden, covered by a panel or an ad, or the
    /// cursor captured by play).
    /// </summary>
    public ClickableWidget? Press(string handler, string? argument, out string whyNot)
    {
        if (Reach(handler, argument, ignoringCapture: false, out whyNot) is not { } target) return null;
        input.Injected.ClickAt(target.Point);
        return target;
    }

    /// <inheritdoc cref="Press"/>
    public bool Click(string handler, string? argument = null) => Press(handler, argument, out _) is not null;

    /// <inheritdoc cref="Press"/>
    public bool Click(string handler, object? argument) => Press(handler, UiHandler.FormatArgument(argument), out _) is not null;

    /// <summary>
    /// Where a person's press would reach the button bound to the handler and argument now, or null with the
    /// reason: a full-screen ad, the cursor captured by play (unless <paramref name="ignoringCapture"/>, for a
    /// driver that holds Alt first), nothing pressable bound, or an ad over its middle.
    /// </summary>
    public ClickableWidget? Reach(string handler, string? argument, bool ignoringCapture, out string whyNot)
    {
        if ((ignoringCapture ? PointerBlockIgnoringCapture() : PointerBlock()) is { } blocked)
        {
            whyNot = blocked;
            return null;
        }
        if (FindClickPoint(handler, argument, out var reason) is not { } target)
        {
            whyNot = reason ?? $"no button or toggle is bound to {handler}{(argument is null ? "" : " " + argument)}";
            return null;
        }
        if (OverlayAt(target.Point) is { } ad)
        {
            whyNot = $"{target.Widget.Describe()} is covered by {ad}";
            return null;
        }
        whyNot = "";
        return target;
    }

    /// <summary>Why the pointer cannot press anything now (a full-screen ad, the cursor captured), or null.</summary>
    public string? PointerBlock()
    {
        if (input.OverlayBlocks || OverlayBlocksNow()) return "a full-screen ad is open over the game";
        if (input.CursorCapturedNow) return "the cursor is captured by play (hold Alt to free it, or open a panel)";
        return null;
    }

    /// <summary>As <see cref="PointerBlock"/>, leaving out the capture (a driver that holds Alt first).</summary>
    public string? PointerBlockIgnoringCapture() => input.OverlayBlocks || OverlayBlocksNow() ? "a full-screen ad is open over the game" : null;

    private bool OverlayBlocksNow()
    {
        foreach (var s in Runtime.Systems)
            if (s is IPointerOverlay { BlocksInput: true }) return true;
        return false;
    }

    private string? OverlayAt(Vector2 point)
    {
        foreach (var s in Runtime.Systems)
            if (s is IPointerOverlay o && o.Covers(point, screenW, screenH) is { } what) return what;
        return null;
    }

    /// <summary>The visible, interactable, uncovered buttons and toggles bound to the handler and argument, topmost first (lays out first).</summary>
    public List<Selectable> FindClickable(string handler, string? argument = null)
    {
        Layout();
        var list = new List<Selectable>();
        for (var i = widgets.Count - 1; i >= 0; i--)
        {
            var w = widgets[i];
            if (w.Widget.ClickEvent is not { } ev || !ev.IsBoundTo(handler, argument)) continue;
            if (ClickState(w) == null) list.Add(w.Widget);
        }
        return list;
    }

    /// <summary>Why each widget bound to a handler can or cannot be clicked now, one line each (for error messages).</summary>
    public string DescribeBindings(string handler)
    {
        Layout();
        var lines = new List<string>();
        foreach (var obj in Runtime.World.Objects)
        {
            if (!obj.IsAlive) continue;
            foreach (var c in obj.Components)
            {
                if (c is not Selectable s || s.ClickEvent is not { } ev || !ev.IsBoundTo(handler)) continue;
                var args = string.Join(", ", ev.Handlers.Where(h => h.NameMatches(handler)).Select(h => h.ArgumentText ?? "no argument"));
                var visited = widgets.FindIndex(v => v.Widget == s);
                var state = visited < 0 ? "hidden (inactive, or not under an active canvas)" : ClickState(widgets[visited]) ?? "clickable";
                lines.Add($"{s.Describe()} [{args}]: {state}");
            }
        }
        return lines.Count == 0 ? $"no button or toggle is bound to {handler}" : string.Join("\n", lines);
    }

    /// <summary>
    /// Every visible, interactable, uncovered button and toggle with a bound click, topmost first, each with
    /// the window pixel (top-left origin) where a pointer press reaches it, clear of the overlays' ads; none
    /// while a full-screen ad is open or play has the cursor captured (lays out first).
    /// </summary>
    public List<ClickableWidget> ListClickable()
    {
        Layout();
        var list = new List<ClickableWidget>();
        if (PointerBlock() is not null) return list;
        for (var i = widgets.Count - 1; i >= 0; i--)
        {
            var w = widgets[i];
            if (w.Widget.ClickEvent is not { } ev || ev.Handlers.Count == 0) continue;
            if (ClickPoint(w, out _) is { } point && OverlayAt(point) is null) list.Add(new ClickableWidget(w.Widget, point));
        }
        return list;
    }

    /// <summary>Where a pointer press reaches a widget bound to the handler and argument, topmost first; null with the reason when none can be pressed.</summary>
    public ClickableWidget? FindClickPoint(string handler, string? argument, out string? whyNot)
    {
        Layout();
        whyNot = null;
        for (var i = widgets.Count - 1; i >= 0; i--)
        {
            var w = widgets[i];
            if (w.Widget.ClickEvent is not { } ev || !ev.IsBoundTo(handler, argument)) continue;
            if (ClickPoint(w, out var reason) is { } point) return new ClickableWidget(w.Widget, point);
            whyNot ??= reason;
        }
        return null;
    }

    /// <summary>Null when a player could click the widget now; otherwise the reason not.</summary>
    private string? ClickState(Visited w) => ClickPoint(w, out var reason) is null ? reason : null;

    /// <summary>The window pixel where a press reaches the widget, or null with the reason it cannot be pressed.</summary>
    private Vector2? ClickPoint(Visited w, out string? reason)
    {
        reason = ClickBlock(w, out var point);
        return reason is null ? point : null;
    }

    private string? ClickBlock(Visited w, out Vector2 point)
    {
        point = default;
        var s = w.Widget;
        if (!s.Enabled) return "disabled";
        if (!s.IsInteractable) return "not interactable";
        var screen = new UiRect(0f, 0f, screenW, screenH);
        var area = Visible(w.Rect, w.Clip, screen);
        if (area.IsEmpty) return "off screen or of no size";
        // A player aims at the widget's middle, or at the middle of one of its graphics that takes the pointer.
        Graphic? blocker = null;
        point = area.Center;
        if (Reaches(point, s, ref blocker)) return null;
        foreach (var h in hits)
        {
            if (!h.Graphic.Transform.IsChildOf(s.Transform)) continue;
            var part = Visible(h.Rect, h.Clip, screen);
            point = part.Center;
            if (!part.IsEmpty && Reaches(point, s, ref blocker)) return null;
        }
        return blocker is null ? "nothing of it takes the pointer" : $"covered by '{Ui.PathOf(blocker.GameObject)}'";
    }

    private static UiRect Visible(RectTransform rect, UiRect? clip, UiRect screen)
    {
        var area = rect.ScreenRect.Intersect(screen);
        return clip is { } c ? area.Intersect(c) : area;
    }

    private bool Reaches(Vector2 point, Selectable s, ref Graphic? blocker)
    {
        var hit = HitTest(point);
        if (hit is null) return false;
        if (PressTargetFrom(hit.GameObject) == s) return true;
        blocker ??= hit;
        return false;
    }
}
