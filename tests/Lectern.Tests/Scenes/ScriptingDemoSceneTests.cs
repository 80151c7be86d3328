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
        // The program's keys: those with an action of their own, the right button among them, are not "any key".
        _runtime.Input.SetOwnActionKeys(Lectern.Desktop.Input.InputMapping.OwnActionKeys);
        _scene = _runtime.LoadSceneNow("ScriptingDemo");
        _runtime.Run(2, 0.02f);
    }

    public void Dispose() => _runtime.Dispose();

    Kestrel_ObjectFiringMechanism Release => _scene.FindByPath("Release")!.Get<Kestrel_ObjectFiringMechanism>()!;

    [Theory]
    [InlineData(Key.Mouse1, 0)] // the back action: it must not also release an orb on the way out
    [InlineData(Key.Mouse0, 1)]
    [InlineData(Key.Space, 1)]
    [InlineData(Key.K, 1)]
    [InlineData(Key.Escape, 0)]
    public void Any_key_but_those_with_an_action_of_their_own_releases_an_orb(Key key, int released)
    {
        var release = Release;
        _runtime.Input.Tap(key);
        _runtime.Run(2, 0.02f);
        Assert.Equal(released, release.FiredItems.Count);
    }

    [Fact]
    public void The_release_light_control_sends_an_orb_off()
    {
        _scene.FindByPath("Controls/ReleaseLightButton")!.Get<Button>()!.onClick.Invoke();
        _runtime.Run(2, 0.02f);
        Assert.Single(Release.FiredItems);
    }
}
