namespace Lectern.Runtime;

/// <summary>Scene loading, templates and look-ups in the running scene, of one runtime.</summary>
public sealed class Scenes
{
    readonly World _world;

    internal Scenes(World world) => _world = world;

    /// <summary>The scene being run.</summary>
    public Scene Current => _world.Scene;
    /// <inheritdoc cref="World.LoadScene(string)"/>
    public void Load(string name) => _world.LoadScene(name);
    /// <inheritdoc cref="World.LoadScene(int)"/>
    public void Load(int buildIndex) => _world.LoadScene(buildIndex);
    /// <inheritdoc cref="World.Instantiate"/>
    public Node? Instantiate(string template, Node? parent = null) => _world.Instantiate(template, parent);

    /// <summary>The first node named <paramref name="name"/> that is active in the running scene.</summary>
    public Node? Find(string name) => Current.FindActive(name);
    /// <summary>The active nodes of the running scene tagged <paramref name="tag"/>, in hierarchy order.</summary>
    public List<Node> FindWithTag(string tag) => Current.FindWithTag(tag);
    /// <summary>The first component of type <typeparamref name="T"/> in the running scene, depth first, or null.</summary>
    public T? FindFirst<T>(bool includeInactive = false) where T : class => Current.FindFirst<T>(includeInactive);
    /// <summary>Every component of type <typeparamref name="T"/> in the running scene.</summary>
    public List<T> FindAll<T>(bool includeInactive = false) where T : class => Current.FindAll<T>(includeInactive);
}
