using System.Numerics;
using Lectern.Runtime;

namespace Lectern.Desktop.Window;

/// <summary>
/// How finely a canvas is painted: the share of its units that become texels, so that its texture holds about as
/// many texels as the screen pixels it covers where the reader sees it, and whether it needs mipmaps (only when it is
/// seen at a slant, where one pixel spans several texels). A reading panel of 1600 units seen on 800 pixels is
/// painted at one half, a quarter of the texels and of the painting work.
/// </summary>
readonly record struct CanvasResolution(float Scale, bool Mipmaps)
{
    /// <summary>Scales come in eighths, so that canvases share the fonts rasterised at each size.</summary>
    public const float Step = 1f / 8;

    public static readonly CanvasResolution Full = new(1f, false);

    /// <summary>Past this angle between the panel's face and the line to the eye (about 45°), mipmaps keep the strokes whole.</summary>
    const float SlantCosine = 0.7f;

    /// <param name="unitsToMetres">How many metres one canvas unit spans (the node's scale).</param>
    /// <param name="centre">The canvas's centre in the world.</param>
    /// <param name="normal">The canvas's facing direction in the world.</param>
    /// <param name="eye">Where the reader sees it from.</param>
    /// <param name="screenHeight">The view's height in pixels.</param>
    /// <param name="fieldOfView">The view's vertical field of view, in degrees.</param>
    public static CanvasResolution For(float unitsToMetres, Vector3 centre, Vector3 normal, Vector3 eye, int screenHeight, float fieldOfView)
    {
        var toEye = eye - centre;
        float distance = toEye.Length();
        if (distance < 1e-4f || unitsToMetres <= 0 || screenHeight <= 0) return Full;
        float pixelsPerMetre = screenHeight / (2 * MathF.Tan(fieldOfView * MathF.PI / 360f) * distance);
        float ideal = unitsToMetres * pixelsPerMetre;
        float scale = Math.Clamp(MathF.Ceiling(ideal / Step) * Step, Step, 1f);
        float facing = normal.LengthSquared() > 0 ? MathF.Abs(Vector3.Dot(Vector3.Normalize(normal), toEye / distance)) : 1f;
        // Seen far smaller than even the coarsest texture, it is minified as if at a slant.
        return new CanvasResolution(scale, facing < SlantCosine || ideal < Step);
    }

    /// <summary>
    /// Whether a canvas painted at <paramref name="current"/> is painted again at <paramref name="wanted"/>: only for a
    /// clear change (walking up to a panel, a new window size), not for every step of the head, which would paint it again each frame.
    /// </summary>
    public static bool Repaints(CanvasResolution current, CanvasResolution wanted) =>
        wanted.Mipmaps != current.Mipmaps || wanted.Scale > current.Scale * 1.2f || wanted.Scale < current.Scale / 1.6f;

    /// <summary>The texture size for a canvas of <paramref name="units"/>.</summary>
    public (int Width, int Height) Texels(Vector2 units) =>
        (Math.Max(1, (int)MathF.Round(units.X * Scale)), Math.Max(1, (int)MathF.Round(units.Y * Scale)));
}
