namespace Lectern.Runtime;

/// <summary>
/// Colour, main texture and named properties of a surface. The names "_Color" and "_MainTex" are the same values as
/// <see cref="color"/> and <see cref="mainTexture"/>.
/// </summary>
public sealed class Material
{
    /// <summary>The colour property name that stands for <see cref="color"/>.</summary>
    public const string ColorProperty = "_Color";
    /// <summary>The texture property name that stands for <see cref="mainTexture"/>.</summary>
    public const string MainTextureProperty = "_MainTex";
    /// <summary>A number property: how strongly a lit surface glints toward the sun (water, polished metal); 0 for none.</summary>
    public const string SpecularProperty = "_Specular";

    /// <summary>The main colour, which tints the surface; white by default.</summary>
    public Color color = Color.White;
    /// <summary>The main texture; null draws the colour alone.</summary>
    public Texture? mainTexture;
    /// <summary>Drawn at its own colour, without lighting or fog (panels, sky, glowing signs).</summary>
    public bool unlit;
    /// <summary>A name for logs and scene files; "material" unless given.</summary>
    public string Name { get; set; } = "material";

    /// <summary>The <see cref="SpecularProperty"/> number, as scene files write it.</summary>
    public float specular { get => GetFloat(SpecularProperty); set => SetFloat(SpecularProperty, value); }

    readonly Dictionary<string, Color> _colors = new();
    readonly Dictionary<string, Texture?> _textures = new();
    readonly Dictionary<string, float> _floats = new();

    /// <summary>A white material with no texture or other properties.</summary>
    public Material() { }

    /// <summary>A copy with its own property values.</summary>
    public Material(Material source)
    {
        color = source.color; mainTexture = source.mainTexture; unlit = source.unlit; Name = source.Name;
        foreach (var (k, v) in source._colors) _colors[k] = v;
        foreach (var (k, v) in source._textures) _textures[k] = v;
        foreach (var (k, v) in source._floats) _floats[k] = v;
    }

    /// <summary>Whether a property named <paramref name="name"/> has been set; the colour and main texture always have.</summary>
    public bool HasProperty(string name) =>
        name is ColorProperty or MainTextureProperty || _colors.ContainsKey(name) || _textures.ContainsKey(name) || _floats.ContainsKey(name);

    /// <summary>Sets the colour property named <paramref name="name"/>; <see cref="ColorProperty"/> sets <see cref="color"/>.</summary>
    public void SetColor(string name, Color value)
    {
        if (name == ColorProperty) color = value;
        else _colors[name] = value;
    }

    /// <summary>The colour property named <paramref name="name"/>; transparent black when there is none.</summary>
    public Color GetColor(string name) => name == ColorProperty ? color : _colors.GetValueOrDefault(name, Color.Clear);

    /// <summary>Sets the texture property named <paramref name="name"/>; <see cref="MainTextureProperty"/> sets <see cref="mainTexture"/>.</summary>
    public void SetTexture(string name, Texture? value)
    {
        if (name == MainTextureProperty) mainTexture = value;
        else _textures[name] = value;
    }

    /// <summary>The texture property named <paramref name="name"/>; null when there is none.</summary>
    public Texture? GetTexture(string name) => name == MainTextureProperty ? mainTexture : _textures.GetValueOrDefault(name);

    /// <summary>Sets the number property named <paramref name="name"/>.</summary>
    public void SetFloat(string name, float value) => _floats[name] = value;

    /// <summary>The number property named <paramref name="name"/>; 0 when there is none.</summary>
    public float GetFloat(string name) => _floats.GetValueOrDefault(name);

    /// <summary>The material's <see cref="Name"/>.</summary>
    public override string ToString() => Name;
}
