using System.Diagnostics;
using GazeInput;
using Lectern.Content;
using Lectern.Runtime;
using Lectern.Tests.Support;

namespace Lectern.Tests.Content;

/// <summary>
/// A runtime on a scratch asset directory, for product lists, with templates made in code: a plain "Bench" with a
/// drawn seat, an interactive "Lamp" with a hotspot, and a "Marker". Each scene holds the camera rig
/// "PlayerCameraRigs" (tagged "Player") and a parent node "Furniture".
/// </summary>
internal sealed class ContentStage : IDisposable
{
    public readonly string Assets;
    public readonly TestRuntime T;

    /// <param name="folder">How the scratch asset directory's name begins.</param>
    public ContentStage(string folder = "lectern-products-")
    {
        Assets = Scratch.Folder(folder);
        T = new TestRuntime(assetDirectory: Assets);
    }

    public World World => T.World;
    public Scene Scene => T.World.Scene;
    public IReadOnlyList<string> Log => T.LogTexts;
    public IEnumerable<string> Errors => T.Log_.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text);

    public static Template Plain(string name = "Bench", Action<Node>? extra = null) => new(name, name, () =>
    {
        var n = new Node(name);
        n.Add<Vantor_ProductBase>();
        n.AddChild("Seat").Add<MeshRenderer>().mesh = Primitives.Get("Cube");
        extra?.Invoke(n);
        return n;
    });

    public static Template Lamp(string name = "Lamp") => new(name, name, () =>
    {
        var n = new Node(name);
        n.Add<Vantor_ProductInteractive>();
        n.Add<VRInteractiveItem>();
        n.Add<Vantor_InteractiveHotspot>();
        return n;
    });

    public static Template Marker(string name = "Marker", string marks = "PlayerCameraRigs") => new(name, name, () =>
    {
        var n = new Node(name);
        n.Add<Vantor_ProductSpecialMarker>().MarkerName = marks;
        return n;
    });

    /// <summary>Writes NAME.csv (unless <paramref name="list"/> is null) and shows scene NAME with a factory of those templates.</summary>
    public Vantor_FactoryBase Show(string name, string? list, Template[] templates, Action<Vantor_FactoryBase>? configure = null, Action<Scene>? extra = null)
    {
        if (list != null) File.WriteAllText(ListPath(name), list);
        Vantor_FactoryBase? factory = null;
        T.NewScene(name, s =>
        {
            var rig = s.CreateNode("PlayerCameraRigs");
            rig.Tag = "Player";
            s.CreateNode("Main Camera", rig).Add<Camera>();
            s.CreateNode("Furniture").Transform.Position = new(0, 0, 10);
            extra?.Invoke(s);
            // The scene goes live after this, so the factory's fields are set before its creation starts the build.
            factory = s.CreateNode("Factory").Add<Vantor_FactoryBase>();
            factory.Templates = templates.ToList<Template?>();
            configure?.Invoke(factory);
        });
        return factory!;
    }

    public string ListPath(string scene) => Path.Combine(Assets, scene + ".csv");

    /// <summary>Runs frames until the factory's build has finished (the list is read in the background).</summary>
    public void UntilBuilt(Vantor_FactoryBase factory)
    {
        var clock = Stopwatch.StartNew();
        T.Frames(1);
        while (factory.Manufacturing)
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(20)) Assert.Fail("the factory's build did not finish within 20 s");
            T.Frames(1);
        }
    }

    public List<Node> Products(string name) => Scene.AllNodes().Where(n => n.Name == name && n.Has<Vantor_ProductBase>()).ToList();

    public void Dispose()
    {
        T.Dispose();
        T.World.Dispose();
        Directory.Delete(Assets, recursive: true);
    }
}
