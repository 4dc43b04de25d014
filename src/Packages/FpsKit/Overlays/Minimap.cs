using System.Numerics;
using Dustline.Engine;

namespace Dustline.Packages.FpsKit;

/// <summary>
/// The minimap: a small corner view around the player and a full-screen view of the whole map, with
/// markers for the player, enemies, allies, objectives and blocks of cover over the map's outline (the
/// footprints of its standing solids, read once per map by <see cref="MapOutline"/>), as images of the UI model.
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

    public Color outlineColor = new(0.72f, 0.7f, 0.62f, 0.9f);

    private Image[] smallMarks = [];
    private Image[] fullMarks = [];
    private RectTransform? smallOutline, fullOutline;
    private Image[] smallWalls = [], fullWalls = [];
    private List<Footprint>? footprints;
    private bool fullScreen;
    private Func<Vector3, RectTransform, Vector2>? fullPlace, smallPlace;

    public bool IsFullScreen => fullScreen;

    /// <summary>The outline's footprints, once read (the first frame the map draws).</summary>
    public IReadOnlyList<Footprint> Outline => footprints ?? (IReadOnlyList<Footprint>)[];

    /// <summary>Shows the map of the world from <paramref name="min"/> to <paramref name="max"/> (x, z); its outline is read again.</summary>
    public void SetBounds(Vector2 min, Vector2 max)
    {
        worldMin = min;
        worldMax = max;
        footprints = null;
    }

    /// <summary>Builds both views under <paramref name="canvas"/>: the small one in the top-right corner.</summary>
    public void Build(Transform canvas)
    {
        small = Ui.Element(canvas, "Minimap", new Vector2(-170f, -170f), new Vector2(290f, 290f), new Vector2(1f, 1f));
        Frame(small, 0.55f);
        full = Ui.Element(canvas, "Map", Vector2.Zero, new Vector2(900f, 900f));
        Frame(full, 0.75f);
        Ui.Label(full.Transform, "Map Title", "MAP", 40f, new Vector2(0f, 490f), new Vector2(400f, 60f)).OutlineWidth = 2f;
        full.GameObject.SetActive(false);
        // The outline's layers come before the markers', so the markers draw over the walls.
        smallOutline = Ui.Stretched(small.Transform, "Outline");
        fullOutline = Ui.Stretched(full.Transform, "Outline");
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
            Show(marks[i], false);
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
        if (footprints is null) ReadOutline();
        // The placing functions are made once: a method group would make a new delegate every frame.
        if (fullScreen && full is not null)
        {
            LayoutOutline(fullWalls, full, fullPlace ??= FullMap);
            Layout(fullMarks, full, fullPlace);
        }
        else if (small is not null)
        {
            LayoutOutline(smallWalls, small, smallPlace ??= SmallMap);
            Layout(smallMarks, small, smallPlace);
        }
    }

    /// <summary>Reads the footprints inside the map's bounds and makes one image per footprint in each view.</summary>
    private void ReadOutline()
    {
        footprints = MapOutline.Collect(worldMin, worldMax);
        smallWalls = Walls(smallOutline, smallWalls, footprints.Count);
        fullWalls = Walls(fullOutline, fullWalls, footprints.Count);
    }

    private Image[] Walls(RectTransform? layer, Image[] had, int n)
    {
        if (layer is null) return had;
        if (had.Length >= n) return had;
        var walls = new Image[n];
        Array.Copy(had, walls, had.Length);
        for (var i = had.Length; i < n; i++)
        {
            walls[i] = Ui.Image(layer.Transform, "Wall", null, outlineColor, Vector2.Zero, Vector2.One);
            walls[i].RaycastTarget = false;
            Show(walls[i], false);
        }
        return walls;
    }

    /// <summary>
    /// Places each footprint on <paramref name="view"/>: one along the map's axes is cut to the view's edge, a
    /// turned one shows only while it lies wholly inside.
    /// </summary>
    private void LayoutOutline(Image[] walls, RectTransform view, Func<Vector3, RectTransform, Vector2> place)
    {
        var half = view.SizeDelta * 0.5f;
        var scale = Scale(view, view == full);
        var used = 0;
        var list = footprints!;
        for (var i = 0; i < list.Count && used < walls.Length; i++)
        {
            var f = list[i];
            var at = place(new Vector3(f.Centre.X, 0f, f.Centre.Y), view);
            Vector2 size;
            float turn;
            if (f.AxisAligned)
            {
                var ext = f.MapSize * scale * 0.5f;
                var lo = Vector2.Max(at - ext, -half);
                var hi = Vector2.Min(at + ext, half);
                if (hi.X <= lo.X || hi.Y <= lo.Y) continue;
                at = (lo + hi) * 0.5f;
                size = Vector2.Max(hi - lo, new Vector2(1.5f));
                turn = 0f;
            }
            else
            {
                size = f.Size * scale;
                var reach = size.Length() * 0.5f;
                if (MathF.Abs(at.X) + reach > half.X || MathF.Abs(at.Y) + reach > half.Y) continue;
                size = Vector2.Max(size, new Vector2(1.5f));
                turn = f.Yaw;
            }
            var img = walls[used++];
            Show(img, true);
            img.Color = outlineColor;
            var rt = img.RectTransform;
            rt.AnchoredPosition = at;
            rt.SizeDelta = size;
            rt.Rotation = turn;
        }
        for (var i = used; i < walls.Length; i++) Show(walls[i], false);
    }

    /// <summary>
    /// Shows or hides a wall or marker: an unused one is hidden as an object, so the interface's layout
    /// passes over it instead of placing an image that draws nothing.
    /// </summary>
    private static void Show(Image img, bool on)
    {
        img.Enabled = on;
        img.GameObject.SetActive(on);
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
                Show(img, true);
                img.Color = ColorOf(m.kind);
                var rt = img.RectTransform;
                rt.AnchoredPosition = at;
                rt.SizeDelta = size;
                rt.Rotation = m.kind is MarkerKind.Player or MarkerKind.Block ? m.Transform.EulerAngles.Y : 45f;
            }
        for (var i = used; i < marks.Length; i++) Show(marks[i], false);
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
