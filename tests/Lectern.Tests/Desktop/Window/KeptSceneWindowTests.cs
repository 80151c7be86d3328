using System.Numerics;
using Lectern.Desktop.Window;
using Lectern.Runtime;
using Lectern.Tests.Support;
using static Lectern.Tests.Desktop.Window.Screenshots;

namespace Lectern.Tests.Desktop.Window;

/// <summary>The window shows the kept 3-D pass only where drawing it afresh would give the very same pixels.</summary>
[Collection(InProcessRaylib.Name)]
public sealed class KeptSceneWindowTests
{
    /// <summary>Runs steps on the scene before given frames, and takes a screenshot after them.</summary>
    sealed class Steps(RaylibFrontEnd inner, string dir, Dictionary<int, Action<Scene>> before) : Lectern.Desktop.IFrontEnd
    {
        int _frame;
        public readonly Dictionary<int, (string Png, long Drawn)> Shots = new();
        public bool ShouldClose => inner.ShouldClose;
        public float FrameTime => inner.FrameTime;
        public void Poll(Lectern.Desktop.Input.DeviceState device) => inner.Poll(device);
        public void Draw(World runtime)
        {
            _frame++;
            if (!before.TryGetValue(_frame, out var step)) { inner.Draw(runtime); return; }
            step(runtime.Scene);
            inner.Draw(runtime);
            var png = Path.Combine(dir, $"frame{_frame}.png");
            inner.Capture(png);
            Shots[_frame] = (png, inner.ScenesDrawn);
        }
        public void Capture(string path) => inner.Capture(path);
        public void UpdateAudio(Scene scene) => inner.UpdateAudio(scene);
        public void Dispose() => inner.Dispose();
    }

    static MeshRenderer Box(Scene scene) => scene.Gather<MeshRenderer>().Single(r => r.Node.Name == "Box");

    [WindowFact]
    public void A_still_frame_is_shown_again_and_a_moved_or_recoloured_mesh_is_drawn_exactly_as_afresh()
    {
        // At full resolution what moves is drawn over the window; at half, over a copy of the kept scene.
        foreach (var scale in new[] { 1f, 0.5f })
            StillMovedAndRecoloured(scale);
    }

    static void StillMovedAndRecoloured(float scale)
    {
        using var run = new ProgramRun();
        Directory.CreateDirectory(Path.Combine(run.Dir, "data"));
        var steps = new Dictionary<int, Action<Scene>>
        {
            // A box and a sky around the room; the fade in is over by frame 30.
            [1] = s =>
            {
                var box = s.CreateNode("Box").Add<MeshRenderer>();
                box.mesh = Primitives.Get(Primitives.Cube);
                box.Transform.Position = new Vector3(-0.9f, 1.2f, 2f);
                box.Transform.LocalScale = new Vector3(0.4f);
                box.material = new Material { color = new Color(0.8f, 0.2f, 0.1f) };
                var dome = s.CreateNode("SkyDome").Add<MeshRenderer>();
                dome.mesh = Primitives.Get(Primitives.SkyDome);
                dome.Node.Add<Sky>();
                Camera.MainOf(s)!.resolutionScale = scale;
            },
            [40] = _ => { },
            [41] = _ => { },
            [42] = s => Box(s).Transform.Position += new Vector3(0.3f, 0, 0),
            [43] = s => Box(s).Transform.Position -= new Vector3(0.3f, 0, 0),
            [44] = s => Box(s).material.color = new Color(0.1f, 0.7f, 0.2f),
            [45] = s => Box(s).material.color = new Color(0.8f, 0.2f, 0.1f),
            // A see-through blue pane between the eye and the middle of the panel.
            [46] = s =>
            {
                var pane = s.CreateNode("Pane").Add<MeshRenderer>();
                pane.mesh = Primitives.Get(Primitives.Cube);
                pane.Transform.Position = new Vector3(0, 1.6f, 1.5f);
                pane.Transform.LocalScale = new Vector3(0.3f, 0.3f, 0.01f);
                pane.material = new Material { color = new Color(0, 0, 1, 0.5f), unlit = true };
            },
        };
        Steps? window = null;
        int code = run.Run("--scene Room --width 480 --height 270 --frames 47",
            frontEnd: o => window = new Steps(new RaylibFrontEnd(o), run.Dir, steps));
        Assert.True(code == 0, run.Err);
        var shots = window!.Shots;
        var at = shots.ToDictionary(s => s.Key, s => Read(s.Value.Png).pixels);

        // Nothing changed: the scene is not drawn again, and the frame is the same.
        Assert.Equal(shots[40].Drawn, shots[41].Drawn);
        Assert.Equal(at[40], at[41]);
        // Moved, and moved back over the scene kept without it: as drawn before.
        Assert.True(shots[42].Drawn > shots[41].Drawn);
        Assert.NotEqual(at[40], at[42]);
        Assert.Equal(at[40], at[43]);
        Assert.NotEqual(at[40], at[44]);
        Assert.Equal(at[40], at[45]);
        // The panel behind it shows through the pane: half its cream, not half the sky's blue-grey. (The lower
        // resolution draws see-through meshes with the scene, before the panels.)
        if (scale < 1f) return;
        var through = At(Read(shots[46].Png), 0.5f, 0.5f);
        Assert.True(through.R > 100 && through.B > through.R, $"the panel through the pane is {through}");
    }
}
