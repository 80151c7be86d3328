using Lectern.Runtime;

namespace Lectern.Tests.Runtime.Rendering;

/// <summary>Which camera is the main one: asked many times a frame, and answered from the scene's kept cameras.</summary>
public sealed class MainCameraTests : IDisposable
{
    readonly World _runtime = new(new WorldOptions { DataDirectory = null, AssetDirectory = Path.GetTempPath(), RandomSeed = 3 });
    readonly Scene _scene;

    public MainCameraTests() => _scene = _runtime.Show(new Scene("Cameras"));

    public void Dispose() => _runtime.Dispose();

    Camera Eye(string name, string tag = "MainCamera", Node? parent = null)
    {
        var n = new Node(name) { Tag = tag };
        if (parent != null) parent.AddChild(n);
        else _scene.AddRoot(n);
        return n.Add<Camera>();
    }

    [Fact]
    public void The_first_shown_tagged_camera_in_hierarchy_order_follows_every_change_without_new_nodes()
    {
        var rig = new Node("Rig");
        _scene.AddRoot(rig);
        var inRig = Eye("InRig", parent: rig);
        var second = Eye("Second");
        Eye("Untagged", tag: "Untagged");
        Assert.Same(inRig, Camera.MainOf(_scene));

        // Hiding, disabling and untagging change no node list, yet each is seen at the next ask.
        rig.SetActive(false);
        Assert.Same(second, Camera.MainOf(_scene));
        rig.SetActive(true);
        inRig.Enabled = false;
        Assert.Same(second, Camera.MainOf(_scene));
        inRig.Enabled = true;
        inRig.Node.Tag = "Untagged";
        Assert.Same(second, Camera.MainOf(_scene));
        second.Node.Tag = "Untagged";
        Assert.Null(Camera.MainOf(_scene));
        inRig.Node.Tag = "MainCamera";
        Assert.Same(inRig, Camera.MainOf(_scene));
    }

    [Fact]
    public void Only_the_first_camera_of_a_tagged_node_counts()
    {
        var first = Eye("Eye");
        var other = first.Node.Add(new Camera());
        first.Enabled = false;

        // The node's first camera is off, so the node has no main camera, whatever else it holds.
        Assert.Null(Camera.MainOf(_scene));
        Assert.NotNull(other);
    }
}
