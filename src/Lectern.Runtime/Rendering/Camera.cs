namespace Lectern.Runtime;

/// <summary>A camera; the renderer draws through the camera of the node tagged "MainCamera".</summary>
public sealed class Camera : Component
{
    public float fieldOfView = 60f;
    public float nearClip = 0.05f;
    public float farClip = 1000f;
    public Color backgroundColor = new(0.55f, 0.65f, 0.78f, 1f);
    /// <summary>
    /// The share of the view's resolution the 3-D scene is drawn at (0.5: half as many pixels each way, a quarter of
    /// the work); canvases are drawn at the full resolution whatever it is.
    /// </summary>
    public float resolutionScale = 1f;
    /// <summary>Whether meshes marked <see cref="MeshRenderer.fineDetail"/> are drawn.</summary>
    public bool drawsFineDetail = true;

    /// <summary>The camera on the first active node of <paramref name="scene"/> tagged "MainCamera", or null.</summary>
    public static Camera? MainOf(Scene scene)
    {
        foreach (var n in scene.FindWithTag("MainCamera"))
            if (n.Get<Camera>() is { IsActiveAndEnabled: true } c) return c;
        return null;
    }
}
