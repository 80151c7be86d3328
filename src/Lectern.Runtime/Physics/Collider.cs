using System.Numerics;

namespace Lectern.Runtime;

/// <summary>
/// A shape the physics world knows; rays hit it while it is enabled on an active node of the current scene.
/// Subclasses that override <see cref="OnEnabled"/> or <see cref="OnDisabled"/> must call the base hook, which keeps
/// the scene's collider list.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>Whether it is a trigger volume: bodies pass through it and its listeners hear them enter and leave.</summary>
    public bool isTrigger;

    /// <summary>The world-space box around the shape.</summary>
    public abstract Bounds WorldBounds { get; }

    /// <summary>
    /// Intersects a world-space ray (unit direction) with the shape. A ray that starts inside the shape does not hit
    /// it: a node's own volume never blocks rays cast from within, and a flat shape has no inside.
    /// </summary>
    public abstract bool Raycast(Ray ray, float maxDistance, out RaycastHit hit);

    // The world matrix and its inverse, kept while the parent chain is the same nodes at the same versions: every
    // change of a transform, and every change of parent, bumps the version of the node it happens to.
    readonly List<(Node node, int version)> _chain = new();
    Matrix4x4 _localToWorld, _worldToLocal;
    bool _invertible;

    /// <summary>The node's local-to-world matrix and its inverse; false when the node is scaled to nothing on some axis.</summary>
    protected bool WorldMatrices(out Matrix4x4 localToWorld, out Matrix4x4 worldToLocal)
    {
        if (!ChainUnchanged())
        {
            _chain.Clear();
            for (var n = Node; n != null; n = n.Parent) _chain.Add((n, n.Version));
            _localToWorld = Transform.LocalToWorld;
            _invertible = Matrix4x4.Invert(_localToWorld, out _worldToLocal);
        }
        localToWorld = _localToWorld;
        worldToLocal = _worldToLocal;
        return _invertible;
    }

    bool ChainUnchanged()
    {
        int i = 0;
        for (var n = Node; n != null; n = n.Parent, i++)
            if (i >= _chain.Count || _chain[i].node != n || _chain[i].version != n.Version) return false;
        return i == _chain.Count && i > 0;
    }

    /// <summary>Joins the runtime's physics while enabled on an active node.</summary>
    protected internal override void OnEnabled() => Physics.Register(this);
    /// <summary>Leaves the runtime's physics.</summary>
    protected internal override void OnDisabled() => Physics.Unregister(this);
    /// <summary>Leaves the runtime's physics.</summary>
    protected internal override void OnDestroyed() => Physics.Unregister(this);
}
