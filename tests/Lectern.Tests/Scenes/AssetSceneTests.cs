/*
 * Loads the shipped scenes and templates through a SceneFileSource into a real World and checks
 * that they come up as the program expects. One theory goes through every name the source lists;
 * the other tests look closely at the build list, the start-up scene and the reading scene. Scenes
 * are loaded by their place in the build list, 0 for start-up and 1 for reading, so the order of
 * that list is part of what is tested. Renaming a node in the assets breaks the lookups by path
 * here.
 */
using System.Numerics;
using Lectern.Runtime;
using Lectern.Tests.Support;

namespace Lectern.Tests.Scenes;


/// <summary>The scenes and templates that ship in the repository's asset directory.</summary>
public sealed class AssetSceneTests : IDisposable
{
    readonly World _runtime;
    readonly SceneFileSource _source;

    public AssetSceneTests()
    {
        _runtime = new World(new WorldOptions { AssetDirectory = AssetDirectory, DataDirectory = null });
        _source = new SceneFileSource(AssetDirectory);
        // Loading by number or name and instantiating templates go through this source, so it must
        // be set before a test does either.
        _runtime.SceneSource = _source;
    }

    public void Dispose()
    {
        _runtime.Dispose();
    }

    public static string AssetDirectory => Repo.Assets;

    /// <summary>
    /// Static, because xUnit reads the cases before it has an instance; it therefore makes its own
    /// source instead of using the field.
    /// </summary>
    public static TheoryData<string, string> Files()
    {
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
            // Built straight from the source by name, so a scene that is missing from the build
            // list is still covered.
            var scene = _runtime.Show(_source.Build(name, -1));
            Assert.True(scene.IsLive);
        }
        else
        {
            // Copies are made in the reading scene, whose nodes a template may refer to.
            _runtime.LoadSceneNow(1);
            // Instantiate gives null for a template it cannot find instead of throwing, so the
            // result has to be checked.
            Assert.NotNull(_runtime.Instantiate(name));
        }
        // Loading alone does not run the components' per-frame work; one frame does, for scenes
        // and templates alike.
        _runtime.Frame(0.02f);
    }

    [Fact]
    public void The_build_list_starts_with_the_start_up_scene_then_the_reading_scene_and_every_entry_exists()
    {
        // Pins the numbers 0 and 1 that the tests here pass to LoadSceneNow.
        Assert.Equal(["Startup", "Sanctuary"], _source.BuildList.Take(2));
        Assert.All(_source.BuildList, s => Assert.Contains(s, _source.SceneNames()));
    }

    [Fact]
    public void The_start_up_scene_shows_the_title_through_the_main_camera()
    {
        var scene = _runtime.LoadSceneNow(0);

        Assert.NotNull(Camera.MainOf(_runtime.Scene));
        // Text and typeface must belong to the same label; a label without a font simply does not
        // match.
        Assert.Contains(scene.FindAll<TextLabel>(), l => l.text == "Lectern" && l.font?.Name == "CrimsonText-Roman");
    }

    [Fact]
    public void The_reading_scene_has_the_rig_camera_crosshair_and_reading_panel_where_the_reader_expects_them()
    {
        var scene = _runtime.LoadSceneNow(1);
        // The checks read the scene after a frame, so they include whatever components set up or
        // move in it.
        _runtime.Frame(0.02f);

        var rig = scene.FindByPath("PlayerCameraRigs")!;
        Assert.Equal(("Player", Vector3.Zero), (rig.Tag, rig.Transform.Position));
        var camera = Camera.MainOf(_runtime.Scene)!;
        // The camera hangs directly under a rig that stands at the origin, so its world height of
        // 1.6 is also its height above the rig.
        Assert.Same(rig, camera.Node.Parent);
        Assert.Equal(1.6f, camera.Transform.Position.Y, 4);
        Assert.NotNull(camera.Node.Get<ViewFade>());

        // The event system puts the one cursor in front of the camera.
        var crosshair = Assert.Single(scene.FindWithTag("Crosshair"));
        // The added slash makes this a true descendant and not a sibling whose name merely begins
        // like the camera's.
        Assert.StartsWith(camera.Node.Path + "/", crosshair.Path);
        Assert.NotNull(crosshair.GetInSubtree<Image>());

        var panel = scene.FindByPath("ReadingPanel")!;
        // At this scale 1000 panel units make one world unit, which matters when changing sizes or
        // the distance checked next.
        Assert.Equal(new Vector3(0.001f), panel.Transform.LocalScale);
        Assert.InRange(Vector3.Distance(panel.Transform.Position, camera.Transform.Position), 1.5f, 2.5f);
        var example = panel.Get<Lectern.Scripture.BibleAccessExample>()!;
        // Compares by reference: the reader must be wired to the very labels and scroller in the
        // scene, or it would write to something nobody sees.
        Assert.Same(scene.FindByPath("ReadingPanel/Title")!.Get<TextLabel>(), example.Title);
        Assert.Same(scene.FindByPath("ReadingPanel/TextArea/Passage")!.Get<TextLabel>(), example.Text);
        Assert.Same(panel.Get<Lectern.Interaction.Quill_PanelControllerScrollText>(), example.scroller);
        Assert.NotNull(panel.Get<BoxCollider>());

        Assert.Single(scene.FindAll<GazeInput.VREventSystem>());
        Assert.NotNull(scene.FindByPath("GazeOptions")!.Get<Lectern.Interaction.GazeDemoMenu>());
        Assert.True(scene.Fog.enabled);
        Assert.Equal("Terrain", scene.FindByPath("Ground")!.Get<MeshRenderer>()!.mesh!.Name);
        Assert.NotNull(scene.FindByPath("SkyDome")!.Get<Sky>());
    }
}
