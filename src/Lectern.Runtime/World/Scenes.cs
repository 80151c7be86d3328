namespace Lectern.Runtime;

/// <summary>Scene loading and templates of the current runtime.</summary>
public static class Scenes
{
    public static Scene Current => World.Current.Scene;
    public static void Load(string name) => World.Current.LoadScene(name);
    public static void Load(int buildIndex) => World.Current.LoadScene(buildIndex);
    public static Node? Instantiate(string template, Node? parent = null) => World.Current.Instantiate(template, parent);

    /// <summary>The first node named <paramref name="name"/> that is active in the current scene.</summary>
    public static Node? Find(string name) => Current.FindActive(name);
    public static List<Node> FindWithTag(string tag) => Current.FindWithTag(tag);
    public static T? FindFirst<T>(bool includeInactive = false) where T : class => Current.FindFirst<T>(includeInactive);
    public static List<T> FindAll<T>(bool includeInactive = false) where T : class => Current.FindAll<T>(includeInactive);
}
