using System.Numerics;
using Lectern.Runtime;

namespace Lectern.Desktop.Window;

/// <summary>
/// One eye of a stereo view: drawn from beside the camera, <see cref="Offset"/> metres along its right (negative for
/// the left eye). Interface carried with the head (the gaze cursor, anything under the camera) is drawn at
/// <see cref="HeadLockedDepth"/> instead of where it hangs, keeping its apparent size, so both eyes meet on it
/// at the depth of what the reader looks at.
/// </summary>
sealed record EyeView(float Offset, float HeadLockedDepth)
{
    /// <summary>Nearest and farthest depth that head-carried interface is drawn at, in metres.</summary>
    public const float ComfortNear = 0.75f, ComfortFar = 6f;

    /// <summary>Just in front of the surface looked at, so the cursor is not hidden in it.</summary>
    const float InFront = 0.97f;

    /// <summary>The comfortable depth for head-carried interface: what the view ray meets, kept within the comfortable range.</summary>
    public static float DepthOfGaze(Physics physics, Transform camera)
    {
        var ray = new Ray(camera.Position, Vector3.Normalize(camera.Forward));
        float d = physics.Raycast(ray, out var hit, ComfortFar) ? hit.distance * InFront : ComfortFar;
        return Math.Clamp(d, ComfortNear, ComfortFar);
    }

    /// <summary>
    /// Where a head-carried canvas is drawn: its placement scaled about the camera so that it lies at
    /// <see cref="HeadLockedDepth"/> along the view; null for a canvas the camera does not carry.
    /// </summary>
    public Matrix4x4? Placement(Canvas canvas, Transform camera)
    {
        bool carried = false;
        for (var n = canvas.Node.Parent; n != null && !carried; n = n.Parent) carried = n == camera.Node;
        if (!carried) return null;
        float along = Vector3.Dot(canvas.Transform.Position - camera.Position, camera.Forward);
        if (along < 0.01f) return null;
        float k = HeadLockedDepth / along;
        var eye = camera.Position;
        return canvas.Transform.LocalToWorld * Matrix4x4.CreateTranslation(-eye) * Matrix4x4.CreateScale(k) * Matrix4x4.CreateTranslation(eye);
    }
}
