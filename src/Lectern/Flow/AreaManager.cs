using Lectern.Content;
using Lectern.Runtime;

namespace Lectern.Flow;

/// <summary>
/// An area of a scene: the subtree under this node. Arriving switches its colliders on and leaving switches them
/// off and stops its animations; the reader is put at <see cref="playerPos"/>. An area can also write its products
/// out as a product list.
/// </summary>
public sealed class AreaManager : Component
{
    public string movie_name = "";
    public Transform? playerPos;
    /// <summary>Needed by every area that is ever left.</summary>
    public AnimationSystem? animations;
    public bool ActivateOnAwake;
    public bool DisableRenderers;
    /// <summary>Switched at creation before the area gathers its own; an area that starts inactive lists here the colliders to switch off.</summary>
    [Authored] public List<Collider> __colliders = new();
    public List<MeshRenderer> __renderers = new();
    /// <summary>Writes the area's products to the asset directory when created (an authoring step).</summary>
    [Authored] public bool __write2csv;

    protected override void OnCreated()
    {
        if (ActivateOnAwake) ActivateArea();
        else DeactivateArea();
        __renderers.AddRange(Node.GetAllInSubtree<MeshRenderer>());
        __colliders = Node.GetAllInSubtree<Collider>();
        if (DisableRenderers)
            foreach (var r in __renderers) r.Enabled = false;
        if (__write2csv) ExportProducts(ExportFile);
    }

    public void ActivateArea()
    {
        foreach (var c in __colliders) if (c is { IsDestroyed: false }) c.Enabled = true;
    }

    public void DeactivateArea()
    {
        foreach (var c in __colliders) if (c is { IsDestroyed: false }) c.Enabled = false;
        // An area without an animation system has nothing to stop.
        animations?.Stop();
    }

    public void ActivateAnimations() => animations?.Play();

    public void DeactivateAnimations() => animations?.Stop();

    /// <summary>Where the export writes: the asset directory, "/", the area node's name, ".csv".</summary>
    public string ExportFile => World.AssetDirectory + "/" + Node.Name + ".csv";

    /// <summary>One product line per product in the area, in hierarchy order, as the content factory reads them.</summary>
    public IEnumerable<string> ProductLines()
    {
        foreach (var product in Node.GetAllInSubtree<Vantor_ProductBase>())
            yield return Vantor_FactoryBase.ArrayToCSVline(product.RetrieveConfig("OBJECT3D", 1).ToArray());
    }

    /// <summary>Empties <paramref name="file"/> and appends the area's lines one by one; a product that cannot describe itself stops it there.</summary>
    public void ExportProducts(string file)
    {
        Vantor_FactoryBase.ClearFile(file);
        foreach (var line in ProductLines()) Vantor_FactoryBase.AppendCSVEntries(file, line);
    }
}
