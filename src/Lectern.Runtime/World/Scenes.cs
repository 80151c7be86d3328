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
    public List<Node> FindWithTag(string tag) => Current.FindWithTag(tag);
    public T? FindFirst<T>(bool includeInactive = false) where T : class => Current.FindFirst<T>(includeInactive);
    public List<T> FindAll<T>(bool includeInactive = false) where T : class => Current.FindAll<T>(includeInactive);
}
