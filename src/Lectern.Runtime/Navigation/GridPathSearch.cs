namespace Lectern.Runtime;

/// <summary>
/// A* over the cells of a navigation mesh: eight neighbours, a diagonal step only where both cells beside it are
/// open, so a path never squeezes between two blocked corners. The buffers are kept between searches.
/// </summary>
internal sealed class GridPathSearch
{
    static readonly (int dx, int dz)[] Steps = { (1, 0), (-1, 0), (0, 1), (0, -1), (1, 1), (1, -1), (-1, 1), (-1, -1) };
    const float Diagonal = 1.41421356f;

    readonly NavigationMesh _mesh;
    readonly float[] _cost;
    readonly int[] _cameFrom;
    readonly int[] _seen;
    readonly bool[] _closed;
    readonly PriorityQueue<int, float> _frontier = new();
    int _generation;

    public GridPathSearch(NavigationMesh mesh)
    {
        _mesh = mesh;
        int n = mesh.CellCount;
        _cost = new float[n];
        _cameFrom = new int[n];
        _seen = new int[n];
        _closed = new bool[n];
    }

    /// <summary>
    /// The cells from <paramref name="start"/> to <paramref name="goal"/>, both included, into <paramref name="path"/>.
    /// When the goal cannot be reached, the path ends at the reached cell nearest to it and the result is false.
    /// </summary>
    public bool Search(int start, int goal, List<int> path)
    {
        path.Clear();
        _generation++;
        _frontier.Clear();
        int width = _mesh.Width;
        int gx = goal % width, gz = goal / width;
        Visit(start, 0, -1);
        _frontier.Enqueue(start, Estimate(start));
        int nearest = start;
        float nearestEstimate = Estimate(start);

        while (_frontier.TryDequeue(out int cell, out _))
        {
            if (_closed[cell]) continue;
            _closed[cell] = true;
            if (cell == goal) { nearest = goal; break; }
            float h = Estimate(cell);
            if (h < nearestEstimate) { nearest = cell; nearestEstimate = h; }

            int x = cell % width, z = cell / width;
            foreach (var (dx, dz) in Steps)
            {
                int nx = x + dx, nz = z + dz;
                if (!_mesh.IsOpenCell(nx, nz)) continue;
                bool diagonal = dx != 0 && dz != 0;
                if (diagonal && (!_mesh.IsOpenCell(x + dx, z) || !_mesh.IsOpenCell(x, z + dz))) continue;
                int next = nz * width + nx;
                float cost = _cost[cell] + (diagonal ? Diagonal : 1f);
                if (_seen[next] == _generation && (_closed[next] || cost >= _cost[next])) continue;
                Visit(next, cost, cell);
                _frontier.Enqueue(next, cost + Estimate(next));
            }
        }

        for (int c = nearest; c != -1; c = _cameFrom[c]) path.Add(c);
        path.Reverse();
        return nearest == goal;

        float Estimate(int c)
        {
            int dx = Math.Abs(c % width - gx), dz = Math.Abs(c / width - gz);
            return Math.Max(dx, dz) + (Diagonal - 1f) * Math.Min(dx, dz);
        }
    }

    void Visit(int cell, float cost, int from)
    {
        _seen[cell] = _generation;
        _closed[cell] = false;
        _cost[cell] = cost;
        _cameFrom[cell] = from;
    }
}
