using System.Globalization;
using System.Numerics;

namespace Lectern.Runtime;

/// <summary>
/// Where navigation agents may drive or walk: a flat grid of square cells at the height of <see cref="origin"/>,
/// written as <see cref="rows"/> of '.' (open) and '#' (blocked), as seen from above. The first row is the one
/// farthest along +z, and the first character of a row the one nearest −x, so <see cref="origin"/> is the outer
/// corner of the last row's first cell. Paths run from cell to cell (A*, no corners cut past a blocked cell) and
/// are then straightened wherever an agent of the given radius fits along the straight line.
/// </summary>
public sealed class NavigationMesh : Component
{
    /// <summary>The characters of a map row: a cell an agent may cross, and one it may not.</summary>
    public const char Open = '.', Blocked = '#';

    /// <summary>The outer corner of the grid at −x, −z, at the height of the walkable ground.</summary>
    public Vector3 origin;
    /// <summary>Side of one cell in world units.</summary>
    public float cellSize = 1f;

    List<string> _rows = new();
    bool[] _open = Array.Empty<bool>();
    GridPathSearch? _search;

    /// <summary>The map, one string per row; every row as long as the first, of '.' and '#' only.</summary>
    public List<string> rows
    {
        get => _rows;
        set
        {
            var open = Parse(value, out int width);
            _rows = value;
            _open = open;
            Width = width;
            Depth = value.Count;
            _search = null;
        }
    }

    /// <summary>Cells along x.</summary>
    public int Width { get; private set; }
    /// <summary>Cells along z.</summary>
    public int Depth { get; private set; }
    /// <summary>The height of the grid's plane: the y of its origin.</summary>
    public float Height => origin.Y;

    /// <summary>The agents on this mesh, so each can keep clear of the others.</summary>
    internal List<NavigationAgent> Agents { get; } = new();

    static bool[] Parse(List<string> rows, out int width)
    {
        width = rows.Count == 0 ? 0 : rows[0].Length;
        var open = new bool[width * rows.Count];
        for (int r = 0; r < rows.Count; r++)
        {
            var row = rows[r] ?? throw new ArgumentException($"row {r + 1} is null; a row is a string of '{Open}' and '{Blocked}'");
            if (row.Length != width)
                throw new ArgumentException(string.Create(CultureInfo.InvariantCulture,
                    $"row {r + 1} has {row.Length} cells but row 1 has {width}; every row must be as long as the first"));
            int z = rows.Count - 1 - r;
            for (int x = 0; x < width; x++)
            {
                char c = row[x];
                if (c != Open && c != Blocked)
                    throw new ArgumentException(string.Create(CultureInfo.InvariantCulture,
                        $"row {r + 1}, column {x + 1} holds '{c}'; a cell is '{Open}' (open) or '{Blocked}' (blocked)"));
                open[z * width + x] = c == Open;
            }
        }
        return open;
    }

    internal int CellCount => _open.Length;

    internal bool IsOpenCell(int x, int z) => x >= 0 && z >= 0 && x < Width && z < Depth && _open[z * Width + x];

    internal bool IsOpenCell(int index) => _open[index];

    internal (int x, int z) CellAt(Vector3 p) =>
        ((int)MathF.Floor((p.X - origin.X) / cellSize), (int)MathF.Floor((p.Z - origin.Z) / cellSize));

    internal Vector3 CentreOf(int x, int z) => new(origin.X + (x + 0.5f) * cellSize, origin.Y, origin.Z + (z + 0.5f) * cellSize);

    internal Vector3 CentreOf(int index) => CentreOf(index % Width, index / Width);

    /// <summary>Whether <paramref name="p"/> lies over an open cell (its height is not looked at).</summary>
    public bool IsOpen(Vector3 p)
    {
        var (x, z) = CellAt(p);
        return IsOpenCell(x, z);
    }

    /// <summary>
    /// The point on the mesh nearest to <paramref name="point"/>, if one lies within <paramref name="maxDistance"/>.
    /// Points are kept a quarter of a cell inside their cell, so an agent sent there does not scrape a wall.
    /// </summary>
    public bool SamplePosition(Vector3 point, float maxDistance, out Vector3 onMesh)
    {
        onMesh = default;
        float best = float.PositiveInfinity;
        float inset = cellSize * 0.25f;
        for (int z = 0; z < Depth; z++)
            for (int x = 0; x < Width; x++)
            {
                if (!_open[z * Width + x]) continue;
                float x0 = origin.X + x * cellSize, z0 = origin.Z + z * cellSize;
                var candidate = new Vector3(
                    Math.Clamp(point.X, x0 + inset, x0 + cellSize - inset), origin.Y,
                    Math.Clamp(point.Z, z0 + inset, z0 + cellSize - inset));
                float d = Vector3.DistanceSquared(candidate, point);
                if (d < best) { best = d; onMesh = candidate; }
            }
        return best <= maxDistance * maxDistance;
    }

    /// <summary>
    /// The corners of a path from <paramref name="from"/> to <paramref name="to"/> for an agent of
    /// <paramref name="radius"/>, first the start, last the end, into <paramref name="corners"/>. Where the end
    /// cannot be reached, the path leads to the reachable cell nearest to it and the result is false.
    /// </summary>
    public bool FindPath(Vector3 from, Vector3 to, float radius, List<Vector3> corners)
    {
        corners.Clear();
        if (Width == 0 || Depth == 0) return false;
        if (!IsOpen(from) && SamplePosition(from, float.PositiveInfinity, out var start)) from = start;
        if (!IsOpen(to) && SamplePosition(to, float.PositiveInfinity, out var end)) to = end;
        if (!IsOpen(from) || !IsOpen(to)) return false;
        from.Y = to.Y = origin.Y;

        _search ??= new GridPathSearch(this);
        var (sx, sz) = CellAt(from);
        var (gx, gz) = CellAt(to);
        var cells = new List<int>();
        bool complete = _search.Search(sz * Width + sx, gz * Width + gx, cells);
        if (!complete) to = CentreOf(cells[^1]);
        PathStraightener.Straighten(this, from, to, cells, radius, corners);
        return complete;
    }

    /// <summary>
    /// Where a step from <paramref name="start"/> towards <paramref name="end"/> may end: there if it is open, else
    /// sliding along whichever axis stays open, else not moving. An agent off the mesh may step anywhere.
    /// </summary>
    internal Vector3 KeepOn(Vector3 start, Vector3 end)
    {
        if (IsOpen(end) || !IsOpen(start)) return end;
        var alongX = new Vector3(end.X, end.Y, start.Z);
        if (IsOpen(alongX)) return alongX;
        var alongZ = new Vector3(start.X, end.Y, end.Z);
        if (IsOpen(alongZ)) return alongZ;
        return new Vector3(start.X, end.Y, start.Z);
    }
}
