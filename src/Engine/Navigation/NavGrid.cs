using System.Numerics;

namespace Dustline.Engine;

/// <summary>Whether a path reaches its destination.</summary>
public enum NavPathStatus
{
    /// <summary>The path ends at the destination (or the nearest walkable point to it).</summary>
    Complete,
    /// <summary>The destination cannot be reached; the path ends as near to it as the grid allows.</summary>
    Partial,
    /// <summary>No path: no grid, or the start or destination is far from any walkable cell.</summary>
    Invalid,
}

/// <summary>
/// A walkable grid baked from the level's static colliders: square cells over an area, each column holding
/// the heights at which an agent can stand (a floor, a balcony above it). A cell is walkable where the
/// surface is flat enough, there is headroom for the agent, and nothing stands within the agent's radius
/// above step height. Neighbouring cells connect when their heights differ by at most a step; diagonal moves
/// need both cells beside them, so no path cuts a corner. Paths are found by A* and pulled straight where
/// the line between two points stays on connected cells.
/// </summary>
public sealed class NavGrid
{
    // Neighbour directions: four sides, then four diagonals; each diagonal is made of two sides.
    private static readonly int[] Dx = [1, 0, -1, 0, 1, -1, -1, 1];
    private static readonly int[] Dz = [0, 1, 0, -1, 1, 1, -1, -1];
    private static readonly int[] DiagA = [0, 2, 2, 0];
    private static readonly int[] DiagB = [1, 1, 3, 3];
    private const float Sqrt2 = 1.41421356f;

    private readonly int[] columnStart;   // spans of column c: columnStart[c] .. columnStart[c + 1] - 1
    private readonly float[] spanHeight;
    private readonly int[] spanColumn;
    private readonly int[] links;         // span * 8 + direction: the neighbour span, or -1
    private readonly int[] spanX;
    private readonly int[] spanZ;
    private readonly PathSearch search;

    private NavGrid(NavBakeSettings settings, int width, int depth, int[] columnStart, float[] spanHeight, int[] spanColumn)
    {
        Settings = settings;
        Width = width;
        Depth = depth;
        CellSize = settings.CellSize;
        Origin = settings.BoundsMin;
        this.columnStart = columnStart;
        this.spanHeight = spanHeight;
        this.spanColumn = spanColumn;
        links = new int[spanHeight.Length * 8];
        spanX = new int[spanHeight.Length];
        spanZ = new int[spanHeight.Length];
        for (var i = 0; i < spanHeight.Length; i++) ColumnXZ(spanColumn[i], out spanX[i], out spanZ[i]);
        BuildLinks();
        search = new PathSearch(this);
    }

    public NavBakeSettings Settings { get; }
    public int Width { get; }
    public int Depth { get; }
    public float CellSize { get; }
    /// <summary>The lower corner of the area.</summary>
    public Vector3 Origin { get; }

    /// <summary>Walkable places (cells, counted once per height).</summary>
    public int WalkableCount => spanHeight.Length;

    /// <summary>A* nodes expanded by the last search (for diagnostics and benchmarks).</summary>
    public int LastSearchExpansions => search.LastExpansions;

    internal float StepHeight => Settings.MaxStep;

    // ---- baking ---------------------------------------------------------------------------------

    internal static NavGrid Bake(PhysicsSystem physics, NavBakeSettings settings)
    {
        var s = settings.Clone();
        s.Validate();
        var solid = new HashSet<Collider>();
        foreach (var c in physics.LevelColliders())
            if (Layers.Contains(s.LayerMask, PhysicsSystem.LayerOf(c))) solid.Add(c);
        Func<Collider, bool> accept = solid.Contains;

        var cell = s.CellSize;
        var width = Math.Max(1, (int)MathF.Ceiling((s.BoundsMax.X - s.BoundsMin.X) / cell));
        var depth = Math.Max(1, (int)MathF.Ceiling((s.BoundsMax.Z - s.BoundsMin.Z) / cell));
        var top = s.BoundsMax.Y + 0.05f;
        var length = s.BoundsMax.Y - s.BoundsMin.Y + 0.1f;
        var minNormalY = MathF.Cos(Mathx.Clamp(s.MaxSlope, 0f, 89f) * Mathx.Deg2Rad) - 1e-4f;
        var radius = MathF.Max(s.AgentRadius, cell * 0.5f + 0.01f);
        var wallHeight = s.AgentHeight - s.MaxStep;
        var headroom = s.AgentHeight - 0.02f;

        // Every surface found in each column, walkable or not: what tells a drop from a wall. Rows are probed
        // on several threads (the world stands still meanwhile) and joined in order, as one thread would.
        var rows = new BakedRow[depth];
        Parallel.For(0, depth, () => physics.ProbeLevel(accept), (iz, _, probe) =>
        {
            rows[iz] = ProbeRow(probe, iz);
            return probe;
        }, _ => { });
        var surfaceStart = new int[width * depth + 1];
        var surfaces = new List<float>();
        var walkable = new List<bool>();
        for (var iz = 0; iz < depth; iz++)
        {
            var row = rows[iz];
            for (var ix = 0; ix < width; ix++) surfaceStart[iz * width + ix] = surfaces.Count + row.Start[ix];
            surfaces.AddRange(row.Heights);
            walkable.AddRange(row.Walkable);
        }
        surfaceStart[width * depth] = surfaces.Count;

        // Keep the agent's radius from ledges too: a surface is dropped where a neighbouring column within
        // the radius has nothing at or near its height to stand on or to bump into.
        var rings = (int)MathF.Ceiling(MathF.Max(0f, radius - cell * 0.5f) / cell);
        var columnStart = new int[width * depth + 1];
        var heights = new List<float>();
        var columns = new List<int>();
        for (var iz = 0; iz < depth; iz++)
        for (var ix = 0; ix < width; ix++)
        {
            var col = iz * width + ix;
            columnStart[col] = heights.Count;
            for (var k = surfaceStart[col]; k < surfaceStart[col + 1]; k++)
            {
                if (!walkable[k]) continue;
                var y = surfaces[k];
                if (NearLedge(ix, iz, y)) continue;
                heights.Add(y);
                columns.Add(col);
            }
        }
        columnStart[width * depth] = heights.Count;
        return new NavGrid(s, width, depth, columnStart, heights.ToArray(), columns.ToArray());

        BakedRow ProbeRow(PhysicsSystem.LevelProbe probe, int iz)
        {
            var row = new BakedRow(width);
            var hits = new List<RaycastHit>();
            var found = new List<(float y, bool flat)>();
            for (var ix = 0; ix < width; ix++)
            {
                row.Start[ix] = row.Heights.Count;
                var cx = s.BoundsMin.X + (ix + 0.5f) * cell;
                var cz = s.BoundsMin.Z + (iz + 0.5f) * cell;
                hits.Clear();
                probe.RaycastAll(new Vector3(cx, top, cz), -Vector3.UnitY, length, hits);
                found.Clear();
                foreach (var h in hits)
                    if (h.Point.Y >= s.BoundsMin.Y) found.Add((h.Point.Y, h.Normal.Y >= minNormalY));
                found.Sort((a, b) => a.y.CompareTo(b.y));
                var last = float.NegativeInfinity;
                foreach (var (y, flat) in found)
                {
                    if (y - last < 0.01f) continue;
                    last = y;
                    var ok = flat &&
                        // Nothing right above the surface up to head height, and no wall within the radius above step height.
                        !probe.OverlapCylinder(new Vector3(cx, y + 0.02f + headroom * 0.5f, cz), 0.05f, headroom) &&
                        !(wallHeight > 0.02f &&
                          probe.OverlapCylinder(new Vector3(cx, y + s.MaxStep + wallHeight * 0.5f, cz), radius, wallHeight - 0.01f));
                    row.Heights.Add(y);
                    row.Walkable.Add(ok);
                }
            }
            return row;
        }

        bool NearLedge(int ix, int iz, float y)
        {
            for (var dz = -rings; dz <= rings; dz++)
            for (var dx = -rings; dx <= rings; dx++)
            {
                if (dx == 0 && dz == 0) continue;
                var nx = ix + dx;
                var nz = iz + dz;
                if ((uint)nx >= (uint)width || (uint)nz >= (uint)depth) continue; // beyond the area: unknown, not a drop
                var gapX = MathF.Max(0f, MathF.Abs(dx) * cell - cell * 0.5f);
                var gapZ = MathF.Max(0f, MathF.Abs(dz) * cell - cell * 0.5f);
                if (gapX * gapX + gapZ * gapZ >= radius * radius) continue;
                var col = nz * width + nx;
                var supported = false;
                for (var k = surfaceStart[col]; k < surfaceStart[col + 1] && !supported; k++)
                    supported = surfaces[k] >= y - s.MaxStep - 0.05f;
                if (!supported) return true;
            }
            return false;
        }
    }

    /// <summary>The surfaces of one row of columns: where each column's begin, their heights and whether each is walkable.</summary>
    private sealed class BakedRow(int width)
    {
        public readonly int[] Start = new int[width];
        public readonly List<float> Heights = new();
        public readonly List<bool> Walkable = new();
    }

    private void BuildLinks()
    {
        var n = spanHeight.Length;
        for (var i = 0; i < n; i++)
        {
            ColumnXZ(spanColumn[i], out var ix, out var iz);
            for (var d = 0; d < 4; d++) links[i * 8 + d] = SpanNear(ix + Dx[d], iz + Dz[d], spanHeight[i]);
        }
        for (var i = 0; i < n; i++)
        for (var d = 4; d < 8; d++)
        {
            var a = links[i * 8 + DiagA[d - 4]];
            var b = links[i * 8 + DiagB[d - 4]];
            var target = -1;
            if (a >= 0 && b >= 0)
            {
                var viaA = links[a * 8 + DiagB[d - 4]];
                var viaB = links[b * 8 + DiagA[d - 4]];
                if (viaA >= 0 && viaA == viaB && MathF.Abs(spanHeight[viaA] - spanHeight[i]) <= StepHeight) target = viaA;
            }
            links[i * 8 + d] = target;
        }
    }

    /// <summary>The span of a column within a step of <paramref name="height"/>, nearest in height.</summary>
    private int SpanNear(int ix, int iz, float height)
    {
        if ((uint)ix >= (uint)Width || (uint)iz >= (uint)Depth) return -1;
        var col = iz * Width + ix;
        var best = -1;
        var bestDiff = StepHeight + 1e-4f;
        for (var s = columnStart[col]; s < columnStart[col + 1]; s++)
        {
            var diff = MathF.Abs(spanHeight[s] - height);
            if (diff <= bestDiff) { best = s; bestDiff = diff; }
        }
        return best;
    }

    private void ColumnXZ(int col, out int ix, out int iz)
    {
        iz = col / Width;
        ix = col - iz * Width;
    }

    // ---- cells and points -----------------------------------------------------------------------

    internal Vector3 SpanCenter(int span)
    {
        ColumnXZ(spanColumn[span], out var ix, out var iz);
        return new Vector3(Origin.X + (ix + 0.5f) * CellSize, spanHeight[span], Origin.Z + (iz + 0.5f) * CellSize);
    }

    internal float HeightOf(int span) => spanHeight[span];

    internal int Link(int span, int direction) => links[span * 8 + direction];

    private bool CellOf(float x, float z, out int ix, out int iz)
    {
        ix = (int)MathF.Floor((x - Origin.X) / CellSize);
        iz = (int)MathF.Floor((z - Origin.Z) / CellSize);
        return (uint)ix < (uint)Width && (uint)iz < (uint)Depth;
    }

    /// <summary>The walkable span under <paramref name="p"/> nearest its height, within <paramref name="tolerance"/>.</summary>
    internal int SpanAt(Vector3 p, float tolerance)
    {
        if (!CellOf(p.X, p.Z, out var ix, out var iz)) return -1;
        var col = iz * Width + ix;
        var best = -1;
        var bestDiff = tolerance;
        for (var s = columnStart[col]; s < columnStart[col + 1]; s++)
        {
            var diff = MathF.Abs(spanHeight[s] - p.Y);
            if (diff <= bestDiff) { best = s; bestDiff = diff; }
        }
        return best;
    }

    /// <summary>Whether an agent can stand at <paramref name="p"/> (its feet within a step of the walkable height).</summary>
    public bool IsWalkable(Vector3 p) => SpanAt(p, Settings.MaxStep + 0.05f) >= 0;

    /// <summary>
    /// The walkable point nearest to <paramref name="p"/> within <paramref name="maxDistance"/>: on the
    /// walkable surface right under or over it, or in the nearest walkable cell.
    /// </summary>
    public bool SamplePosition(Vector3 p, float maxDistance, out Vector3 result) =>
        Nearest(p, maxDistance, out result, out _);

    internal bool Nearest(Vector3 p, float maxDistance, out Vector3 result, out int span)
    {
        result = default;
        span = -1;
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z) || !(maxDistance >= 0f)) return false;
        var gx = (int)MathF.Floor((p.X - Origin.X) / CellSize);
        var gz = (int)MathF.Floor((p.Z - Origin.Z) / CellSize);
        var rings = (int)MathF.Ceiling(MathF.Min(maxDistance, 1e4f) / CellSize) + 1;
        var best = maxDistance * maxDistance;
        var bestPoint = default(Vector3);
        var inset = CellSize * 0.5f - 1e-4f;
        for (var r = 0; r <= rings; r++)
        {
            // Cells of ring r are at least (r - 1) cells away.
            var near = MathF.Max(0f, (r - 1) * CellSize);
            if (near * near > best) break;
            for (var iz = gz - r; iz <= gz + r; iz++)
            for (var ix = gx - r; ix <= gx + r; ix++)
            {
                if (Math.Abs(ix - gx) != r && Math.Abs(iz - gz) != r) continue;
                if ((uint)ix >= (uint)Width || (uint)iz >= (uint)Depth) continue;
                var col = iz * Width + ix;
                var cx = Origin.X + (ix + 0.5f) * CellSize;
                var cz = Origin.Z + (iz + 0.5f) * CellSize;
                var x = Math.Clamp(p.X, cx - inset, cx + inset);
                var z = Math.Clamp(p.Z, cz - inset, cz + inset);
                for (var s = columnStart[col]; s < columnStart[col + 1]; s++)
                {
                    var q = new Vector3(x, spanHeight[s], z);
                    var d = Vector3.DistanceSquared(p, q);
                    if (d < best || (span < 0 && d <= best)) { best = d; bestPoint = q; span = s; }
                }
            }
        }
        if (span < 0) return false;
        result = bestPoint;
        return true;
    }

    /// <summary>The height of the walkable surface at (x, z), blended between the cells around it.</summary>
    internal float SurfaceHeight(int span, float x, float z)
    {
        var gx = (x - Origin.X) / CellSize - 0.5f;
        var gz = (z - Origin.Z) / CellSize - 0.5f;
        ColumnXZ(spanColumn[span], out var ix, out var iz);
        var fx = Mathx.Clamp(gx - ix, -1f, 1f);
        var fz = Mathx.Clamp(gz - iz, -1f, 1f);
        var h = spanHeight[span];
        var sx = fx >= 0f ? 0 : 2;
        var sz = fz >= 0f ? 1 : 3;
        var nx = links[span * 8 + sx];
        var nz = links[span * 8 + sz];
        if (nx < 0 || nz < 0) return h;
        var diagonal = sx == 0 ? (sz == 1 ? 4 : 7) : (sz == 1 ? 5 : 6);
        var nd = links[span * 8 + diagonal];
        if (nd < 0) return h;
        float ax = MathF.Abs(fx), az = MathF.Abs(fz);
        var low = h + (spanHeight[nx] - h) * ax;
        var high = spanHeight[nz] + (spanHeight[nd] - spanHeight[nz]) * ax;
        return low + (high - low) * az;
    }

    // ---- walking the grid -----------------------------------------------------------------------

    /// <summary>
    /// Follows the straight line from <paramref name="from"/> to <paramref name="to"/> (on the ground plane)
    /// over connected cells, starting on <paramref name="span"/>. True when it gets to the cell of
    /// <paramref name="to"/>; <paramref name="end"/> is the last span reached either way.
    /// </summary>
    internal bool Walk(int span, Vector3 from, Vector3 to, out int end)
    {
        end = span;
        var gx = (from.X - Origin.X) / CellSize;
        var gz = (from.Z - Origin.Z) / CellSize;
        var tx = (to.X - Origin.X) / CellSize;
        var tz = (to.Z - Origin.Z) / CellSize;
        ColumnXZ(spanColumn[span], out var ix, out var iz);
        var targetX = (int)MathF.Floor(tx);
        var targetZ = (int)MathF.Floor(tz);
        var dx = tx - gx;
        var dz = tz - gz;
        var stepX = dx > 0f ? 1 : dx < 0f ? -1 : 0;
        var stepZ = dz > 0f ? 1 : dz < 0f ? -1 : 0;
        var tDeltaX = stepX != 0 ? 1f / MathF.Abs(dx) : float.PositiveInfinity;
        var tDeltaZ = stepZ != 0 ? 1f / MathF.Abs(dz) : float.PositiveInfinity;
        var tMaxX = stepX > 0 ? (ix + 1 - gx) * tDeltaX : stepX < 0 ? (gx - ix) * tDeltaX : float.PositiveInfinity;
        var tMaxZ = stepZ > 0 ? (iz + 1 - gz) * tDeltaZ : stepZ < 0 ? (gz - iz) * tDeltaZ : float.PositiveInfinity;
        var guard = Math.Abs(targetX - ix) + Math.Abs(targetZ - iz) + 2;
        while ((ix != targetX || iz != targetZ) && guard-- > 0)
        {
            int dir;
            if (MathF.Abs(tMaxX - tMaxZ) < 1e-5f)
            {
                if (tMaxX > 1f) break;
                dir = stepX > 0 ? (stepZ > 0 ? 4 : 7) : (stepZ > 0 ? 5 : 6);
                ix += stepX; iz += stepZ;
                tMaxX += tDeltaX; tMaxZ += tDeltaZ;
            }
            else if (tMaxX < tMaxZ)
            {
                if (tMaxX > 1f) break;
                dir = stepX > 0 ? 0 : 2;
                ix += stepX;
                tMaxX += tDeltaX;
            }
            else
            {
                if (tMaxZ > 1f) break;
                dir = stepZ > 0 ? 1 : 3;
                iz += stepZ;
                tMaxZ += tDeltaZ;
            }
            var next = links[end * 8 + dir];
            if (next < 0) return false;
            end = next;
        }
        ColumnXZ(spanColumn[end], out ix, out iz);
        return ix == targetX && iz == targetZ;
    }

    /// <summary>Whether an agent can walk straight from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public bool LineWalkable(Vector3 from, Vector3 to)
    {
        var span = SpanAt(from, Settings.MaxStep + 0.05f);
        return span >= 0 && Walk(span, from, to, out var end) && MathF.Abs(spanHeight[end] - to.Y) <= Settings.MaxStep + 0.05f;
    }

    /// <summary>
    /// Moves from <paramref name="from"/> toward <paramref name="to"/> without leaving connected cells:
    /// the whole way, or along one axis when the other is blocked, or not at all.
    /// </summary>
    internal Vector3 Constrain(ref int span, Vector3 from, Vector3 to)
    {
        if (Walk(span, from, to, out var end)) { span = end; return to; }
        var alongX = new Vector3(to.X, to.Y, from.Z);
        if (alongX.X != from.X && Walk(span, from, alongX, out end)) { span = end; return alongX; }
        var alongZ = new Vector3(from.X, to.Y, to.Z);
        if (alongZ.Z != from.Z && Walk(span, from, alongZ, out end)) { span = end; return alongZ; }
        return from;
    }

    // ---- paths ----------------------------------------------------------------------------------

    /// <summary>
    /// A path from <paramref name="from"/> to <paramref name="to"/> as corner points, written to
    /// <paramref name="corners"/> (cleared first): the start, the turns, the end.
    /// </summary>
    public NavPathStatus CalculatePath(Vector3 from, Vector3 to, List<Vector3> corners) =>
        CalculatePath(from, to, corners, int.MaxValue, out _);

    internal NavPathStatus CalculatePath(Vector3 from, Vector3 to, List<Vector3> corners, int maxExpansions, out int expansions)
    {
        ArgumentNullException.ThrowIfNull(corners);
        corners.Clear();
        expansions = 0;
        var reach = MathF.Max(2f * CellSize, Settings.AgentRadius * 2f);
        var startSpan = SpanAt(from, Settings.MaxStep + 0.05f);
        var start = from;
        if (startSpan < 0)
        {
            if (!Nearest(from, reach, out start, out startSpan)) return NavPathStatus.Invalid;
        }
        else start.Y = SurfaceHeight(startSpan, from.X, from.Z);
        if (!Nearest(to, MathF.Max(reach, 5f), out var goal, out var goalSpan)) return NavPathStatus.Invalid;

        var cells = search.Find(startSpan, goalSpan, maxExpansions, out var complete);
        expansions = search.LastExpansions;
        if (!complete) goal = SpanCenter(cells[^1]);
        Smooth(cells, start, startSpan, goal, corners);
        return complete ? NavPathStatus.Complete : NavPathStatus.Partial;
    }

    /// <summary>String pulling: from each corner, go straight to the farthest cell of the path still in line of walk.</summary>
    private void Smooth(List<int> cells, Vector3 start, int startSpan, Vector3 goal, List<Vector3> corners)
    {
        corners.Add(start);
        var anchor = start;
        var anchorSpan = startSpan;
        var i = 1;
        var last = cells.Count - 1;
        if (last == 0)
        {
            if (Vector3.DistanceSquared(start, goal) > 1e-8f) corners.Add(goal);
            return;
        }
        while (i <= last)
        {
            // The next cell is always in line (neighbours connect); look for the farthest one that is.
            var j = i;
            while (j < last && Walk(anchorSpan, anchor, PointOf(cells, j + 1, goal), out _)) j++;
            var corner = PointOf(cells, j, goal);
            corners.Add(corner);
            anchor = corner;
            anchorSpan = cells[j];
            i = j + 1;
        }
    }

    private Vector3 PointOf(List<int> cells, int index, Vector3 goal) =>
        index == cells.Count - 1 ? goal : SpanCenter(cells[index]);

    /// <summary>A* over the spans with reusable buffers.</summary>
    private sealed class PathSearch
    {
        private readonly NavGrid grid;
        private readonly float[] cost;
        private readonly int[] parent;
        private readonly int[] seen;
        private readonly int[] closed;
        private int stamp;
        private readonly List<int> path = new();
        private (float f, int order, int node)[] heap = new (float, int, int)[256];
        private int heapCount;
        private int order;

        public PathSearch(NavGrid grid)
        {
            this.grid = grid;
            var n = grid.spanHeight.Length;
            cost = new float[n];
            parent = new int[n];
            seen = new int[n];
            closed = new int[n];
        }

        public int LastExpansions { get; private set; }

        private float Estimate(int a, int b)
        {
            var dx = Math.Abs(grid.spanX[a] - grid.spanX[b]);
            var dz = Math.Abs(grid.spanZ[a] - grid.spanZ[b]);
            var straight = Math.Max(dx, dz);
            var diagonal = Math.Min(dx, dz);
            return grid.CellSize * (straight + (Sqrt2 - 1f) * diagonal) + MathF.Abs(grid.spanHeight[a] - grid.spanHeight[b]);
        }

        /// <summary>The spans from start to goal, or to the span nearest the goal when it cannot be reached.</summary>
        public List<int> Find(int start, int goal, int maxExpansions, out bool complete)
        {
            if (++stamp == int.MaxValue)
            {
                Array.Clear(seen);
                Array.Clear(closed);
                stamp = 1;
            }
            heapCount = 0;
            order = 0;
            LastExpansions = 0;
            cost[start] = 0f;
            parent[start] = -1;
            seen[start] = stamp;
            var best = start;
            var bestEstimate = Estimate(start, goal);
            Push(bestEstimate, start);
            complete = false;
            while (heapCount > 0)
            {
                var node = Pop();
                if (closed[node] == stamp) continue;
                closed[node] = stamp;
                if (node == goal) { complete = true; best = goal; break; }
                if (++LastExpansions > maxExpansions) break;
                var h = Estimate(node, goal);
                if (h < bestEstimate) { bestEstimate = h; best = node; }
                for (var d = 0; d < 8; d++)
                {
                    var next = grid.links[node * 8 + d];
                    if (next < 0 || closed[next] == stamp) continue;
                    var step = (d < 4 ? grid.CellSize : grid.CellSize * Sqrt2) + MathF.Abs(grid.spanHeight[next] - grid.spanHeight[node]);
                    var g = cost[node] + step;
                    if (seen[next] == stamp && g >= cost[next]) continue;
                    seen[next] = stamp;
                    cost[next] = g;
                    parent[next] = node;
                    Push(g + Estimate(next, goal), next);
                }
            }
            path.Clear();
            for (var n = best; n >= 0; n = parent[n]) path.Add(n);
            path.Reverse();
            return path;
        }

        private void Push(float f, int node)
        {
            if (heapCount == heap.Length) Array.Resize(ref heap, heap.Length * 2);
            var item = (f, order++, node);
            var i = heapCount++;
            while (i > 0)
            {
                var p = (i - 1) >> 1;
                if (!Less(item, heap[p])) break;
                heap[i] = heap[p];
                i = p;
            }
            heap[i] = item;
        }

        private int Pop()
        {
            var top = heap[0].node;
            var item = heap[--heapCount];
            var i = 0;
            while (true)
            {
                var l = 2 * i + 1;
                if (l >= heapCount) break;
                var r = l + 1;
                var c = r < heapCount && Less(heap[r], heap[l]) ? r : l;
                if (!Less(heap[c], item)) break;
                heap[i] = heap[c];
                i = c;
            }
            heap[i] = item;
            return top;
        }

        private static bool Less((float f, int order, int node) a, (float f, int order, int node) b) =>
            a.f < b.f || (a.f == b.f && a.order < b.order);
    }
}
