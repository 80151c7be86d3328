using System.Numerics;
using Lectern.Runtime;

namespace Lectern.Content;

/// <summary>The settings of a turn about a point, kept for scenes that name them; it turns nothing.</summary>
public sealed class RotateAround : Component
{
    public Vector3 axis = Vector3.UnitY;
    public Transform? origin;
}
