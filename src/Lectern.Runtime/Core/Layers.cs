namespace Lectern.Runtime;

/// <summary>
/// The layer names of one runtime: "Default" (0), "Ray Ignored" (2) and "UI" (5) from the start, others as scene
/// files declare them.
/// </summary>
public sealed class LayerNames
{
    readonly string?[] _names = new string?[Layers.Count];

    public LayerNames()
    {
        _names[Layers.Default] = "Default";
        _names[Layers.RayIgnored] = "Ray Ignored";
        _names[Layers.UI] = "UI";
    }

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
    public void Define(int layer, string name)
    {
        Layers.Check(layer);
        _names[layer] = Check.Name(name, $"layer {layer}", nameof(name));
    }
}

/// <summary>Layer numbers and the current runtime's layer names. Layer 2 is the one ray casts ignore; layer 5 is "UI".</summary>
public static class Layers
{
    /// <summary>How many layers there are: numbers run from 0 to 31, one bit each of a layer mask.</summary>
    public const int Count = 32;

    public const int Default = 0;
    public const int RayIgnored = 2;
    public const int UI = 5;

    /// <summary>The mask of every layer except the one ray casts ignore.</summary>
    public const int DefaultRaycastMask = ~(1 << RayIgnored);

    // Outside a runtime the built-in names still answer; only a runtime's own names can be changed.
    static readonly LayerNames BuiltIn = new();

    static LayerNames Names => Services.CurrentOrNull?.LayerNames ?? BuiltIn;

    /// <inheritdoc cref="LayerNames.NameOf"/>
    public static string NameOf(int layer) => Names.NameOf(layer);

    /// <inheritdoc cref="LayerNames.NumberOf"/>
    public static int NumberOf(string name) => Names.NumberOf(name);

    /// <summary>Names a layer of the current runtime; scene files that declare their own layers use this.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="layer"/> is outside 0 to 31.</exception>
    /// <exception cref="ArgumentException"><paramref name="name"/> is empty.</exception>
    /// <exception cref="InvalidOperationException">no runtime is current.</exception>
    public static void Define(int layer, string name) => Services.Current.LayerNames.Define(layer, name);

    /// <summary><paramref name="layer"/>, when it is a layer number.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="layer"/> is outside 0 to 31.</exception>
    public static int Check(int layer) => Runtime.Check.InRange(layer, 0, Count - 1, "a layer number", nameof(layer));
}
