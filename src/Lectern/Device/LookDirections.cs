using System.Numerics;
using Lectern.Runtime;

namespace Lectern.Device;

/// <summary>Where the mouse looks start from: the pitch and yaw of the node, and of the body when there is one.</summary>
static class LookDirections
{
    public static (Vector2 view, Vector2 body) Of(Transform view, Node? body, Vector2 bodyWithout)
    {
        var e = view.LocalEulerAngles;
        if (body == null) return (new Vector2(e.X, e.Y), bodyWithout);
        var b = body.Transform.LocalEulerAngles;
        return (new Vector2(e.X, e.Y), new Vector2(b.X, b.Y));
    }
}
