namespace Lectern.Runtime;

/// <summary>A camera; the renderer draws through the camera of the node tagged "MainCamera".</summary>
public sealed class Camera : Component
{
    /// <summary>The vertical angle of view in degrees, for a window at least as wide as <see cref="minHorizontalFieldOfView"/> asks.</summary>
    public float fieldOfView = 60f;
    /// <summary>
    /// The least horizontal field of view in degrees, 0 for none: a window narrower than the scene was made for
    /// opens the vertical field instead, so what stands at the sides of the first view stays in it.
    /// </summary>
    public float minHorizontalFieldOfView;
    /// <summary>The nearest distance drawn, in world units.</summary>
    public float nearClip = 0.05f;
    /// <summary>The farthest distance drawn, in world units.</summary>
    public float farClip = 1000f;
    /// <summary>The colour behind everything, where nothing is drawn.</summary>
    public Color backgroundColor = new(0.55f, 0.65f, 0.78f, 1f);

    /// <summary>The vertical field of view in degrees for a view <paramref name="aspect"/> times as wide as it is high.</summary>
    public float VerticalFieldOfView(float aspect)
    {
        if (minHorizontalFieldOfView <= 0 || aspect <= 0) return fieldOfView;
        float needed = 2f * MathF.Atan(MathF.Tan(minHorizontalFieldOfView * MathF.PI / 360f) / aspect) * 180f / MathF.PI;
        return Math.Clamp(needed, fieldOfView, MaxFieldOfView);
    }

    /// <summary>A view opened wider than this would bend the place more than it helps.</summary>
    const float MaxFieldOfView = 100f;

    /// <summary>The camera on the first active node of <paramref name="scene"/> tagged "MainCamera", or null.</summary>
    public static Camera? MainOf(Scene scene)
    {
        foreach (var n in scene.FindWithTag("MainCamera"))
            if (n.Get<Camera>() is { IsActiveAndEnabled: true } c) return c;
        return null;
    }
}
