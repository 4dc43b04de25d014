using System.Numerics;
using Dustline.Engine;

namespace Dustline.Packages.FpsKit;

/// <summary>
/// The minimap: a small corner view around the player and a full-screen view of the whole map, with
/// markers for the player, enemies, allies, objectives and blocks of cover, as images of the UI model.
/// The map key (M, Tab) switches between them; the full view hides the crosshair (the kit's own, and the
/// game's through <see cref="IHud.FullMapShown"/>).
/// </summary>
public sealed class Minimap : Behaviour
{
    public Vector2 worldMin = new(-25f, -25f);
    public Vector2 worldMax = new(25f, 25f);
    /// <summary>Metres from the player to the edge of the small view.</summary>
    public float smallRange = 28f;
    public Transform? player;
    public PlayerInputState? input;
    public PlayerBody? body;

    /// <summary>The two views, built by <see cref="Build"/>.</summary>
    public RectTransform? small;
    public RectTransform? full;
    public int markerPool = 64;

    private Image[] smallMarks = [];
    private Image[] fullMarks = [];
    private bool fullScreen;
    private Func<Vector3, RectTransform, Vector2>? fullPlace, smallPlace;

    public bool IsFullScreen => fullScreen;

    /// <summary>Builds both views under <paramref name="canvas"/>: the small one in the top-right corner.</summary>
    public void Build(Transform canvas)
    {
        small = Ui.Element(canvas, "Minimap", new Vector2(-170f, -170f), new Vector2(290f, 290f), new Vector2(1f, 1f));
        Frame(small, 0.55f);
        full = Ui.Element(canvas, "Map", Vector2.Zero, new Vector2(900f, 900f));
        Frame(full, 0.75f);
        Ui.Label(full.Transform, "Map Title", "MAP", 40f, new Vector2(0f, 490f), new Vector2(400f, 60f)).OutlineWidth = 2f;
        full.GameObject.SetActive(false);
        smallMarks = Marks(small, markerPool);
        fullMarks = Marks(full, markerPool);
    }

    private static void Frame(RectTransform view, float alpha)
    {
        var back = Ui.FullPanel(view.Transform, "Back", new Color(0.06f, 0.08f, 0.07f, alpha));
        back.RaycastTarget = false;
        var w = view.SizeDelta;
        var edge = new Color(0.85f, 0.85f, 0.8f, 0.8f);
        Ui.Image(view.Transform, "Edge Top", null, edge, Vector2.Zero, new Vector2(w.X, 3f), new Vector2(0.5f, 1f)).RaycastTarget = false;
        Ui.Image(view.Transform, "Edge Bottom", null, edge, Vector2.Zero, new Vector2(w.X, 3f), new Vector2(0.5f, 0f)).RaycastTarget = false;
        Ui.Image(view.Transform, "Edge Left", null, edge, Vector2.Zero, new Vector2(3f, w.Y), new Vector2(0f, 0.5f)).RaycastTarget = false;
        Ui.Image(view.Transform, "Edge Right", null, edge, Vector2.Zero, new Vector2(3f, w.Y), new Vector2(1f, 0.5f)).RaycastTarget = false;
    }

    private static Image[] Marks(RectTransform view, int n)
    {
        var marks = new Image[n];
        for (var i = 0; i < n; i++)
        {
            marks[i] = Ui.Image(view.Transform, "Marker", null, Color.White, Vector2.Zero, new Vector2(10f, 10f));
            marks[i].RaycastTarget = false;
            marks[i].Enabled = false;
        }
        return marks;
    }

    protected override void OnLoad()
    {
        body ??= Objects.FindOfType<PlayerBody>();
        player ??= body?.Transform;
        input ??= body?.GetComponent<PlayerInputState>();
    }

    /// <summary>Opens or closes the full-screen view.</summary>
    public void SetFullScreen(bool on)
    {
        if (on == fullScreen) return;
        fullScreen = on;
        full?.GameObject.SetActive(on && !viewsHidden);
        small?.GameObject.SetActive(!on && !viewsHidden);
        if (body is not null) body.crosshairHidden = on;
        KitSeams.Hud?.FullMapShown(on);
    }

    protected override void OnFrame()
    {
        if (input is { mapPressed: true }) SetFullScreen(!fullScreen);
        if (player is null) return;
        if (!ShowViews(FromPlayersEyes())) return;
        // The placing functions are made once: a method group would make a new delegate every frame.
        if (fullScreen && full is not null) Layout(fullMarks, full, fullPlace ??= FullMap);
        else if (small is not null) Layout(smallMarks, small, smallPlace ??= SmallMap);
    }

    private bool viewsHidden;

    /// <summary>Whether the world is drawn from the player's own camera (not a cut-scene's, the kill camera's or none).</summary>
    private bool FromPlayersEyes() =>
        player is { } p && p.GameObject.ActiveInHierarchy && Camera.Main is { } cam && cam.Transform.IsChildOf(p);

    /// <summary>The map belongs to the player's view: it steps aside while another camera draws. True while shown.</summary>
    private bool ShowViews(bool show)
    {
        if (show == !viewsHidden) return show;
        viewsHidden = !show;
        full?.GameObject.SetActive(show && fullScreen);
        small?.GameObject.SetActive(show && !fullScreen);
        return show;
    }

    /// <summary>Where a world point lies on the full map, in the view's units from its centre.</summary>
    public Vector2 FullMap(Vector3 world, RectTransform view)
    {
        var span = worldMax - worldMin;
        var u = (world.X - worldMin.X) / span.X - 0.5f;
        var v = 0.5f - (world.Z - worldMin.Y) / span.Y; // north (−Z) is up
        var s = view.SizeDelta;
        return new Vector2(u * s.X, v * s.Y);
    }

    /// <summary>Where a world point lies on the small map, centred on the player, north up.</summary>
    public Vector2 SmallMap(Vector3 world, RectTransform view)
    {
        var d = world - player!.Position;
        var scale = view.SizeDelta.X * 0.5f / smallRange;
        return new Vector2(d.X * scale, -d.Z * scale);
    }

    private float Scale(RectTransform view, bool fullView) =>
        fullView ? view.SizeDelta.X / (worldMax.X - worldMin.X) : view.SizeDelta.X * 0.5f / smallRange;

    private void Layout(Image[] marks, RectTransform view, Func<Vector3, RectTransform, Vector2> place)
    {
        var half = view.SizeDelta * 0.5f;
        var scale = Scale(view, view == full);
        var used = 0;
        var markers = MinimapMarker.Live;
        // Blocks first, so that the characters draw over them.
        for (var pass = 0; pass < 2; pass++)
            for (var i = 0; i < markers.Count && used < marks.Length; i++)
            {
                var m = markers[i];
                if ((m.kind == MarkerKind.Block) != (pass == 0) || !m.Shows) continue;
                var at = place(m.Transform.Position, view);
                var size = m.kind == MarkerKind.Block ? m.size * scale : new Vector2(m.kind == MarkerKind.Player ? 16f : 11f);
                if (MathF.Abs(at.X) > half.X - size.X * 0.5f || MathF.Abs(at.Y) > half.Y - size.Y * 0.5f)
                {
                    if (m.kind == MarkerKind.Block) continue;
                    at = Vector2.Clamp(at, -half + new Vector2(6f), half - new Vector2(6f)); // pinned to the edge
                }
                var img = marks[used++];
                img.Enabled = true;
                img.Color = ColorOf(m.kind);
                var rt = img.RectTransform;
                rt.AnchoredPosition = at;
                rt.SizeDelta = size;
                rt.Rotation = m.kind is MarkerKind.Player or MarkerKind.Block ? m.Transform.EulerAngles.Y : 45f;
            }
        for (var i = used; i < marks.Length; i++) marks[i].Enabled = false;
    }

    private static Color ColorOf(MarkerKind k) => k switch
    {
        MarkerKind.Player => new Color(0.3f, 0.9f, 1f),
        MarkerKind.Enemy => MeaningColors.Of(ColorRole.EnemyMarker),
        MarkerKind.Ally => MeaningColors.Of(ColorRole.AllyMarker),
        MarkerKind.Objective => new Color(1f, 0.85f, 0.2f),
        _ => new Color(0.55f, 0.55f, 0.5f, 0.85f),
    };
}
