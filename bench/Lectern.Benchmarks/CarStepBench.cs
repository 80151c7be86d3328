using System.Numerics;
using BenchmarkDotNet.Attributes;
using Lectern.Device;
using Lectern.Runtime;
using Lectern.Tools;

namespace Lectern.Benchmarks;

/// <summary>
/// Fifty cars driving about the sample town's roads on its navigation mesh, one physics step (a frame of 0.02 s)
/// at a time, beside the same step of an empty scene. Their routes are planned as they go, so the measurement
/// includes the searches for new destinations.
/// </summary>
[MemoryDiagnoser]
public class CarStepBench
{
    const int Cars = 50, Cells = 26, Period = 6;
    const float Cell = 2f, Step = 0.02f;

    World _town = null!, _empty = null!;

    [GlobalSetup]
    public void Setup()
    {
        var assets = RepositoryRoot.Assets();
        _empty = new World(new WorldOptions { AssetDirectory = assets, DataDirectory = null, RandomSeed = 1 });
        _empty.Show(new Scene("Empty"));
        _empty.Run(10, Step);

        _town = new World(new WorldOptions { AssetDirectory = assets, DataDirectory = null, RandomSeed = 1 });
        var scene = new Scene("Town");
        var mesh = scene.CreateNode("Roads").Add<NavigationMesh>();
        mesh.origin = new Vector3(-26, 0, -8);
        mesh.cellSize = Cell;
        mesh.rows = Town();
        var roadCells = Enumerable.Range(0, Cells * Cells).Where(i => Road(i % Cells) || Road(i / Cells)).ToList();
        for (int i = 0; i < Cars; i++)
        {
            var car = scene.CreateNode("Car" + i);
            int cell = roadCells[i * roadCells.Count / Cars];
            car.Transform.Position = mesh.origin + new Vector3((cell % Cells + 0.5f) * Cell, 0, (cell / Cells + 0.5f) * Cell);
            car.Add<CarAI>();
            var agent = car.Get<NavigationAgent>()!;
            agent.speed = 6;
            agent.acceleration = 10;
            agent.radius = 0.9f;
        }
        _town.Show(scene);
        // Under way, past the first routes.
        _town.Run(100, Step);
    }

    static bool Road(int i) => i % Period < 2;

    static List<string> Town() => Enumerable.Range(0, Cells)
        .Select(r => new string(Enumerable.Range(0, Cells).Select(x => Road(Cells - 1 - r) || Road(x) ? '.' : '#').ToArray()))
        .ToList();

    [Benchmark(Baseline = true)]
    public void EmptyStep() => _empty.Frame(Step);

    [Benchmark]
    public void FiftyCarsStep() => _town.Frame(Step);

    [GlobalCleanup]
    public void Cleanup()
    {
        _town.Dispose();
        _empty.Dispose();
    }
}
