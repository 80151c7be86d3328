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
    /// <summary>
    /// The share of the view's resolution the 3-D scene is drawn at (0.5: half as many pixels each way, a quarter of
    /// the work); canvases are drawn at the full resolution whatever it is.
    /// </summary>
    public float resolutionScale = 1f;
    /// <summary>Whether meshes marked <see cref="MeshRenderer.fineDetail"/> are drawn.</summary>
    public bool drawsFineDetail = true;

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
        // Asked several times a frame: the scene's cameras are kept until its nodes change, where searching every node
        // for the tag took half of a reading frame's step. The first camera of each tagged node, in hierarchy order.
        foreach (var c in scene.Gather<Camera>())
        {
            var n = c.Node;
            if (n.Tag == "MainCamera" && n.ActiveInHierarchy && ReferenceEquals(n.Get<Camera>(), c) && c.IsActiveAndEnabled) return c;
        }
        return null;
    }
}
