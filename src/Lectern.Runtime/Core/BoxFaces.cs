using System.Numerics;

namespace Lectern.Runtime;

/// <summary>
/// The faces of a box, in the order ray-cast hits and the "Cube" mesh use. Each face is seen from outside, looking
/// against its normal: u grows to the viewer's right and v grows up. For the side faces up is +y; for the top face it
/// is +z, for the bottom face −z. So on the front face (−z, seen by a viewer looking along +z) u grows with +x and v
/// with +y. A face's quad is split along its (0,0)–(1,1) diagonal: triangle 0 holds the points with v ≥ u (the upper
/// left half), triangle 1 the rest.
/// </summary>
public static class BoxFaces
{
    /// <summary>The face whose normal is +x.</summary>
    public const int Right = 0;   // +x
    /// <summary>The face whose normal is −x.</summary>
    public const int Left = 1;    // −x
    /// <summary>The face whose normal is +y.</summary>
    public const int Top = 2;     // +y
    /// <summary>The face whose normal is −y.</summary>
    public const int Bottom = 3;  // −y
    /// <summary>The face whose normal is +z.</summary>
    public const int Back = 4;    // +z
    /// <summary>The face whose normal is −z.</summary>
    public const int Front = 5;   // −z

    /// <summary>Per face: outward normal, the axis u grows along and the axis v grows along.</summary>
    internal static readonly (Vector3 normal, Vector3 u, Vector3 v)[] Axes =
    {
        (Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
        (-Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY),
        (Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
        (-Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ),
        (Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),
        (-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
    };

    /// <summary>The triangle of face <paramref name="face"/> holding the face coordinate <paramref name="uv"/>.</summary>
    public static int TriangleAt(int face, Vector2 uv) => face * 2 + (uv.Y >= uv.X ? 0 : 1);
}
