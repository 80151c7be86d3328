/*
 * Setup builds one world of 40 button boxes and 10 prop boxes and aims a ray at one of the
 * buttons. Both benchmarks cast that same ray, one at the button's own collider and one through
 * the world's physics, and no frame is run between casts. Each returns its hit result, so the cast
 * cannot be optimised away.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Lectern.Runtime;

namespace Lectern.Benchmarks;

/// <summary>
/// A scene ray cast over about fifty colliders (a reading room: panels, buttons, furniture) against the cost of
/// testing one box, which is the floor any scene cast is made of.
/// </summary>
[MemoryDiagnoser]
public class RaycastBench
{
    World _runtime = null!;
    BoxCollider _single = null!;
    Ray _ray;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new World(new WorldOptions { DataDirectory = null, AssetDirectory = Path.GetTempPath(), RandomSeed = 1 });
        var scene = _runtime.Show(new Scene("Bench"));
        var canvas = scene.CreateNode("Canvas");
        canvas.Transform.Position = new Vector3(0, 1.5f, 3);
        canvas.Transform.LocalScale = new Vector3(0.001f);
        for (int i = 0; i < 40; i++)
        {
            var button = scene.CreateNode("Button" + i, canvas);
            button.Layer = Layers.UI;
            // Ten columns by four rows; under the canvas scale of 0.001, button 25 at local (100,
            // 0, 0) stands at world (0.1, 1.5, 3).
            button.Transform.LocalPosition = new Vector3(-900 + (i % 10) * 200, -400 + (i / 10) * 200, 0);
            button.Add<BoxCollider>().size = new Vector3(160, 80, 0);
        }
        for (int i = 0; i < 10; i++)
        {
            var prop = scene.CreateNode("Prop" + i);
            // Props stand at z 6 to 8, beyond the canvas at z 3.
            prop.Transform.Position = new Vector3(-5 + i, 0.5f, 6 + i % 3);
            prop.Transform.EulerAngles = new Vector3(0, i * 17, 0);
            prop.Add<BoxCollider>();
        }
        _single = canvas.Children[25].Get<BoxCollider>()!;
        // Needs the canvas already placed and scaled, since the direction comes from the button's
        // world position.
        _ray = new Ray(new Vector3(0, 1.5f, 0), Vector3.Normalize(_single.Transform.Position - new Vector3(0, 1.5f, 0)));
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark(Baseline = true)]
    public bool SingleBox() => _single.Raycast(_ray, float.PositiveInfinity, out _);

    [Benchmark]
    public bool SceneOfFifty() => _runtime.Physics.Raycast(_ray, out _);
}
