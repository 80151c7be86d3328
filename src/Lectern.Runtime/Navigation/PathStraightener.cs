using System.Numerics;

namespace Lectern.Runtime;

/// <summary>
/// Turns a chain of cells into the few corners an agent steers by: from each corner, the path runs straight to the
/// farthest cell of the chain that an agent of the given radius can reach along a straight line over open cells.
/// </summary>
internal static class PathStraightener
{
    public static void Straighten(NavigationMesh mesh, Vector3 from, Vector3 to, List<int> cells, float radius, List<Vector3> corners)
    {
        corners.Clear();
        corners.Add(from);
        // The last cell is stood in by the end point itself, so the path does not detour through its cell's centre.
        Vector3 Point(int k) => k == cells.Count - 1 ? to : mesh.CentreOf(cells[k]);
        var anchor = from;
        int i = 0;
        while (i < cells.Count - 1)
        {
            int j = i + 1;
            while (j + 1 < cells.Count && Clear(mesh, anchor, Point(j + 1), radius)) j++;
            anchor = Point(j);
            corners.Add(anchor);
            i = j;
        }
        if (corners.Count == 1) corners.Add(to);
    }

    /// <summary>Whether a body of <paramref name="radius"/> moving from a to b stays over open cells (both edges and the middle line).</summary>
    public static bool Clear(NavigationMesh mesh, Vector3 a, Vector3 b, float radius)
    {
        var d = new Vector3(b.X - a.X, 0, b.Z - a.Z);
        float length = d.Length();
        if (length < 1e-6f) return mesh.IsOpen(a);
        var side = new Vector3(-d.Z, 0, d.X) / length * MathF.Min(radius, mesh.cellSize * 0.45f);
        // Quarter-cell steps never jump a whole cell, even where the line cuts a cell's corner.
        int steps = (int)MathF.Ceiling(length / (mesh.cellSize * 0.25f));
        for (int s = 0; s <= steps; s++)
        {
            var p = Vector3.Lerp(a, b, s / (float)steps);
            if (!mesh.IsOpen(p) || !mesh.IsOpen(p + side) || !mesh.IsOpen(p - side)) return false;
        }
        return true;
    }
}
