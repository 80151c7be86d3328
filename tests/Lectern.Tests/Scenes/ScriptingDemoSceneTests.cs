using Lectern.Runtime;
using Lectern.Scripting;

namespace Lectern.Tests.Scenes;

/// <summary>The shipped scripting demo, loaded from its file as the program loads it.</summary>
public sealed class ScriptingDemoSceneTests : IDisposable
{
    readonly World _runtime;
    readonly Scene _scene;

    public ScriptingDemoSceneTests()
    {
        _runtime = new World(new WorldOptions { AssetDirectory = AssetSceneTests.AssetDirectory, DataDirectory = null, RandomSeed = 3 });
        _runtime.SceneSource = new SceneFileSource(AssetSceneTests.AssetDirectory);
        _scene = _runtime.LoadSceneNow("ScriptingDemo");
        _runtime.Run(2, 0.02f);
    }

    public void Dispose() => _runtime.Dispose();

    Kestrel_ObjectFiringMechanism Release => _scene.FindByPath("Release")!.Get<Kestrel_ObjectFiringMechanism>()!;

    [Fact]
    public void The_right_button_is_only_the_back_action_and_releases_no_orb_on_the_way_out()
    {
        var release = Release;
        _runtime.Input.Tap(Key.Mouse1);
        _runtime.Run(2, 0.02f);
        Assert.Empty(release.FiredItems);
    }

    [Fact]
    public void The_release_light_control_sends_an_orb_off()
    {
        _scene.FindByPath("Controls/ReleaseLightButton")!.Get<Button>()!.onClick.Invoke();
        _runtime.Run(2, 0.02f);
        Assert.Single(Release.FiredItems);
    }
}
