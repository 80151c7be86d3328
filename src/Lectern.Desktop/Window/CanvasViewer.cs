using System.Numerics;
using Lectern.Runtime;

namespace Lectern.Desktop.Window;

/// <summary>Where canvases are seen from, for sizing their textures: the camera's eye, the view's height and field of view.</summary>
readonly record struct CanvasViewer(Vector3 Eye, int ScreenHeight, float FieldOfView)
{
    /// <param name="screenWidth">The view's width, for a camera that widens its field with it; 0 keeps the camera's own field.</param>
    public static CanvasViewer Of(Camera camera, int screenHeight, int screenWidth = 0) =>
        new(camera.Transform.Position, screenHeight,
            screenWidth > 0 ? camera.VerticalFieldOfView(screenWidth / (float)screenHeight) : camera.fieldOfView);

    public CanvasResolution Resolution(Canvas canvas)
    {
        var t = canvas.Transform;
        return CanvasResolution.For(MathF.Abs(t.LossyScale.X), t.Position, t.Forward, Eye, ScreenHeight, FieldOfView);
    }
}
