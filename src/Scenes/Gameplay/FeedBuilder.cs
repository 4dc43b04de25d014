/*
 * Lays out two pieces of display as empty shells that other components fill in. Build puts the
 * RoundStats component on the canvas and a fixed set of kill rows under the play panel, then hands
 * the rows to the KillFeed component as parallel arrays. StatsTable stands apart from it:
 * HudBuilder calls it for the result screen and again for the failure screen, and its
 * RoundStatsTable gets the rows and cells.
 */
using System.Numerics;
using Dustline.Engine;
using Dustline.Game;

namespace Dustline.Scenes;

/// <summary>
/// The gameplay HUD's kill feed (top right, under the minimap and clear of the centre column's banners and the
/// fire buttons), the round's stats and the stats tables of the result screens.
/// </summary>
public static class FeedBuilder
{
    private static readonly Vector2 TopRight = new(1f, 1f);
    public const int FeedRows = 5;
    private const float RowHeight = 38f;

    private static readonly string[] Columns = ["WEAPON", "SHOTS", "HITS", "ACC", "HEAD", "TIME"];

    /// <summary>The kill feed under the play panel and the round's stats on the canvas.</summary>
    public static void Build(GameManger gm, Transform canvas)
    {
        canvas.GameObject.AddComponent<RoundStats>();
        // HudBuilder makes the play panel before it calls this, so the feed hides with that panel;
        // the canvas is the fallback when there is none.
        var parent = gm.GamePlayPanel?.Transform ?? canvas;
        // The position is the box's centre, so half its height (5 * 38 / 2 = 95) comes off, which
        // keeps the top edge at -400 whatever FeedRows is.
        var box = Ui.Element(parent, "KillFeed", new Vector2(-400f, -400f - FeedRows * RowHeight * 0.5f), new Vector2(760f, FeedRows * RowHeight), TopRight);
        var feed = box.GameObject.AddComponent<KillFeed>();
        var rows = new GameObject[FeedRows];
        var killers = new Label[FeedRows];
        var weapons = new Label[FeedRows];
        var victims = new Label[FeedRows];
        var heads = new Image[FeedRows];
        for (var i = 0; i < FeedRows; i++)
        {
            // Row 0 is the top one: the centres are 76, 38, 0, -38 and -76, and each panel is 4
            // units lower than its step to leave a gap.
            var y = (FeedRows - 1) * RowHeight * 0.5f - i * RowHeight;
            var row = Ui.Panel(box.Transform, $"Kill {i}", Color.Black.WithAlpha(0.4f), new Vector2(0f, y), new Vector2(760f, RowHeight - 4f));
            row.RaycastTarget = false;
            var r = row.Transform;
            killers[i] = Ui.Label(r, "Killer", "", 24f, new Vector2(-250f, 0f), new Vector2(250f, 34f), TextAlign.MiddleRight);
            weapons[i] = Ui.Label(r, "Weapon", "", 20f, new Vector2(-15f, 0f), new Vector2(200f, 34f));
            var head = Ui.Image(r, "Head", null, Palette.HudHeadShot, new Vector2(120f, 0f), new Vector2(66f, 26f));
            head.RaycastTarget = false;
            Ui.Label(head.Transform, "Mark", "HEAD", 16f, Vector2.Zero, new Vector2(66f, 26f));
            victims[i] = Ui.Label(r, "Victim", "", 24f, new Vector2(280f, 0f), new Vector2(220f, 34f), TextAlign.MiddleLeft);
            rows[i] = row.GameObject;
            heads[i] = head;
        }
        // Index i means the same row in each of these arrays, so they must keep one length and
        // order.
        feed.rows = rows;
        feed.killers = killers;
        feed.weapons = weapons;
        feed.victims = victims;
        feed.heads = heads;
    }

    /// <summary>
    /// A stats table on a result screen: a header, <paramref name="weaponRows"/> weapon rows and the total, in a
    /// panel of <paramref name="width"/> at <paramref name="position"/> of <paramref name="parent"/>.
    /// </summary>
    public static RoundStatsTable StatsTable(Transform parent, Vector2 position, float width, int weaponRows, bool endsRound, bool timed,
        float rowHeight = 44f, float fontSize = 26f)
    {
        // Header, weapon rows and total: 4 weapon rows give n = 6 and a panel 280 high at the
        // default row height.
        var n = weaponRows + 2;
        var panel = Ui.Panel(parent, "Round Stats", Palette.HudStats, position, new Vector2(width, n * rowHeight + 16f));
        var table = panel.GameObject.AddComponent<RoundStatsTable>();
        table.endsRound = endsRound;
        table.timed = timed;
        var first = width * 0.34f;
        // The other columns share what the first and two margins of 10 leave: at width 580, 197.2
        // for the first and 72.56 for each of the rest.
        var rest = (width - first - 20f) / (Columns.Length - 1);
        float X(int col) => col == 0 ? -width * 0.5f + 10f + first * 0.5f : -width * 0.5f + 10f + first + rest * (col - 0.5f);
        float Y(int row) => (n - 1) * rowHeight * 0.5f - row * rowHeight;
        for (var col = 0; col < Columns.Length; col++)
            Ui.Label(panel.Transform, Columns[col], Columns[col], fontSize * 0.8f, new Vector2(X(col), Y(0)), new Vector2(col == 0 ? first : rest, rowHeight),
                col == 0 ? TextAlign.MiddleLeft : TextAlign.MiddleCenter).Color = Palette.HudGold;
        var rows = new GameObject[n - 1];
        var cells = new Label[n - 1][];
        for (var r = 0; r < n - 1; r++)
        {
            // The row object stays at the panel's centre and its labels carry the offset, with Y(r
            // + 1) skipping the header.
            var row = Ui.Element(panel.Transform, r == n - 2 ? "Total" : $"Weapon {r}", Vector2.Zero, new Vector2(width, rowHeight));
            cells[r] = new Label[Columns.Length];
            for (var col = 0; col < Columns.Length; col++)
            {
                cells[r][col] = Ui.Label(row.Transform, Columns[col], "", fontSize, new Vector2(X(col), Y(r + 1)), new Vector2(col == 0 ? first : rest, rowHeight),
                    col == 0 ? TextAlign.MiddleLeft : TextAlign.MiddleCenter);
                if (r == n - 2) cells[r][col].Color = Palette.HudGold;
            }
            rows[r] = row.GameObject;
        }
        table.rows = rows;
        table.cells = cells;
        return table;
    }
}
