namespace Lectern.Runtime;

/// <summary>
/// The layer names of one runtime: "Default" (0), "Ray Ignored" (2) and "UI" (5) from the start, others as scene
/// files declare them.
/// </summary>
public sealed class LayerNames
{
    readonly string?[] _names = new string?[Layers.Count];
    readonly bool _fixed;

    /// <summary>The built-in names alone, to which scene files may add.</summary>
    public LayerNames() : this(false) { }

    LayerNames(bool isFixed)
    {
        _fixed = isFixed;
        _names[Layers.Default] = "Default";
        _names[Layers.RayIgnored] = "Ray Ignored";
        _names[Layers.UI] = "UI";
    }

    internal static LayerNames Fixed() => new(true);

    /// <summary>The name of <paramref name="layer"/>, or "" when it has none.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="layer"/> is outside 0 to 31.</exception>
    public string NameOf(int layer) => _names[Layers.Check(layer)] ?? "";

    /// <summary>The number of the layer named <paramref name="name"/>, or -1 when none has that name.</summary>
    public int NumberOf(string name)
    {
        for (int i = 0; i < _names.Length; i++) if (_names[i] == name) return i;
        return -1;
    }

    /// <summary>Names the layer <paramref name="layer"/>, replacing any name it had.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="layer"/> is outside 0 to 31.</exception>
    /// <exception cref="ArgumentException"><paramref name="name"/> is empty.</exception>
    /// <exception cref="InvalidOperationException">these are the built-in names, which no scene changes.</exception>
    public void Define(int layer, string name)
    {
        Layers.Check(layer);
        if (_fixed) throw new InvalidOperationException("the built-in layer names cannot be changed; name a layer in a runtime or a scene");
        _names[layer] = Check.Name(name, $"layer {layer}", nameof(name));
    }
}

/// <summary>Layer numbers. Layer 2 is the one ray casts ignore; layer 5 is "UI".</summary>
public static class Layers
{
    /// <summary>How many layers there are: numbers run from 0 to 31, one bit each of a layer mask.</summary>
    public const int Count = 32;

    /// <summary>The layer of a node that names none.</summary>
    public const int Default = 0;
    /// <summary>"Ray Ignored": ray casts pass through it.</summary>
    public const int RayIgnored = 2;
    /// <summary>The layer of interface canvases.</summary>
    public const int UI = 5;

    /// <summary>The mask of every layer except the one ray casts ignore.</summary>
    public const int DefaultRaycastMask = ~(1 << RayIgnored);

    /// <summary>
    /// The names every runtime starts with, for what is in none: a runtime's own names are its
    /// <see cref="Services.LayerNames"/>, and a scene's are its runtime's with those it declares.
    /// </summary>
    public static LayerNames BuiltIn { get; } = LayerNames.Fixed();

    /// <summary><paramref name="layer"/>, when it is a layer number.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="layer"/> is outside 0 to 31.</exception>
    public static int Check(int layer) => Runtime.Check.InRange(layer, 0, Count - 1, "a layer number", nameof(layer));
}
