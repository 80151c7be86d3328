using System.Numerics;
using Lectern.Runtime;

namespace Lectern.Tests.Runtime.Navigation;

/// <summary>Navigation maps used by the tests, as scene files write them.</summary>
internal static class Maps
{
    /// <summary>A 12 × 8 yard with a wall across the middle, open at its right end.</summary>
    public static readonly List<string> Yard = new()
    {
        "............",
        "............",
        "............",
        "#########...",
        "#########...",
        "............",
        "............",
        "............",
    };

    public static NavigationMesh Add(Scene s, List<string> rows, float cellSize = 1f)
    {
        var mesh = s.CreateNode("Roads").Add<NavigationMesh>();
        mesh.cellSize = cellSize;
        mesh.rows = rows;
        return mesh;
    }

    /// <summary>The middle of cell (x, z) of a mesh at the origin with 1 m cells; z = 0 is the last row written.</summary>
    public static Vector3 Cell(int x, int z) => new(x + 0.5f, 0, z + 0.5f);
}
