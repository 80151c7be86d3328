namespace Lectern.Runtime;

/// <summary>Fades and gates everything below it.</summary>
public sealed class CanvasGroup : Component
{
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;
}

/// <summary>Helpers for the canvas groups above a node.</summary>
public static class CanvasGroups
{
    /// <summary>Whether every canvas group above (and on) the node allows interaction.</summary>
    public static bool AllowInteraction(Node node)
    {
        // Asked for every control at every layout: walks the components in place rather than gathering them.
        for (var n = node; n != null; n = n.Parent)
            foreach (var c in n._components)
                if (c is CanvasGroup { interactable: false } g && g.IsActiveAndEnabled) return false;
        return true;
    }

    /// <summary>Product of the alphas of every canvas group above (and on) the node.</summary>
    public static float Alpha(Node node)
    {
        float a = 1f;
        for (var n = node; n != null; n = n.Parent)
            foreach (var g in n.GetAll<CanvasGroup>())
                if (g.IsActiveAndEnabled) a *= g.alpha;
        return a;
    }
}
