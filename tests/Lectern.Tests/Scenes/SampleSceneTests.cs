/*
 * Checks the sample scene by running it in a World without a window, at frame lengths the tests
 * choose. xUnit makes a new instance of the class for each test, so the constructor loads the
 * scene afresh and no test sees what another changed. The order in the constructor matters: the
 * scene source must be set before the scene is loaded by name. Tests then find nodes by path or
 * component, drive them by advancing frames, invoking buttons or holding a key, and read the
 * components' state back.
 */
using System.Numerics;
using GazeInput;
using Lectern.Device;
using Lectern.Runtime;

namespace Lectern.Tests.Scenes;

/// <summary>The shipped sample scene, loaded from its file as the program loads it.</summary>
public sealed class SampleSceneTests : IDisposable
{
    readonly World _runtime;
    readonly SceneFileSource _source;
    readonly Scene _scene;

    public SampleSceneTests()
    {
        // The fixed seed makes random choices, such as those of the traffic, repeat from run to
        // run.
        _runtime = new World(new WorldOptions { AssetDirectory = AssetSceneTests.AssetDirectory, DataDirectory = null, RandomSeed = 3 });
        _source = new SceneFileSource(AssetSceneTests.AssetDirectory);
        _runtime.SceneSource = _source;
        _scene = _runtime.LoadSceneNow("Sample");
        // Two frames are run before the test body, so tests start from a scene already in motion
        // rather than from its bare loaded state.
        _runtime.Run(2, 0.02f);
    }

    public void Dispose() => _runtime.Dispose();

    /// <summary>
    /// A wrong path throws with the path in the message instead of surfacing later as a null
    /// reference.
    /// </summary>
    Node At(string path) => _scene.FindByPath(path) ?? throw new InvalidOperationException($"no node at {path}");

    [Fact]
    public void The_sample_scene_is_in_the_build_list_but_neither_first_nor_the_reading_scene()
    {
        Assert.Contains("Sample", _source.BuildList);
        // The first two entries are the opening scene and the reading scene, which the Sanctuary
        // tests load by index 1.
        Assert.DoesNotContain("Sample", _source.BuildList.Take(2));
    }

    [Fact]
    public void The_cars_drive_about_the_town_on_its_roads()
    {
        var mesh = _scene.FindFirst<NavigationMesh>()!;
        var cars = _scene.FindAll<CarAI>();
        Assert.True(cars.Count >= 6, $"only {cars.Count} cars");
        var start = cars.Select(c => c.Transform.Position).ToList();
        // 250 frames of 0.02 s make five seconds; the roads are checked after each frame, so a
        // brief cut across a corner fails too.
        for (int i = 0; i < 250; i++)
        {
            _runtime.Frame(0.02f);
            Assert.All(cars, c => Assert.True(mesh.IsOpen(c.Transform.Position), $"{c.Name} is off the roads at {c.Transform.Position}"));
        }
        var moved = cars.Select((c, i) => Vector3.Distance(start[i], c.Transform.Position)).ToList();
        // Distance is measured straight from the start, so a car that circled back counts as
        // still. Half the cars may be held up; the division rounds down, so 7 cars need 3 movers.
        Assert.True(moved.Count(m => m > 5) >= cars.Count / 2, $"moved {string.Join(", ", moved.Select(m => m.ToString("0.0")))} m in five seconds");
    }

    [Fact]
    public void Every_template_the_scene_names_exists()
    {
        // Gathers the template names held as plain strings in three kinds of component, including
        // inactive CatchFire ones. A misspelt name would otherwise show only when something burned
        // or was created.
        var names = _scene.FindAll<CarAI>().Select(c => c.destroy)
            .Concat(_scene.FindAll<CatchFire>(true).SelectMany(c => new[] { c.fire, c.destroy }))
            .Concat(_scene.FindAll<CreateCar>().Select(c => c.carTemplate))
            .Distinct().ToList();
        // The whole set is compared, so a scene that names a new template needs this list
        // extended, in ordinal order.
        Assert.Equal(["Ashes", "Car", "Flames", "Wreck"], names.Order(StringComparer.Ordinal));
        Assert.All(names, n => Assert.Contains(n, _source.TemplateNames()));
    }

    [Fact]
    public void The_headset_adjustments_hide_their_nodes_and_the_frame_rate_shows_over_the_town()
    {
        Assert.False(At("DaydreamSign").ActiveSelf);
        Assert.False(At("ControlPanel/Dropdown_Music").ActiveSelf);
        var fps = At("PlayerCameraRigs/Main Camera/HUD/FPS").Get<TextLabel>()!;
        _runtime.Run(31, 1f / 60f);
        // The first half second began with the scene's two longer frames; the next is all at 60.
        _runtime.Run(31, 1f / 60f);
        Assert.Equal("60.00 FPS", fps.text);
        Assert.Equal(FrameRateDisplay.Green, fps.color);
        Assert.Equal(60, _runtime.TargetFrameRate);
        Assert.False(_scene.FindFirst<VideoPlayer>()!.isPlaying);
    }

    [Fact]
    public void The_panel_buttons_make_cars_set_the_switch_and_scale_and_turn_the_showcase()
    {
        // Invokes the button's event directly, so these checks cover what the buttons are wired to
        // and not the gaze or the input.
        void Click(string name) => At("ControlPanel/" + name).Get<Button>()!.onClick.Invoke();
        int cars = _scene.FindAll<CarAI>().Count;
        Click("NewCarButton");
        Assert.Equal(cars + 1, _scene.FindAll<CarAI>().Count);

        Click("BurnOnButton");
        Assert.True(RandomDestroy.Of(_runtime.Services).canDestroy);
        Click("BurnOffButton");
        Assert.False(RandomDestroy.Of(_runtime.Services).canDestroy);

        var showcase = At("Town/Showcase").Transform;
        Click("SizeUp");
        Click("SizeUp");
        Assert.Equal(1.4f, showcase.LocalScale.X, 3);
        Click("TurnRight");
        // 350 degrees is the same heading as -10, so the check relies on angles being reported
        // from 0 to 360.
        Assert.Equal(350f, showcase.EulerAngles.Y, 2);
    }

    [Theory]
    [InlineData(0, failscript.Warning)]
    [InlineData(1, "¡Uy!")]
    public void The_falling_customer_is_warned_about_in_the_readers_language_then_brought_back(int language, string warning)
    {
        // The language is written before any frame of the fall runs, so the warning is already
        // chosen in it when it appears.
        SettingKeys.Language.Write(_runtime.Settings, language);
        var watch = _scene.FindFirst<failscript>()!;
        var customer = At("Customer").Transform;
        var start = customer.Position;
        bool warned = false, back = false;
        // Allows up to 600 frames, 12 seconds, and stops as soon as the customer is back.
        for (int i = 0; i < 600 && !back; i++)
        {
            _runtime.Frame(0.02f);
            warned |= watch.OnScreenText == warning;
            // The customer is at the start position to begin with, so being there counts only once
            // the warning has been seen.
            back = warned && customer.Position == start;
        }
        Assert.True(warned && back, $"warned {warned}, back {back}");
    }

    [Fact]
    public void The_back_action_returns_to_the_sanctuary()
    {
        _runtime.Input.SetHeld(Key.Escape, true);
        _runtime.Frame(0.02f);
        // Reads the world's current scene, because _scene still refers to the sample scene that
        // was left.
        Assert.Equal("Sanctuary", _runtime.Scene.Name);
    }
}
