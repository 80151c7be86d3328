using Lectern.Runtime;

namespace Lectern.Scripting;

/// <summary>
/// Turns its node's mesh inside out before the first frame, so it is seen and lit from within (a dome around the
/// reader): every normal is negated and every triangle's winding reversed. The node gets its own copy of the mesh;
/// a built-in mesh shared with other nodes is left alone.
/// </summary>
[Requires(typeof(MeshRenderer))]
public sealed class Kestrel_FlipNormals : Component
{
    protected override void BeforeFirstFrame()
    {
        var mesh = Node.Get<MeshRenderer>()?.OwnMesh;
        if (mesh == null) return;
        var normals = mesh.Normals;
        var flipped = new System.Numerics.Vector3[normals.Length];
        for (int i = 0; i < normals.Length; i++) flipped[i] = -normals[i];
        mesh.Normals = flipped;
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var tris = mesh.GetTriangles(s);
            for (int i = 0; i + 1 < tris.Length; i += 3) (tris[i], tris[i + 1]) = (tris[i + 1], tris[i]);
            mesh.SetTriangles(tris, s);
        }
    }
}
