using System.Numerics;

namespace Lectern.Runtime;

/// <summary>
/// Merges the meshes below its node into a few, before the first frame, so the renderer draws a grove or a lamp post
/// in one call instead of many. Opaque, untextured meshes that are lit alike are joined, their material colours
/// carried into the vertex colours; the parts keep their nodes, and their own renderers are switched off. The merged
/// meshes are children of this node and move with it, so everything below must otherwise stay still; a batch further
/// down keeps the meshes below it to itself. They are cut by <see cref="cellSize"/> squares of ground, so the
/// renderer can still leave out the parts that are out of view. A part is placed in its square by its node, and the
/// merge itself waits until the batch is first drawn, so a run without a window makes none of the parts' meshes.
/// </summary>
public sealed class StaticBatch : Component
{
    /// <summary>Side of the squares the merged meshes are cut by, in this node's units; 0 or less for no cutting.</summary>
    public float cellSize = 40f;

    readonly List<Node> _batches = new();

    /// <summary>The nodes holding the merged meshes.</summary>
    public IReadOnlyList<Node> Batches => _batches;

    /// <summary>Merges the meshes below the node, once its scene has built them.</summary>
    protected internal override void BeforeFirstFrame()
    {
        var toLocal = Transform.WorldToLocal;
        var groups = new Dictionary<(bool unlit, float specular, int cx, int cz), List<MeshRenderer>>();
        foreach (var r in Node.GetAllInSubtree<MeshRenderer>())
        {
            if (!Joinable(r)) continue;
            var centre = Vector3.Transform(r.Transform.Position, toLocal);
            // Cells are centred on the node, so a small group about its middle stays in one.
            var cell = cellSize > 0 ? ((int)MathF.Floor(centre.X / cellSize + 0.5f), (int)MathF.Floor(centre.Z / cellSize + 0.5f)) : (0, 0);
            var key = (r.material.unlit, r.material.GetFloat(Material.SpecularProperty), cell.Item1, cell.Item2);
            if (!groups.TryGetValue(key, out var list)) groups[key] = list = new List<MeshRenderer>();
            list.Add(r);
        }
        foreach (var (key, members) in groups)
        {
            if (members.Count < 2) continue;
            var node = new Node($"Batch {_batches.Count + 1}");
            node.Add<MeshRenderer>();
            var renderer = node.Get<MeshRenderer>()!;
            renderer.mesh = Mesh.Deferred(() => Merge(members, toLocal));
            renderer.material = new Material { unlit = key.unlit, Name = "batch" };
            if (key.specular > 0) renderer.material.SetFloat(Material.SpecularProperty, key.specular);
            foreach (var m in members) m.Enabled = false;
            Node.AddChild(node);
            _batches.Add(node);
        }
    }

    bool Joinable(MeshRenderer r) =>
        r.IsActiveAndEnabled && r.Node != Node && r.mesh is { } m && (m.IsDeferred || m.Triangles.Length >= 3)
        && r.material.mainTexture == null && r.material.color.A >= 1f && r.Node.Get<Sky>() == null
        && Owner(r.Node) == this;

    /// <summary>The nearest batch at or above a node: a batch further down (a turning ring) keeps its own parts.</summary>
    static StaticBatch? Owner(Node node)
    {
        for (var n = node; n != null; n = n.Parent)
            if (n.Get<StaticBatch>() is { } b) return b;
        return null;
    }

    static Mesh Merge(List<MeshRenderer> members, Matrix4x4 toLocal)
    {
        int count = members.Sum(r => r.mesh!.Vertices.Length);
        var vertices = new Vector3[count];
        var normals = new Vector3[count];
        var uvs = new Vector2[count];
        var colours = new Color[count];
        var triangles = new List<int>(members.Sum(r => r.mesh!.Triangles.Length));
        int at = 0;
        foreach (var r in members)
        {
            var mesh = r.mesh!;
            var m = r.Transform.LocalToWorld * toLocal;
            // Normals go through the inverse transpose, which keeps them square to a stretched surface.
            var n = Matrix4x4.Invert(m, out var inv) ? Matrix4x4.Transpose(inv) : m;
            var tint = r.material.color;
            var v = mesh.Vertices;
            for (int i = 0; i < v.Length; i++)
            {
                vertices[at + i] = Vector3.Transform(v[i], m);
                var normal = i < mesh.Normals.Length ? Vector3.TransformNormal(mesh.Normals[i], n) : Vector3.UnitY;
                normals[at + i] = normal.LengthSquared() > 0 ? Vector3.Normalize(normal) : Vector3.UnitY;
                uvs[at + i] = i < mesh.Uvs.Length ? mesh.Uvs[i] : default;
                var c = i < mesh.Colors.Length ? mesh.Colors[i] : Color.White;
                colours[at + i] = new Color(c.R * tint.R, c.G * tint.G, c.B * tint.B, c.A);
            }
            // A mirroring transform (a negative scale) turns faces inside out; swapping two corners turns them back.
            bool mirrored = m.GetDeterminant() < 0;
            var t = mesh.Triangles;
            for (int i = 0; i + 2 < t.Length; i += 3)
            {
                triangles.Add(at + t[i]);
                triangles.Add(at + (mirrored ? t[i + 2] : t[i + 1]));
                triangles.Add(at + (mirrored ? t[i + 1] : t[i + 2]));
            }
            at += v.Length;
        }
        return new Mesh { Name = "Batch", Vertices = vertices, Normals = normals, Uvs = uvs, Colors = colours, Triangles = triangles.ToArray() };
    }
}
