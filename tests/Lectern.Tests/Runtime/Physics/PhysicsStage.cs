/*
 * Gives each physics test its own world and scene, and places colliders on root nodes, so the
 * positions and scales passed in are also the world's.
 */
using System.Numerics;
using Lectern.Runtime;

namespace Lectern.Tests.Runtime.PhysicsWorld;


/// <summary>A fresh runtime showing an empty live scene, with helpers to place colliders.</summary>
internal sealed class PhysicsStage : IDisposable
{
    public PhysicsStage()
    {
        // The fixed seed makes runs repeatable, and no data directory is given.
        World = new World(new WorldOptions { DataDirectory = null, AssetDirectory = System.IO.Path.GetTempPath(), RandomSeed = 7 });
        Scene = World.Show(new Scene("Stage"));
    }

    public World World { get; }
    public Scene Scene { get; }

    /// <summary>
    /// Arguments left null keep the defaults of the node or collider; the ray tests count on a
    /// default box being one unit wide.
    /// </summary>
    public BoxCollider Box(string name, Vector3 position, Vector3? size = null, Vector3? euler = null, Vector3? scale = null, int layer = 0)
    {
        var n = Scene.CreateNode(name);
        n.Layer = layer;
        n.Transform.Position = position;
        if (euler is { } e) n.Transform.EulerAngles = e;
        if (scale is { } s) n.Transform.LocalScale = s;
        var b = n.Add<BoxCollider>();
        if (size is { } sz) b.size = sz;
        return b;
    }

    /// <summary>
    /// Unlike a box's size, the radius is assigned on each call, before scaling.
    /// </summary>
    public SphereCollider Sphere(string name, Vector3 position, float radius = 0.5f, Vector3? scale = null)
    {
        var n = Scene.CreateNode(name);
        n.Transform.Position = position;
        if (scale is { } s) n.Transform.LocalScale = s;
        var c = n.Add<SphereCollider>();
        c.radius = radius;
        return c;
    }

    public void Dispose() => World.Dispose();
}
