namespace Lectern.Runtime;

/// <summary>Fades and gates everything below it.</summary>
public sealed class CanvasGroup : Component
{
    /// <summary>The opacity everything below is drawn with, multiplied down nested groups; 0 hides it.</summary>
    public float alpha = 1f;
    /// <summary>Whether the controls below take clicks and show their states.</summary>
    public bool interactable = true;
    /// <summary>Whether the rays of the pointer and the gaze stop at what lies below.</summary>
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
