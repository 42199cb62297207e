/*
 * Turns never-moving solids into a grid of blocked cells and finds walking routes across it.
 * Ensure has to run before FindPath, since only it triggers a bake; until then the grid has no
 * cells, so every point counts as blocked and every search fails. FindPath goes straight to the
 * goal when the line is free, and otherwise runs A* over the cells and cuts the cell chain down to
 * corners that see each other. The search arrays are shared by all searches on one instance and
 * told apart by a stamp, so searches must not overlap.
 */
using System.Numerics;

namespace Responder.Engine;

/// <summary>
/// A walkable grid over XZ baked from the solids that never move, with obstacles grown by the
/// agent's radius, and an A* search over it. Re-baked when the solids change or a request falls
/// outside the baked area. Search buffers are kept between searches.
/// </summary>
internal sealed class NavGrid
{
    private const float Margin = 12f;
    private const int MaxCells = 1 << 21;
    private const int MaxExpanded = 400_000;

    public readonly float Radius;
    public float Cell { get; private set; } = 0.5f;
    /// <summary>
    /// Lowest corner of the grid on the ground plane; its Y component holds world Z, as in the
    /// other Vector2 values here.
    /// </summary>
    private Vector2 _origin;
    private int _w, _h;
    private bool[] _blocked = Array.Empty<bool>();
    private int _version = int.MinValue;
    private float _groundY = float.NaN;
    private bool _baked;

    private float[] _g = Array.Empty<float>();
    private int[] _parent = Array.Empty<int>();
    private int[] _seen = Array.Empty<int>();   // search stamp when _g/_parent are valid
    /// <summary>
    /// A cell is closed only when its entry equals the current search stamp, so starting a search
    /// needs no clearing.
    /// </summary>
    private int[] _closed = Array.Empty<int>();
    private int _search;
    private (float f, int node)[] _heap = new (float, int)[256];
    private int _heapCount;
    private readonly List<int> _cells = new();
    private readonly List<Footprint> _solids = new();

    /// <summary>How many times the grid was baked (tests check caching).</summary>
    public int Bakes { get; private set; }

    public NavGrid(float radius) { Radius = radius; }

    /// <summary>
    /// Keeps the present grid while both points lie inside it, the solids' version is unchanged and
    /// the ground height is within 0.5 of the baked one; anything else bakes again.
    /// </summary>
    public void Ensure(PhysicsWorld world, float groundY, Vector3 a, Vector3 b)
    {
        bool inside = _baked && InBounds(a) && InBounds(b);
        if (inside && world.SolidsVersion == _version && MathF.Abs(groundY - _groundY) < 0.5f) return;
        Bake(world, groundY, a, b);
    }

    private bool InBounds(Vector3 p) =>
        p.X >= _origin.X && p.Z >= _origin.Y && p.X < _origin.X + _w * Cell && p.Z < _origin.Y + _h * Cell;

    private void Bake(PhysicsWorld world, float groundY, Vector3 a, Vector3 b)
    {
        Bakes++;
        _version = world.SolidsVersion;
        _groundY = groundY;
        // Only solids reaching into the band between step height and 1.8 above the ground are
        // asked for.
        world.CollectStaticSolids(groundY + PhysicsWorld.StepHeight, groundY + 1.8f, _solids, out var min, out var max);
        var pa = new Vector2(a.X, a.Z); var pb = new Vector2(b.X, b.Z);
        // Widening by both requested points ensures they land inside the new grid, even far from
        // any solid.
        min = Vector2.Min(min, Vector2.Min(pa, pb)); max = Vector2.Max(max, Vector2.Max(pa, pb));
        // Keep a previously covered area so agents elsewhere do not force a bake back and forth.
        if (_baked) { min = Vector2.Min(min, _origin); max = Vector2.Max(max, _origin + new Vector2(_w, _h) * Cell); }
        min -= new Vector2(Margin); max += new Vector2(Margin);
        var size = max - min;
        // Each bake starts again from the fine cell and doubles it until the grid fits. A 1000 by
        // 1000 area needs 2001 × 2001, about 4.0 million cells at 0.5, which is over the limit of
        // 2,097,152; at 1.0 it needs about 1.0 million and fits.
        Cell = 0.5f;
        while ((size.X / Cell + 1) * (size.Y / Cell + 1) > MaxCells) Cell *= 2f;
        _origin = min;
        _w = (int)MathF.Ceiling(size.X / Cell) + 1;
        _h = (int)MathF.Ceiling(size.Y / Cell) + 1;
        int n = _w * _h;
        // Buffers only grow. When they are reused, old search stamps may stay because the next
        // search uses a higher one; fresh arrays hold zeros, so the counter can restart.
        if (_blocked.Length < n)
        {
            _blocked = new bool[n];
            _g = new float[n]; _parent = new int[n]; _seen = new int[n]; _closed = new int[n];
            _search = 0;
        }
        else Array.Clear(_blocked, 0, n);

        foreach (var s in _solids)
        {
            // For a box, the sum of the half sizes is at least its half diagonal, so the cell
            // range covers it at any rotation; the distance test below then decides each cell.
            float reach = (s.IsCircle ? s.Radius : s.HalfU + s.HalfV) + Radius;
            int x0 = Math.Max(0, (int)((s.Center.X - reach - _origin.X) / Cell));
            int x1 = Math.Min(_w - 1, (int)((s.Center.X + reach - _origin.X) / Cell));
            int z0 = Math.Max(0, (int)((s.Center.Y - reach - _origin.Y) / Cell));
            int z1 = Math.Min(_h - 1, (int)((s.Center.Y + reach - _origin.Y) / Cell));
            float r2 = Radius * Radius;
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++)
                {
                    var c = CenterOf(x, z);
                    if (Vector2.DistanceSquared(s.Closest(c), c) <= r2) _blocked[z * _w + x] = true;
                }
        }
        _baked = true;
    }

    private Vector2 CenterOf(int x, int z) => _origin + new Vector2((x + 0.5f) * Cell, (z + 0.5f) * Cell);

    private bool CellAt(Vector2 p, out int x, out int z)
    {
        x = (int)MathF.Floor((p.X - _origin.X) / Cell);
        z = (int)MathF.Floor((p.Y - _origin.Y) / Cell);
        return x >= 0 && z >= 0 && x < _w && z < _h;
    }

    /// <summary>
    /// Points off the grid count as blocked, so a line of sight cannot leave the baked area.
    /// </summary>
    public bool Blocked(Vector2 p) => !CellAt(p, out int x, out int z) || _blocked[z * _w + x];

    /// <summary>
    /// Finds a path from <paramref name="start"/> to <paramref name="goal"/> and writes its corners
    /// (after the start, ending at the goal or the free point nearest it) into <paramref name="corners"/>.
    /// </summary>
    public bool FindPath(Vector3 start, Vector3 goal, List<Vector3> corners)
    {
        corners.Clear();
        var s2 = new Vector2(start.X, start.Z); var g2 = new Vector2(goal.X, goal.Z);
        if (!CellAt(s2, out int sx, out int sz) || !CellAt(g2, out int gx, out int gz)) return false;
        int s = sz * _w + sx, g = gz * _w + gx;
        if (_blocked[s])
        {
            // Pressed against an obstacle (within the grown margin): first step to the nearest free cell.
            if (!NearestFree(ref s)) return false;
            s2 = CenterOf(s % _w, s / _w);
            corners.Add(new Vector3(s2.X, start.Y, s2.Y));
        }
        bool goalMoved = false;
        if (_blocked[g]) { if (!NearestFree(ref g)) return false; goalMoved = true; }
        var end = goalMoved ? CenterOf(g % _w, g / _w) : g2;
        float y = start.Y;

        if (LineOfSight(s2, end)) { corners.Add(new Vector3(end.X, y, end.Y)); return true; }
        if (!Search(s, g)) return false;

        // Cells from goal back to start, then walked from the start keeping the last point still in sight.
        _cells.Clear();
        // Parents lead from the goal to the start, so the list is in reverse and leaves out the
        // start cell.
        for (int c = g; c != s; c = _parent[c]) _cells.Add(c);
        var anchor = s2;
        var prev = s2;
        bool havePrev = false;
        for (int j = _cells.Count - 1; j >= 0; j--)
        {
            // Index 0 is the goal cell; the exact end point replaces its centre.
            var p = j == 0 ? end : CenterOf(_cells[j] % _w, _cells[j] / _w);
            if (!LineOfSight(anchor, p))
            {
                // With no earlier point to fall back on, the first cell itself becomes the corner.
                var corner = havePrev ? prev : p;
                corners.Add(new Vector3(corner.X, y, corner.Y));
                anchor = corner;
            }
            prev = p; havePrev = true;
        }
        corners.Add(new Vector3(end.X, y, end.Y));
        return true;
    }

    private bool Search(int s, int g)
    {
        // Stamps must stay unique, so before the counter can overflow both stamp arrays are wiped
        // and counting restarts at 1.
        if (++_search == int.MaxValue) { Array.Clear(_seen); Array.Clear(_closed); _search = 1; }
        int st = _search;
        _heapCount = 0;
        int gx = g % _w, gz = g / _w;
        _g[s] = 0; _parent[s] = s; _seen[s] = st;
        Push(Heuristic(s % _w, s / _w, gx, gz), s);
        int expanded = 0;
        while (_heapCount > 0)
        {
            int cur = Pop();
            // A cell is pushed again whenever a cheaper way to it turns up; the cheapest entry
            // pops first and later ones are dropped here.
            if (_closed[cur] == st) continue;
            _closed[cur] = st;
            if (cur == g) return true;
            if (++expanded > MaxExpanded) return false;
            int cx = cur % _w, cz = cur / _w;
            for (int dz = -1; dz <= 1; dz++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    if (dx == 0 && dz == 0) continue;
                    int nx = cx + dx, nz = cz + dz;
                    if (nx < 0 || nz < 0 || nx >= _w || nz >= _h) continue;
                    int n = nz * _w + nx;
                    if (_blocked[n] || _closed[n] == st) continue;
                    // No cutting corners past a blocked cell.
                    if (dx != 0 && dz != 0 && (_blocked[cz * _w + nx] || _blocked[nz * _w + cx])) continue;
                    float ng = _g[cur] + (dx != 0 && dz != 0 ? 1.41421356f : 1f);
                    if (_seen[n] == st && ng >= _g[n]) continue;
                    _seen[n] = st; _g[n] = ng; _parent[n] = cur;
                    Push(ng + Heuristic(nx, nz, gx, gz), n);
                }
        }
        return false;
    }

    /// <summary>
    /// Cost over an empty grid, in cells, so it never exceeds the true cost. For offsets 5 and 2: 5
    /// + 0.414 × 2 = 5.83, the same as two diagonal and three straight steps.
    /// </summary>
    private static float Heuristic(int x, int z, int gx, int gz)
    {
        int dx = Math.Abs(x - gx), dz = Math.Abs(z - gz);
        return Math.Max(dx, dz) + 0.41421356f * Math.Min(dx, dz);
    }

    /// <summary>
    /// Searches square rings outward, up to 63 cells away, and takes the closest free cell of the
    /// first ring that has one; the cell is left unchanged on failure.
    /// </summary>
    private bool NearestFree(ref int cell)
    {
        int cx = cell % _w, cz = cell / _w;
        for (int r = 1; r < 64; r++)
        {
            int best = -1; float bestD = float.MaxValue;
            for (int dz = -r; dz <= r; dz++)
                for (int dx = -r; dx <= r; dx++)
                {
                    // Skips the inside of the square, which smaller rings have already covered.
                    if (Math.Abs(dx) != r && Math.Abs(dz) != r) continue;
                    int x = cx + dx, z = cz + dz;
                    if (x < 0 || z < 0 || x >= _w || z >= _h || _blocked[z * _w + x]) continue;
                    float d = dx * dx + dz * dz;
                    if (d < bestD) { bestD = d; best = z * _w + x; }
                }
            if (best >= 0) { cell = best; return true; }
        }
        return false;
    }

    /// <summary>Whether the straight segment stays on free cells (sampled at a quarter cell).</summary>
    public bool LineOfSight(Vector2 a, Vector2 b)
    {
        float len = Vector2.Distance(a, b);
        // At least one step, so a zero-length segment still tests its point and avoids dividing by
        // zero.
        int steps = Math.Max(1, (int)MathF.Ceiling(len / (Cell * 0.25f)));
        for (int i = 0; i <= steps; i++)
        {
            var p = Vector2.Lerp(a, b, i / (float)steps);
            if (Blocked(p)) return false;
        }
        return true;
    }

    /// <summary>
    /// Binary min-heap on f: parents move down into the gap until the new entry's place is found.
    /// </summary>
    private void Push(float f, int node)
    {
        if (_heapCount == _heap.Length) Array.Resize(ref _heap, _heap.Length * 2);
        int i = _heapCount++;
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (_heap[p].f <= f) break;
            _heap[i] = _heap[p];
            i = p;
        }
        _heap[i] = (f, node);
    }

    /// <summary>
    /// Must not be called on an empty heap. The last entry is taken off and smaller children move
    /// up until it fits the gap.
    /// </summary>
    private int Pop()
    {
        int top = _heap[0].node;
        var last = _heap[--_heapCount];
        int i = 0;
        while (true)
        {
            int l = 2 * i + 1;
            if (l >= _heapCount) break;
            int r = l + 1;
            int m = r < _heapCount && _heap[r].f < _heap[l].f ? r : l;
            if (_heap[m].f >= last.f) break;
            _heap[i] = _heap[m];
            i = m;
        }
        if (_heapCount > 0) _heap[i] = last;
        return top;
    }
}
