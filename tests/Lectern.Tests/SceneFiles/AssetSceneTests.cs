/*
 * Loads the scenes and templates of the repository's asset directory and checks that they go live
 * and hold the objects expected of them. Each test gets a new Runtime whose SceneSource reads that
 * directory; scenes are then shown by name or loaded by their index in the build list.
 * AssetDirectory finds the folder from the test binaries, and Files turns its contents into theory
 * cases, so new scenes and templates are tested without a change here.
 */
using System.Numerics;
using Lectern.Runtime;

namespace Lectern.Tests.SceneFiles;

using Runtime = Lectern.Runtime.Runtime;

/// <summary>The scenes and templates that ship in the repository's asset directory.</summary>
public sealed class AssetSceneTests : IDisposable
{
    /// <summary>
    /// Runtime is the class here thanks to the alias inside the namespace; without it the name
    /// would resolve to a namespace.
    /// </summary>
    readonly Runtime _runtime;
    readonly SceneFileSource _source;

    public AssetSceneTests()
    {
        _runtime = new Runtime(new RuntimeOptions { AssetDirectory = AssetDirectory, DataDirectory = null });
        _source = new SceneFileSource(AssetDirectory);
        // Must be set before the tests call LoadSceneNow or Instantiate, which look up scenes and
        // templates through it.
        _runtime.SceneSource = _source;
    }

    public void Dispose() => _runtime.Dispose();

    /// <summary>
    /// Walks up from the folder of the test binaries to the one that holds Lectern.slnx and returns
    /// its assets folder, so the result does not depend on the working directory. It throws when
    /// the root is reached without a match.
    /// </summary>
    public static string AssetDirectory
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Lectern.slnx"))) return Path.Combine(dir.FullName, "assets");
            throw new DirectoryNotFoundException("the repository's assets folder was not found above " + AppContext.BaseDirectory);
        }
    }

    public static TheoryData<string, string> Files()
    {
        // Static theory data is gathered without an instance of the class, so it needs a source of
        // its own.
        var source = new SceneFileSource(AssetDirectory);
        var data = new TheoryData<string, string>();
        foreach (var s in source.SceneNames()) data.Add("scene", s);
        foreach (var t in source.TemplateNames()) data.Add("template", t);
        return data;
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void Every_scene_and_template_loads_and_goes_live(string kind, string name)
    {
        if (kind == "scene")
        {
            // Built by name instead of by index, so scenes outside the build list are covered as
            // well.
            var scene = _runtime.Show(_source.Build(name, -1));
            Assert.True(scene.IsLive);
        }
        else
        {
            // Copies are made in the reading scene, whose nodes a template may refer to.
            _runtime.LoadSceneNow(1);
            Assert.NotNull(_runtime.Instantiate(name));
        }
        // Going live is not enough: one frame also takes the loaded content through a step of the
        // runtime.
        _runtime.Frame(0.02f);
    }

    [Fact]
    public void The_build_list_starts_with_the_start_up_scene_then_the_reading_scene_and_every_entry_exists()
    {
        // The tests that call LoadSceneNow(0) and LoadSceneNow(1) depend on this order. Entries
        // after the second may move, but each must name an existing scene.
        Assert.Equal(["Startup", "Sanctuary"], _source.BuildList.Take(2));
        Assert.All(_source.BuildList, s => Assert.Contains(s, _source.SceneNames()));
    }

    [Fact]
    public void The_start_up_scene_shows_the_title_through_the_main_camera()
    {
        var scene = _runtime.LoadSceneNow(0);

        Assert.NotNull(Camera.Main);
        // Text and font must match on the same label, so a title that fell back to no font of its
        // own fails.
        Assert.Contains(scene.FindAll<TextLabel>(), l => l.text == "Lectern" && l.font?.Name == "CrimsonText-Roman");
    }

    [Fact]
    public void The_reading_scene_has_the_rig_camera_crosshair_and_reading_panel_where_the_reader_expects_them()
    {
        var scene = _runtime.LoadSceneNow(1);

        var rig = scene.FindByPath("PlayerCameraRigs")!;
        Assert.Equal(("Player", Vector3.Zero), (rig.Tag, rig.Transform.Position));
        var camera = Camera.Main!;
        Assert.Same(rig, camera.Node.Parent);
        // The rig stands at the origin, so the camera's world height is its height above the rig;
        // compared to four decimals.
        Assert.Equal(1.6f, camera.Transform.Position.Y, 4);

        var crosshair = Assert.Single(scene.FindWithTag("Crosshair"));
        // The crosshair hangs directly under the camera, one unit ahead of it, and so follows the
        // view.
        Assert.Equal(("Crosshair", camera.Node, new Vector3(0, 0, 1)), (crosshair.Name, crosshair.Parent, crosshair.Transform.LocalPosition));
        Assert.NotNull(crosshair.GetInSubtree<Image>());

        var panel = scene.FindByPath("ReadingPanel")!;
        // At a scale of 0.001 the panel's 1600 by 1000 layout units become 1.6 by 1 in the world.
        Assert.Equal((new Vector3(0, 1.6f, 2.5f), new Vector3(0.001f)), (panel.Transform.Position, panel.Transform.LocalScale));
        Assert.NotNull(panel.Get<Canvas>());
        Assert.Equal(new Vector2(1600, 1000), panel.Get<RectTransform>()!.sizeDelta);
        // The collider has to match the rectangle above: if the panel is resized without it, this
        // check fails.
        Assert.Equal(new Vector3(1600, 1000, 0), panel.Get<BoxCollider>()!.size);
        Assert.NotNull(panel.Get<Image>());
        var title = panel.FindChild("Title")!.Get<TextLabel>()!;
        var passage = panel.FindChild("Passage")!.Get<TextLabel>()!;
        Assert.Equal(("CrimsonText-Roman", 64, TextAlignment.UpperCenter), (title.font?.Name, title.fontSize, title.alignment));
        Assert.Equal((44, 1.15f, TextAlignment.UpperLeft), (passage.fontSize, passage.lineSpacing, passage.alignment));
        Assert.StartsWith("1 Blessed is the man", passage.text);

        Assert.True(scene.Fog.enabled);
        // Sorting makes the result independent of scene order. The list must hold exactly two
        // names, so a missing or second renderer on either node fails too.
        Assert.Equal(["Plane", "SkyDome"], scene.FindAll<MeshRenderer>().Where(r => r.Node.Name is "Ground" or "SkyDome").Select(r => r.mesh!.Name).Order());
    }
}
