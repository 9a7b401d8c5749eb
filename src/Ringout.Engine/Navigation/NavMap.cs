using System.Numerics;
using Ringout.Engine.Physics;

namespace Ringout.Engine.Navigation;

/// <summary>
/// The walkable map of a floor made of box tiles: a grid of square cells over the ground plane,
/// each walkable when a tile at floor level covers it and no hole or edge lies within
/// <see cref="AgentRadius"/> of its centre. Tiles that are missing, switched off, sunk below or
/// risen above the floor level (beyond <see cref="HeightTolerance"/>) leave holes.
///
/// Changes are cheap: <see cref="Refresh"/> compares every tile with what was rasterised and redraws
/// only the cells under a tile that moved or changed state, so a breaking field costs a few dozen
/// cells per changed tile. <see cref="Version"/> increases whenever a cell's walkability changes;
/// agents replan when it does. Queries and planning allocate nothing once the buffers exist.
/// Not thread-safe: one map belongs to the main loop.
/// </summary>
public sealed class NavMap
{
    private const float Sqrt2 = 1.41421356f;

    private readonly List<INavFloorPiece> pieces = new();
    private PieceState[] states = Array.Empty<PieceState>();
    // What each collider tile looked like when last described; an unchanged tile is skipped.
    private BoxFloorPiece.PieceStamp[] stamps = Array.Empty<BoxFloorPiece.PieceStamp>();
    // Pieces that may be walkable now: collider tiles that were on when last looked at, and
    // every other kind of piece. A full pass refills it whenever a collider was switched.
    private readonly List<int> watched = new();
    private int seenSwitches;

    private float cellSize = 0.25f;
    private float agentRadius = 0.3f;
    private float seamTolerance = 0.12f;
    private float heightTolerance = 0.3f;
    private float floorLevel = float.NaN;

    private bool needsBuild = true;
    private int width;
    private int depth;
    private float originX;
    private float originZ;
    private float resolvedFloor;
    private byte[] raw = Array.Empty<byte>();
    private byte[] walk = Array.Empty<byte>();
    private float[] heights = Array.Empty<float>();
    private int[] kernel = Array.Empty<int>();
    private int kernelReach;

    // A* buffers, sized to the grid.
    private float[] gScore = Array.Empty<float>();
    private float[] fScore = Array.Empty<float>();
    private float[] hScore = Array.Empty<float>();
    private int[] parent = Array.Empty<int>();
    private int[] stamp = Array.Empty<int>();
    private int[] closedStamp = Array.Empty<int>();
    private int[] heapIndex = Array.Empty<int>();
    private int[] heap = Array.Empty<int>();
    private int[] cellPath = Array.Empty<int>();
    private int heapCount;
    private int generation;

    /// <summary>Edge length of a cell in metres (0.05 or more). Changing it rebuilds the map.</summary>
    public float CellSize
    {
        get => cellSize;
        set { cellSize = Math.Max(0.05f, Finite(value, 0.25f)); needsBuild = true; }
    }

    /// <summary>Clearance kept from holes and edges, in metres. Changing it rebuilds the map.</summary>
    public float AgentRadius
    {
        get => agentRadius;
        set { agentRadius = Math.Max(0f, Finite(value, 0.3f)); needsBuild = true; }
    }

    /// <summary>How far a tile's footprint is widened so that the thin seams between neighbouring
    /// tiles do not cut the floor apart. Changing it rebuilds the map.</summary>
    public float SeamTolerance
    {
        get => seamTolerance;
        set { seamTolerance = Math.Max(0f, Finite(value, 0.12f)); needsBuild = true; }
    }

    /// <summary>A tile whose top is farther than this from the floor level is not walkable.</summary>
    public float HeightTolerance
    {
        get => heightTolerance;
        set { heightTolerance = Math.Max(0f, Finite(value, 0.3f)); needsBuild = true; }
    }

    /// <summary>Height of the walkable surface. NaN (the default) finds it at each full build as the
    /// height most tiles share, so a few sunk tiles do not drag it down.</summary>
    public float FloorLevel
    {
        get => floorLevel;
        set { floorLevel = value; needsBuild = true; }
    }

    /// <summary>The floor level the map uses (the set one, or the one found).</summary>
    public float ResolvedFloorLevel { get { EnsureBuilt(); return resolvedFloor; } }

    /// <summary>Increases whenever the walkable area changes.</summary>
    public int Version { get; private set; }

    public int Width { get { EnsureBuilt(); return width; } }
    public int Depth { get { EnsureBuilt(); return depth; } }

    /// <summary>World X-Z of the grid's corner (cell 0, 0 starts here).</summary>
    public Vector2 Origin { get { EnsureBuilt(); return new Vector2(originX, originZ); } }

    public IReadOnlyList<INavFloorPiece> Pieces => pieces;

    // ----- pieces -----

    public void AddPiece(INavFloorPiece piece)
    {
        ArgumentNullException.ThrowIfNull(piece);
        pieces.Add(piece);
        needsBuild = true;
    }

    public bool RemovePiece(INavFloorPiece piece)
    {
        bool removed = pieces.Remove(piece);
        if (removed) needsBuild = true;
        return removed;
    }

    public void ClearPieces()
    {
        pieces.Clear();
        needsBuild = true;
    }

    public void SetPieces(IEnumerable<INavFloorPiece> list)
    {
        pieces.Clear();
        foreach (var p in list)
            if (p != null) pieces.Add(p);
        needsBuild = true;
    }

    /// <summary>Asks for a full rebuild before the next query (bounds, floor level and all cells).</summary>
    public void MarkDirty() => needsBuild = true;

    /// <summary>
    /// Brings the map up to date with the tiles: a full build when one is due, otherwise the cells
    /// under every tile that changed state or moved noticeably are redrawn. Returns true when the
    /// walkable area changed.
    /// </summary>
    public bool Refresh()
    {
        if (needsBuild)
        {
            Build();
            return true;
        }
        int before = Version;
        bool changed = false;
        // While no collider has been switched on, a collider tile that was off is still off and
        // cannot matter: only the others are looked at.
        int switches = Collider.SwitchCount;
        bool all = switches != seenSwitches;
        seenSwitches = switches;
        if (all) watched.Clear();
        int count = all ? pieces.Count : watched.Count;
        for (int k = 0; k < count; k++)
        {
            int p = all ? k : watched[k];
            var piece = pieces[p];
            if (piece is BoxFloorPiece box)
            {
                bool same = box.Unchanged(ref stamps[p]);
                if (all && stamps[p].Enabled) watched.Add(p);
                if (same) continue;
            }
            else if (all) watched.Add(p);
            var next = Describe(piece);
            ref var old = ref states[p];
            if (!Differs(in old, in next)) continue;
            // Redraw the union of where the tile was and where it is now.
            int i0 = Math.Min(old.MinI, next.MinI), j0 = Math.Min(old.MinJ, next.MinJ);
            int i1 = Math.Max(old.MaxI, next.MaxI), j1 = Math.Max(old.MaxJ, next.MaxJ);
            if (!old.Valid) { i0 = next.MinI; j0 = next.MinJ; i1 = next.MaxI; j1 = next.MaxJ; }
            else if (!next.Valid) { i0 = old.MinI; j0 = old.MinJ; i1 = old.MaxI; j1 = old.MaxJ; }
            old = next;
            if (i0 > i1 || j0 > j1) continue;
            RasterRegion(i0, j0, i1, j1);
            changed |= ErodeRegion(i0 - kernelReach, j0 - kernelReach, i1 + kernelReach, j1 + kernelReach);
        }
        if (changed) Version = before + 1;
        return changed;
    }

    /// <summary>Rebuilds everything from the tiles as they are now.</summary>
    public void Build()
    {
        needsBuild = false;
        if (states.Length != pieces.Count) states = new PieceState[pieces.Count];
        if (stamps.Length != pieces.Count) stamps = new BoxFloorPiece.PieceStamp[pieces.Count];
        else Array.Clear(stamps);
        seenSwitches = Collider.SwitchCount - 1; // the next refresh looks at every piece
        resolvedFloor = float.IsFinite(floorLevel) ? floorLevel : FindFloorLevel();
        BuildKernel();

        // Bounds over every tile, valid or not, so a tile that comes back later still fits.
        float minX = float.PositiveInfinity, minZ = float.PositiveInfinity;
        float maxX = float.NegativeInfinity, maxZ = float.NegativeInfinity;
        for (int p = 0; p < pieces.Count; p++)
        {
            var box = pieces[p].NavBox;
            Footprint(box, out var c, out var e1, out var e2, out _);
            for (int k = 0; k < 4; k++)
            {
                var corner = c + ((k & 1) == 0 ? e1 : -e1) + ((k & 2) == 0 ? e2 : -e2);
                if (!float.IsFinite(corner.X) || !float.IsFinite(corner.Y)) continue;
                minX = Math.Min(minX, corner.X); maxX = Math.Max(maxX, corner.X);
                minZ = Math.Min(minZ, corner.Y); maxZ = Math.Max(maxZ, corner.Y);
            }
        }
        if (!float.IsFinite(minX))
        {
            width = depth = 0;
            originX = originZ = 0;
            Version++;
            return;
        }
        float margin = seamTolerance + agentRadius + 2 * cellSize;
        originX = MathF.Floor((minX - margin) / cellSize) * cellSize;
        originZ = MathF.Floor((minZ - margin) / cellSize) * cellSize;
        width = Math.Max(1, (int)MathF.Ceiling((maxX + margin - originX) / cellSize));
        depth = Math.Max(1, (int)MathF.Ceiling((maxZ + margin - originZ) / cellSize));
        // A runaway tile (a far-flung box) must not make the grid enormous.
        const int maxCells = 4_000_000;
        if ((long)width * depth > maxCells)
        {
            float shrink = MathF.Sqrt((float)maxCells / ((long)width * depth));
            width = Math.Max(1, (int)(width * shrink));
            depth = Math.Max(1, (int)(depth * shrink));
        }
        int n = width * depth;
        if (raw.Length != n)
        {
            raw = new byte[n];
            walk = new byte[n];
            heights = new float[n];
            gScore = new float[n];
            fScore = new float[n];
            hScore = new float[n];
            parent = new int[n];
            stamp = new int[n];
            closedStamp = new int[n];
            heapIndex = new int[n];
            heap = new int[n];
            cellPath = new int[n];
            generation = 0;
        }
        for (int p = 0; p < pieces.Count; p++) states[p] = Describe(pieces[p]);
        Array.Clear(walk);
        RasterRegion(0, 0, width - 1, depth - 1);
        ErodeRegion(0, 0, width - 1, depth - 1);
        Version++;
    }

    private void EnsureBuilt()
    {
        if (needsBuild) Build();
    }

    // ----- queries -----

    /// <summary>True when the point's column is walkable (height is not checked).</summary>
    public bool IsWalkable(Vector3 point)
    {
        EnsureBuilt();
        return CellOf(point.X, point.Z, out int i, out int j) && walk[j * width + i] != 0;
    }

    /// <summary>Floor height under a walkable point.</summary>
    public bool TryGetHeight(Vector3 point, out float height)
    {
        EnsureBuilt();
        if (CellOf(point.X, point.Z, out int i, out int j) && walk[j * width + i] != 0)
        {
            height = heights[j * width + i];
            return true;
        }
        height = 0;
        return false;
    }

    /// <summary>Whether cell (i, j) is walkable; false outside the grid.</summary>
    public bool IsCellWalkable(int i, int j)
    {
        EnsureBuilt();
        return i >= 0 && j >= 0 && i < width && j < depth && walk[j * width + i] != 0;
    }

    /// <summary>
    /// The walkable point nearest to <paramref name="point"/> (3D distance, the floor at its height)
    /// within <paramref name="maxDistance"/>. A point above a walkable cell maps straight down.
    /// </summary>
    public bool SamplePosition(Vector3 point, float maxDistance, out NavMeshHit hit)
    {
        EnsureBuilt();
        hit = default;
        if (width == 0 || !Mathx.VMath.IsFinite(point) || !(maxDistance >= 0)) return false;

        float minX = originX, minZ = originZ, maxX = originX + width * cellSize, maxZ = originZ + depth * cellSize;
        float ox = point.X < minX ? minX - point.X : point.X > maxX ? point.X - maxX : 0f;
        float oz = point.Z < minZ ? minZ - point.Z : point.Z > maxZ ? point.Z - maxZ : 0f;
        float off2 = ox * ox + oz * oz;
        int ci = Math.Clamp((int)MathF.Floor((point.X - originX) / cellSize), 0, width - 1);
        int cj = Math.Clamp((int)MathF.Floor((point.Z - originZ) / cellSize), 0, depth - 1);

        float best = float.PositiveInfinity;
        Vector3 bestPos = default;
        int maxRing = Math.Max(width, depth);
        float eps = cellSize * 1e-3f;
        for (int k = 0; k <= maxRing; k++)
        {
            if (k > 0)
            {
                float ring = (k - 1) * cellSize;
                float lower = MathF.Sqrt(off2 + ring * ring);
                if (lower > best || lower > maxDistance) break;
            }
            int ja = cj - k, jb = cj + k;
            for (int j = ja; j <= jb; j++)
            {
                if (j < 0 || j >= depth) continue;
                bool edgeRow = j == ja || j == jb;
                int step = edgeRow ? 1 : 2 * k;
                for (int i = ci - k; i <= ci + k; i += Math.Max(1, step))
                {
                    if (i < 0 || i >= width) continue;
                    int idx = j * width + i;
                    if (walk[idx] == 0) continue;
                    float x0 = originX + i * cellSize, z0 = originZ + j * cellSize;
                    // A point over the cell keeps its own X-Z; one beside it moves just inside.
                    float qx = point.X >= x0 && point.X < x0 + cellSize ? point.X : Math.Clamp(point.X, x0 + eps, x0 + cellSize - eps);
                    float qz = point.Z >= z0 && point.Z < z0 + cellSize ? point.Z : Math.Clamp(point.Z, z0 + eps, z0 + cellSize - eps);
                    var q = new Vector3(qx, heights[idx], qz);
                    float d = Vector3.Distance(point, q);
                    if (d < best)
                    {
                        best = d;
                        bestPos = q;
                    }
                }
            }
        }
        if (best > maxDistance) return false;
        hit.Position = bestPos;
        hit.Distance = best;
        hit.Hit = true;
        return true;
    }

    /// <summary>
    /// Traces the ground-plane line from <paramref name="source"/> to <paramref name="target"/> over
    /// the map. Returns true when it leaves the walkable area first; <paramref name="hit"/> then holds
    /// the last walkable point and the edge's outward normal. Returns false when the line is clear
    /// (<paramref name="hit"/> holds the target at floor height). A source off the map is a hit at
    /// the source.
    /// </summary>
    public bool Raycast(Vector3 source, Vector3 target, out NavMeshHit hit)
    {
        EnsureBuilt();
        hit = default;
        if (!CellOf(source.X, source.Z, out int si, out int sj) || walk[sj * width + si] == 0)
        {
            hit.Position = source;
            hit.Hit = true;
            return true;
        }
        float h = heights[sj * width + si];
        bool blocked = Trace(source.X, source.Z, target.X, target.Z, out float t, out int ni, out int nj, out int lastCell);
        float len = NavPath.FlatDistance(source, target);
        if (lastCell >= 0) h = heights[lastCell];
        if (!blocked)
        {
            hit.Position = new Vector3(target.X, h, target.Z);
            hit.Distance = len;
            hit.Hit = false;
            return false;
        }
        // Stop just short of the edge so the point is still on the map.
        float back = len > 0 ? Math.Min(t, Math.Max(0f, t - cellSize * 1e-3f / len)) : 0f;
        hit.Position = new Vector3(source.X + (target.X - source.X) * back, h, source.Z + (target.Z - source.Z) * back);
        hit.Normal = new Vector3(-ni, 0, -nj);
        hit.Distance = len * back;
        hit.Hit = true;
        return true;
    }

    /// <summary>
    /// Plans a path from <paramref name="source"/> (which must be within
    /// <paramref name="sourceSearchDistance"/> of the map) to the walkable point nearest
    /// <paramref name="target"/>. When the target cannot be reached the path is
    /// <see cref="NavPathStatus.Partial"/> and ends at the reachable point nearest to it.
    /// Returns false (and an invalid path) only when the source is off the map.
    /// </summary>
    public bool CalculatePath(Vector3 source, Vector3 target, NavPath path, float sourceSearchDistance = 2f)
    {
        ArgumentNullException.ThrowIfNull(path);
        EnsureBuilt();
        path.Clear();
        if (!SamplePosition(source, sourceSearchDistance, out var start)) return false;
        if (!SamplePosition(target, float.PositiveInfinity, out var end)) return false;
        return PlanBetween(start.Position, end.Position, path);
    }

    /// <summary>Plans between two points already on the map.</summary>
    internal bool PlanBetween(Vector3 start, Vector3 end, NavPath path)
    {
        path.Clear();
        if (!CellOf(start.X, start.Z, out int si, out int sj) || !CellOf(end.X, end.Z, out int ei, out int ej)) return false;
        int s = sj * width + si, goal = ej * width + ei;
        if (walk[s] == 0 || walk[goal] == 0) return false;

        path.Add(start);
        if (s == goal || !Trace(start.X, start.Z, end.X, end.Z, out _, out _, out _, out _))
        {
            path.Add(end);
            path.Status = NavPathStatus.Complete;
            return true;
        }

        bool reached = Search(s, goal, ei, ej, out int last);
        var endPoint = reached ? end : CellCentre(last);
        int count = 0;
        for (int c = last; ; c = parent[c])
        {
            cellPath[count++] = c;
            if (c == s) break;
        }
        Array.Reverse(cellPath, 0, count);

        // String pulling: from each corner, run along the cells as far as the line stays clear.
        var anchor = start;
        int k = 0;
        while (k < count - 1)
        {
            int j = k + 1;
            while (j < count - 1 && !Trace(anchor.X, anchor.Z, PointOf(j + 1, count, endPoint).X, PointOf(j + 1, count, endPoint).Z, out _, out _, out _, out _))
                j++;
            if (j >= count - 1) break;
            anchor = PointOf(j, count, endPoint);
            path.Add(anchor);
            k = j;
        }
        path.Add(endPoint);
        path.Status = reached ? NavPathStatus.Complete : NavPathStatus.Partial;
        return true;
    }

    private Vector3 PointOf(int index, int count, Vector3 endPoint) =>
        index == count - 1 ? endPoint : CellCentre(cellPath[index]);

    private Vector3 CellCentre(int idx)
    {
        int i = idx % width, j = idx / width;
        return new Vector3(originX + (i + 0.5f) * cellSize, heights[idx], originZ + (j + 0.5f) * cellSize);
    }

    // ----- A* over the cells (8 neighbours, no cutting past blocked corners) -----

    private bool Search(int s, int goal, int gi, int gj, out int last)
    {
        if (++generation == int.MaxValue)
        {
            Array.Clear(stamp);
            Array.Clear(closedStamp);
            generation = 1;
        }
        heapCount = 0;
        Touch(s);
        gScore[s] = 0;
        hScore[s] = Heuristic(s, gi, gj);
        fScore[s] = hScore[s];
        parent[s] = s;
        Push(s);
        int best = s;
        float bestH = hScore[s];

        while (heapCount > 0)
        {
            int c = Pop();
            closedStamp[c] = generation;
            if (c == goal)
            {
                last = c;
                return true;
            }
            if (hScore[c] < bestH)
            {
                bestH = hScore[c];
                best = c;
            }
            int ci = c % width, cj = c / width;
            for (int d = 0; d < 8; d++)
            {
                int di = Di[d], dj = Dj[d];
                int ni = ci + di, nj = cj + dj;
                if (ni < 0 || nj < 0 || ni >= width || nj >= depth) continue;
                int n = nj * width + ni;
                if (walk[n] == 0 || closedStamp[n] == generation) continue;
                bool diagonal = di != 0 && dj != 0;
                if (diagonal && (walk[cj * width + ni] == 0 || walk[nj * width + ci] == 0)) continue;
                float ng = gScore[c] + (diagonal ? Sqrt2 : 1f) * cellSize;
                if (stamp[n] != generation)
                {
                    Touch(n);
                    hScore[n] = Heuristic(n, gi, gj);
                }
                else if (ng >= gScore[n] - 1e-6f) continue;
                gScore[n] = ng;
                fScore[n] = ng + hScore[n];
                parent[n] = c;
                if (heapIndex[n] < 0) Push(n);
                else SiftUp(heapIndex[n]);
            }
        }
        last = best;
        return false;
    }

    private static readonly int[] Di = { 1, -1, 0, 0, 1, 1, -1, -1 };
    private static readonly int[] Dj = { 0, 0, 1, -1, 1, -1, 1, -1 };

    private void Touch(int n)
    {
        stamp[n] = generation;
        gScore[n] = float.PositiveInfinity;
        heapIndex[n] = -1;
    }

    private float Heuristic(int n, int gi, int gj)
    {
        int dx = Math.Abs(n % width - gi), dz = Math.Abs(n / width - gj);
        int mn = Math.Min(dx, dz), mx = Math.Max(dx, dz);
        return ((mx - mn) + mn * Sqrt2) * cellSize;
    }

    // Ties go to the cell nearer the goal, then to the lower index, so plans never depend on
    // anything but the map and the two points.
    private bool Before(int a, int b)
    {
        if (fScore[a] != fScore[b]) return fScore[a] < fScore[b];
        if (hScore[a] != hScore[b]) return hScore[a] < hScore[b];
        return a < b;
    }

    private void Push(int n)
    {
        heap[heapCount] = n;
        heapIndex[n] = heapCount;
        heapCount++;
        SiftUp(heapCount - 1);
    }

    private int Pop()
    {
        int top = heap[0];
        heapIndex[top] = -1;
        heapCount--;
        if (heapCount > 0)
        {
            heap[0] = heap[heapCount];
            heapIndex[heap[0]] = 0;
            SiftDown(0);
        }
        return top;
    }

    private void SiftUp(int pos)
    {
        int n = heap[pos];
        while (pos > 0)
        {
            int up = (pos - 1) >> 1;
            if (!Before(n, heap[up])) break;
            heap[pos] = heap[up];
            heapIndex[heap[pos]] = pos;
            pos = up;
        }
        heap[pos] = n;
        heapIndex[n] = pos;
    }

    private void SiftDown(int pos)
    {
        int n = heap[pos];
        while (true)
        {
            int l = 2 * pos + 1;
            if (l >= heapCount) break;
            int r = l + 1;
            int child = r < heapCount && Before(heap[r], heap[l]) ? r : l;
            if (!Before(heap[child], n)) break;
            heap[pos] = heap[child];
            heapIndex[heap[pos]] = pos;
            pos = child;
        }
        heap[pos] = n;
        heapIndex[n] = pos;
    }

    // ----- line tracing over cells -----

    /// <summary>Walks the cells the segment crosses. True when it meets a cell that is not walkable;
    /// <paramref name="t"/> is then the fraction of the segment where it enters it and (ni, nj) the
    /// step that entered it. <paramref name="lastCell"/> is the last walkable cell visited.</summary>
    private bool Trace(float sx, float sz, float tx, float tz, out float t, out int ni, out int nj, out int lastCell)
    {
        t = 0; ni = nj = 0; lastCell = -1;
        float x = (sx - originX) / cellSize, z = (sz - originZ) / cellSize;
        float ex = (tx - originX) / cellSize, ez = (tz - originZ) / cellSize;
        int i = (int)MathF.Floor(x), j = (int)MathF.Floor(z);
        int ti = (int)MathF.Floor(ex), tj = (int)MathF.Floor(ez);
        if (!Walkable(i, j)) return true;
        lastCell = j * width + i;
        float dx = ex - x, dz = ez - z;
        int stepI = dx > 0 ? 1 : dx < 0 ? -1 : 0;
        int stepJ = dz > 0 ? 1 : dz < 0 ? -1 : 0;
        float tDeltaX = stepI != 0 ? 1f / MathF.Abs(dx) : float.PositiveInfinity;
        float tDeltaZ = stepJ != 0 ? 1f / MathF.Abs(dz) : float.PositiveInfinity;
        float tMaxX = stepI > 0 ? (i + 1 - x) / dx : stepI < 0 ? (x - i) / -dx : float.PositiveInfinity;
        float tMaxZ = stepJ > 0 ? (j + 1 - z) / dz : stepJ < 0 ? (z - j) / -dz : float.PositiveInfinity;
        int guard = Math.Abs(ti - i) + Math.Abs(tj - j) + 2;
        while ((i != ti || j != tj) && guard-- > 0)
        {
            int si = 0, sj = 0;
            if (tMaxX < tMaxZ)
            {
                t = tMaxX; i += stepI; tMaxX += tDeltaX; si = stepI;
            }
            else
            {
                t = tMaxZ; j += stepJ; tMaxZ += tDeltaZ; sj = stepJ;
            }
            if (t > 1f) break;
            if (!Walkable(i, j))
            {
                ni = si; nj = sj;
                return true;
            }
            lastCell = j * width + i;
        }
        return false;
    }

    private bool Walkable(int i, int j) => i >= 0 && j >= 0 && i < width && j < depth && walk[j * width + i] != 0;

    private bool CellOf(float x, float z, out int i, out int j)
    {
        i = (int)MathF.Floor((x - originX) / cellSize);
        j = (int)MathF.Floor((z - originZ) / cellSize);
        return width > 0 && i >= 0 && j >= 0 && i < width && j < depth && float.IsFinite(x) && float.IsFinite(z);
    }

    // ----- rasterising -----

    private struct PieceState
    {
        public bool Valid;
        public float Cx, Cz, Top;
        public Vector2 U1, U2;
        public float L1, L2;
        public float Inv00, Inv01, Inv10, Inv11;
        public int MinI, MinJ, MaxI, MaxJ;
    }

    private static void Footprint(in NavBox box, out Vector2 centre, out Vector2 e1, out Vector2 e2, out float top)
    {
        var r = box.Rotation;
        var ax = Vector3.Transform(Vector3.UnitX, r) * box.HalfExtents.X;
        var ay = Vector3.Transform(Vector3.UnitY, r) * box.HalfExtents.Y;
        var az = Vector3.Transform(Vector3.UnitZ, r) * box.HalfExtents.Z;
        centre = new Vector2(box.Center.X, box.Center.Z);
        e1 = new Vector2(ax.X, ax.Z);
        e2 = new Vector2(az.X, az.Z);
        top = box.Center.Y + MathF.Abs(ax.Y) + MathF.Abs(ay.Y) + MathF.Abs(az.Y);
    }

    private PieceState Describe(INavFloorPiece piece)
    {
        var s = new PieceState { MinI = 0, MinJ = 0, MaxI = -1, MaxJ = -1 };
        if (!piece.IsNavEnabled) return s;
        var box = piece.NavBox;
        if (!Mathx.VMath.IsFinite(box.Center) || !Mathx.VMath.IsFinite(box.HalfExtents)) return s;
        Footprint(box, out var c, out var e1, out var e2, out float top);
        if (MathF.Abs(top - resolvedFloor) > heightTolerance) return s;
        float len1 = e1.Length(), len2 = e2.Length();
        if (len1 < 1e-4f || len2 < 1e-4f) return s;
        var u1 = e1 / len1;
        var u2 = e2 / len2;
        float det = u1.X * u2.Y - u2.X * u1.Y;
        if (MathF.Abs(det) < 1e-3f) return s;
        s.Valid = true;
        s.Cx = c.X;
        s.Cz = c.Y;
        s.Top = top;
        s.U1 = u1;
        s.U2 = u2;
        s.L1 = len1 + seamTolerance;
        s.L2 = len2 + seamTolerance;
        // Inverse of the matrix whose columns are u1, u2: turns a world offset into tile coordinates.
        s.Inv00 = u2.Y / det; s.Inv01 = -u2.X / det;
        s.Inv10 = -u1.Y / det; s.Inv11 = u1.X / det;
        float minX = float.PositiveInfinity, minZ = float.PositiveInfinity, maxX = float.NegativeInfinity, maxZ = float.NegativeInfinity;
        for (int k = 0; k < 4; k++)
        {
            var corner = c + u1 * ((k & 1) == 0 ? s.L1 : -s.L1) + u2 * ((k & 2) == 0 ? s.L2 : -s.L2);
            minX = Math.Min(minX, corner.X); maxX = Math.Max(maxX, corner.X);
            minZ = Math.Min(minZ, corner.Y); maxZ = Math.Max(maxZ, corner.Y);
        }
        // Cells whose centre may lie inside the footprint.
        s.MinI = Math.Max(0, (int)MathF.Floor((minX - originX) / cellSize - 0.5f));
        s.MinJ = Math.Max(0, (int)MathF.Floor((minZ - originZ) / cellSize - 0.5f));
        s.MaxI = Math.Min(width - 1, (int)MathF.Ceiling((maxX - originX) / cellSize - 0.5f));
        s.MaxJ = Math.Min(depth - 1, (int)MathF.Ceiling((maxZ - originZ) / cellSize - 0.5f));
        return s;
    }

    // A tile is redrawn when it changes state or has moved or turned by a noticeable fraction of a
    // cell; a shaking tile's jitter below that is not worth a redraw.
    private bool Differs(in PieceState a, in PieceState b)
    {
        if (a.Valid != b.Valid) return true;
        if (!a.Valid) return false;
        float tol = cellSize * 0.1f;
        return MathF.Abs(a.Cx - b.Cx) > tol || MathF.Abs(a.Cz - b.Cz) > tol
            || MathF.Abs(a.Top - b.Top) > 0.05f
            || MathF.Abs(a.L1 - b.L1) > tol || MathF.Abs(a.L2 - b.L2) > tol
            || Vector2.Dot(a.U1, b.U1) < 0.9995f;
    }

    private static bool Inside(in PieceState s, float x, float z)
    {
        float dx = x - s.Cx, dz = z - s.Cz;
        float a = s.Inv00 * dx + s.Inv01 * dz;
        float b = s.Inv10 * dx + s.Inv11 * dz;
        return MathF.Abs(a) <= s.L1 && MathF.Abs(b) <= s.L2;
    }

    private void RasterRegion(int i0, int j0, int i1, int j1)
    {
        i0 = Math.Max(0, i0); j0 = Math.Max(0, j0);
        i1 = Math.Min(width - 1, i1); j1 = Math.Min(depth - 1, j1);
        if (i0 > i1 || j0 > j1) return;
        for (int j = j0; j <= j1; j++)
        {
            int row = j * width;
            for (int i = i0; i <= i1; i++)
            {
                raw[row + i] = 0;
                heights[row + i] = float.NegativeInfinity;
            }
        }
        for (int p = 0; p < states.Length; p++)
        {
            ref readonly var s = ref states[p];
            if (!s.Valid) continue;
            int a0 = Math.Max(i0, s.MinI), a1 = Math.Min(i1, s.MaxI);
            int b0 = Math.Max(j0, s.MinJ), b1 = Math.Min(j1, s.MaxJ);
            for (int j = b0; j <= b1; j++)
            {
                float z = originZ + (j + 0.5f) * cellSize;
                int row = j * width;
                for (int i = a0; i <= a1; i++)
                {
                    float x = originX + (i + 0.5f) * cellSize;
                    if (!Inside(in s, x, z)) continue;
                    raw[row + i] = 1;
                    if (s.Top > heights[row + i]) heights[row + i] = s.Top;
                }
            }
        }
    }

    private bool ErodeRegion(int i0, int j0, int i1, int j1)
    {
        i0 = Math.Max(0, i0); j0 = Math.Max(0, j0);
        i1 = Math.Min(width - 1, i1); j1 = Math.Min(depth - 1, j1);
        bool changed = false;
        for (int j = j0; j <= j1; j++)
        {
            for (int i = i0; i <= i1; i++)
            {
                int idx = j * width + i;
                byte w = raw[idx];
                if (w != 0)
                {
                    for (int k = 0; k < kernel.Length; k += 2)
                    {
                        int ni = i + kernel[k], nj = j + kernel[k + 1];
                        if (ni < 0 || nj < 0 || ni >= width || nj >= depth || raw[nj * width + ni] == 0)
                        {
                            w = 0;
                            break;
                        }
                    }
                }
                if (walk[idx] != w)
                {
                    walk[idx] = w;
                    changed = true;
                }
            }
        }
        return changed;
    }

    // Offsets of the cells whose square comes within AgentRadius of a cell's centre.
    private void BuildKernel()
    {
        var list = new List<int>();
        int reach = (int)MathF.Ceiling(agentRadius / cellSize + 0.5f);
        for (int dj = -reach; dj <= reach; dj++)
        {
            for (int di = -reach; di <= reach; di++)
            {
                if (di == 0 && dj == 0) continue;
                float gx = Math.Max(0f, Math.Abs(di) - 0.5f) * cellSize;
                float gz = Math.Max(0f, Math.Abs(dj) - 0.5f) * cellSize;
                if (gx * gx + gz * gz > agentRadius * agentRadius) continue;
                list.Add(di);
                list.Add(dj);
            }
        }
        kernel = list.ToArray();
        kernelReach = reach;
    }

    // The height most tiles share: the top with the most other tops within half the tolerance
    // (the higher one wins a tie).
    private float FindFloorLevel()
    {
        float bestTop = 0;
        int bestCount = 0;
        float window = heightTolerance * 0.5f;
        for (int a = 0; a < pieces.Count; a++)
        {
            if (!pieces[a].IsNavEnabled) continue;
            Footprint(pieces[a].NavBox, out _, out _, out _, out float ta);
            if (!float.IsFinite(ta)) continue;
            int count = 0;
            for (int b = 0; b < pieces.Count; b++)
            {
                if (!pieces[b].IsNavEnabled) continue;
                Footprint(pieces[b].NavBox, out _, out _, out _, out float tb);
                if (MathF.Abs(ta - tb) <= window) count++;
            }
            if (count > bestCount || (count == bestCount && ta > bestTop))
            {
                bestCount = count;
                bestTop = ta;
            }
        }
        return bestTop;
    }

    private static float Finite(float v, float fallback) => float.IsFinite(v) ? v : fallback;
}
