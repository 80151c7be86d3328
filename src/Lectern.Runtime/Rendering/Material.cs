namespace Lectern.Runtime;

/// <summary>
/// Colour, main texture and named properties of a surface. The names "_Color" and "_MainTex" are the same values as
/// <see cref="color"/> and <see cref="mainTexture"/>.
/// </summary>
public sealed class Material
{
    public const string ColorProperty = "_Color";
    public const string MainTextureProperty = "_MainTex";
    /// <summary>A number property: how strongly a lit surface glints toward the sun (water, polished metal); 0 for none.</summary>
    public const string SpecularProperty = "_Specular";

    public Color color = Color.White;
    public Texture? mainTexture;
    /// <summary>Drawn at its own colour, without lighting or fog (panels, sky, glowing signs).</summary>
    public bool unlit;
    public string Name { get; set; } = "material";

    /// <summary>The <see cref="SpecularProperty"/> number, as scene files write it.</summary>
    public float specular { get => GetFloat(SpecularProperty); set => SetFloat(SpecularProperty, value); }

    readonly Dictionary<string, Color> _colors = new();
    readonly Dictionary<string, Texture?> _textures = new();
    readonly Dictionary<string, float> _floats = new();

    public Material() { }

    /// <summary>A copy with its own property values.</summary>
    public Material(Material source)
    {
        color = source.color; mainTexture = source.mainTexture; unlit = source.unlit; Name = source.Name;
        foreach (var (k, v) in source._colors) _colors[k] = v;
        foreach (var (k, v) in source._textures) _textures[k] = v;
        foreach (var (k, v) in source._floats) _floats[k] = v;
    }

    public bool HasProperty(string name) =>
        name is ColorProperty or MainTextureProperty || _colors.ContainsKey(name) || _textures.ContainsKey(name) || _floats.ContainsKey(name);

    public void SetColor(string name, Color value)
    {
        if (name == ColorProperty) color = value;
        else _colors[name] = value;
    }

    /// <summary>The colour property named <paramref name="name"/>; transparent black when there is none.</summary>
    public Color GetColor(string name) => name == ColorProperty ? color : _colors.GetValueOrDefault(name, Color.Clear);

    public void SetTexture(string name, Texture? value)
    {
        if (name == MainTextureProperty) mainTexture = value;
        else _textures[name] = value;
    }

    public Texture? GetTexture(string name) => name == MainTextureProperty ? mainTexture : _textures.GetValueOrDefault(name);

    public void SetFloat(string name, float value) => _floats[name] = value;

    /// <summary>The number property named <paramref name="name"/>; 0 when there is none.</summary>
    public float GetFloat(string name) => _floats.GetValueOrDefault(name);

    public override string ToString() => Name;
}
