using System.Numerics;
using Lectern.Runtime;

namespace Lectern.Desktop.Window;

/// <summary>Where canvases are seen from, for sizing their textures: the camera's eye, the view's height and field of view.</summary>
readonly record struct CanvasViewer(Vector3 Eye, int ScreenHeight, float FieldOfView)
{
    public static CanvasViewer Of(Camera camera, int screenHeight) => new(camera.Transform.Position, screenHeight, camera.fieldOfView);

    public CanvasResolution Resolution(Canvas canvas)
    {
        var t = canvas.Transform;
        return CanvasResolution.For(MathF.Abs(t.LossyScale.X), t.Position, t.Forward, Eye, ScreenHeight, FieldOfView);
    }
}
