/*
 * Runs the shipped Sanctuary scene and checks its teleport pads, lantern switches, bell and the
 * furniture built from Sanctuary.csv. The list is read in the background, so the constructor loads
 * scene 1 and then runs frames through UntilBuilt; nodes that come from the list can be looked up
 * only after that. Tests click by invoking button events or hotspot handlers, let simulated time
 * pass with Seconds, and read the nodes back. The last test builds a second world over a damaged
 * copy of the list.
 */
using System.Diagnostics;
using System.Numerics;
using GazeInput;
using Lectern.Content;
using Lectern.Flow;
using Lectern.Runtime;
using Lectern.Tests.Support;
using Lectern.Tests.Tools;

namespace Lectern.Tests.Scenes;

/// <summary>The shipped Sanctuary's two areas and the furniture its product list builds, run headless.</summary>
public sealed class SanctuaryAreaTests : IDisposable
{
    /// <summary>
    /// Each test has its own data folder, so settings saved by one cannot reach another; Dispose
    /// removes it.
    /// </summary>
    readonly string _data = Scratch.Folder("lectern-areas-");
    readonly World _world;
    readonly Scene _scene;

    public SanctuaryAreaTests()
    {
        _world = ShippedWorld.Create(_data);
        _scene = _world.LoadSceneNow(1);
        UntilBuilt(_world);
    }

    /// <summary>Runs frames until the scene's factory has built its list (it is read in the background).</summary>
    static Vantor_FactoryBase UntilBuilt(World world)
    {
        var factory = world.Scene.FindFirst<Vantor_FactoryBase>()!;
        // Real time is measured because the background read does not follow simulated time: frames
        // of 0.02 s can pass far faster than the file is read.
        var clock = Stopwatch.StartNew();
        // One frame runs before the flag is first read, so a factory that has not yet begun is not
        // taken for one that has finished.
        world.Frame(0.02f);
        while (factory.Manufacturing && clock.Elapsed < TimeSpan.FromSeconds(20)) world.Frame(0.02f);
        Assert.False(factory.Manufacturing, "the product list was not built");
        return factory;
    }

    public void Dispose()
    {
        // The world goes first, so that it is no longer using the data folder when the folder is
        // deleted.
        _world.Dispose();
        Directory.Delete(_data, true);
    }

    Node At(string path) => _scene.FindByPath(path) ?? throw new InvalidOperationException($"no node at {path}");

    /// <summary>
    /// Turns seconds into whole 0.02 s frames, 1.1 s into 55. Rounding matters because the float
    /// quotient may fall just under a whole number, and truncating would lose a frame.
    /// </summary>
    void Seconds(float s) => _world.Run((int)MathF.Round(s / 0.02f), 0.02f);

    [Fact]
    public void The_garden_starts_active_and_the_shore_s_authored_pad_starts_off()
    {
        Assert.True(At("Garden/TeleportToShore").Get<BoxCollider>()!.Enabled);
        Assert.True(At("Garden/PortalToOverlook").Get<BoxCollider>()!.Enabled);
        Assert.False(At("Shore/TeleportToGarden").Get<BoxCollider>()!.Enabled);
        Assert.Equal(At("Shore/TeleportToGarden").Get<BoxCollider>(), Assert.Single(At("Shore").Get<AreaManager>()!.__colliders));
        Assert.Single(_world.Scene.Roots, r => r.Name == "PlayerCameraRigs");
        // The list has no heading row: the number of products built must equal the number of lines
        // in the file. Written as an absence so that it covers each factory in the scene.
        Assert.DoesNotContain(_world.Scene.FindAll<Vantor_FactoryBase>(), f => f.ProductsBuilt != File.ReadAllLines(Path.Combine(BuiltDatabases.ProgramAssets, "Sanctuary.csv")).Length);
    }

    [Fact]
    public void The_pads_take_the_reader_to_the_shore_and_back_switching_the_areas()
    {
        var rig = At("PlayerCameraRigs");
        At("Garden/TeleportToShore").Get<Button>()!.onClick.Invoke();
        Seconds(1.1f);
        Assert.Equal(At("Shore/ShoreLanding/ShoreArrival").Transform.Position, rig.Transform.Position);
        Assert.False(At("Garden/TeleportToShore").Get<BoxCollider>()!.Enabled);
        Assert.True(At("Shore/TeleportToGarden").Get<BoxCollider>()!.Enabled);
        // Arriving plays the shore's animations, so its sign fades in.
        Seconds(2f);
        Assert.True(At("Shore/TeleportToGarden/Sign").Get<CanvasGroup>()!.alpha > 0.9f);

        At("Shore/TeleportToGarden").Get<Button>()!.onClick.Invoke();
        Seconds(1.1f);
        // The way back leaves the rig at the origin, unturned, which is the garden's reading spot.
        Assert.Equal(Vector3.Zero, rig.Transform.Position);
        Assert.Equal(Quaternion.Identity, rig.Transform.WorldRotation);
        Assert.True(At("Garden/TeleportToShore").Get<BoxCollider>()!.Enabled);
    }

    [Fact]
    public void A_lantern_switch_lights_its_area_s_lanterns_and_puts_them_out_and_the_bell_rings()
    {
        var flames = At("Garden/GardenLights").Subtree().Where(n => n.Name == "Flame").ToList();
        Assert.Equal(3, flames.Count);
        Assert.All(flames, f => Assert.False(f.ActiveSelf));
        // The node name alone does not tell the areas apart, so the parent picks the garden's
        // switch.
        var garden = _scene.AllNodes().First(n => n.Name == "LanternSwitch" && n.Parent!.Name == "Garden").Get<Vantor_InteractiveHotspot>()!;
        garden.OnPointerClick();
        Assert.All(flames, f => Assert.True(f.ActiveSelf));
        Seconds(2.1f);
        garden.OnPointerClick();
        Assert.All(flames, f => Assert.False(f.ActiveSelf));
        // The shore's lanterns are their own.
        Assert.All(At("Shore/ShoreLights").Subtree().Where(n => n.Name == "Flame"), f => Assert.False(f.ActiveSelf));

        _scene.AllNodes().First(n => n.Name == "Bell").Get<Vantor_InteractiveHotspot>()!.OnPointerClick();
        // The click goes to the bell, but the sound comes from a separate node under Shore.
        var chime = At("Shore/ShoreChime").Get<AudioSource>()!;
        Assert.True(chime.isPlaying);
        Assert.Equal("Chime 79", chime.clip!.Name); // G5
    }

    [Fact]
    public void A_malformed_list_stops_at_its_bad_row_and_the_scene_goes_on()
    {
        var assets = Scratch.Folder("lectern-bad-list-");
        // The world is declared inside the block, so it is disposed before the finally clause
        // deletes the folder. That recursive delete removes the links themselves and leaves the
        // shipped assets they point to.
        try
        {
            foreach (var dir in new[] { "scenes", "resources", "images", "fonts" })
                Directory.CreateSymbolicLink(Path.Combine(assets, dir), Path.Combine(BuiltDatabases.ProgramAssets, dir));
            // The .csv files are left out of the linking: writing the damaged list through a link
            // would overwrite the shipped one.
            foreach (var db in Directory.GetFiles(BuiltDatabases.ProgramAssets).Where(f => !f.EndsWith(".csv", StringComparison.Ordinal)))
                File.CreateSymbolicLink(Path.Combine(assets, Path.GetFileName(db)), db);
            var rows = File.ReadAllLines(Path.Combine(BuiltDatabases.ProgramAssets, "Sanctuary.csv")).ToList();
            // Index 2 is the file's third line, which is why the log is expected to say
            // Sanctuary.csv:3.
            rows[2] = rows[2].Replace(",0,", ",zero,", StringComparison.Ordinal);
            File.WriteAllLines(Path.Combine(assets, "Sanctuary.csv"), rows);
            var sink = new MemorySink();
            using var world = new World(new WorldOptions { AssetDirectory = assets, DataDirectory = _data, LogSinks = [sink] });
            world.SceneSource = new SceneFileSource(assets);
            var scene = world.LoadSceneNow(1);
            var factory = UntilBuilt(world);

            // The two rows ahead of the bad one stay built; nothing after it is.
            Assert.Equal(2, factory.ProductsBuilt);
            Assert.Contains(sink.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("Sanctuary.csv:3: column", StringComparison.Ordinal)
                && l.Text.Contains("found \"zero\"", StringComparison.Ordinal));
            // The reader carries on: the pads still work.
            scene.FindByPath("Garden/TeleportToShore")!.Get<Button>()!.onClick.Invoke();
            world.Run(60, 0.02f);
            // With the list cut short the arrival point is still directly under Shore; after a
            // full build it is found under Shore/ShoreLanding.
            Assert.Equal(scene.FindByPath("Shore/ShoreArrival")!.Transform.Position, scene.FindByPath("PlayerCameraRigs")!.Transform.Position);
        }
        finally { Directory.Delete(assets, true); }
    }
}
