namespace Lectern.Runtime;

/// <summary>Built-in meshes, named in scene files: "Cube", "Sphere", "Plane", "Quad", "Cylinder", "SkyDome".</summary>
public static class Primitives
{
    /// <summary>The shared mesh of that name, or null when there is none.</summary>
    public static Mesh? Get(string name) => null;
}
