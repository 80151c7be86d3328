/*
 * Setup builds two worlds with the same options and seed, one empty and one with five belts, and
 * runs both for ten physics steps. Each benchmark then advances its own world by one more step per
 * call. Neither world is rebuilt between calls, so the belts carry their state from one measured
 * step to the next.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Lectern.Runtime;
using Lectern.Scripting;

namespace Lectern.Benchmarks;

/// <summary>
/// One frame holding one physics step with 500 pooled objects riding five conveyors (and recycling as they finish),
/// beside the same frame of an empty scene: the difference is what the belts cost a physics step.
/// </summary>
[MemoryDiagnoser]
public class ConveyorStepBench
{
    const int Belts = 5, PerBelt = 100, Spare = 50;

    World _belts = null!, _empty = null!;

    [GlobalSetup]
    public void Setup()
    {
        _empty = new World(new WorldOptions { DataDirectory = null, RandomSeed = 1 });
        _empty.Show(new Scene("Empty"));
        _empty.Run(10, Clock.PhysicsStep);

        _belts = new World(new WorldOptions { DataDirectory = null, RandomSeed = 1 });
        var scene = new Scene("Belts");
        var sky = scene.CreateNode("Sky");
        var cube = Primitives.Get("Cube");
        for (int b = 0; b < Belts; b++)
        {
            var pool = scene.CreateNode("Pool" + b, sky).Add<Kestrel_ObjectPool>();
            pool.Strategy = Kestrel_ObjectPool_Strategy.Sequential;
            var belt = scene.CreateNode("Belt" + b, sky).Add<Kestrel_ObjectConveyor>();
            belt.ObjectPool = pool;
            belt.ConveyorSpeed = new Vector3(1, 0, 0);
            belt.ConveyorDistanceLifetime = 10;
            belt.Conveyor_SpawnPoint = scene.CreateNode("Spawn" + b, sky).Transform;
            // Each belt gets 150 nodes: the first 100 start on the belt and in the outside pool,
            // the last 50 wait in the inside pool.
            for (int i = 0; i < PerBelt + Spare; i++)
            {
                var node = scene.CreateNode($"Cloud{b}.{i}", sky);
                node.Add<MeshRenderer>().mesh = cube;
                var o = node.Add<Kestrel_Object>();
                if (i >= PerBelt) { pool.ObjectPool_InsidePool.Add(o); continue; }
                pool.ObjectPool_OutsidePool.Add(o);
                // Spread along the belt, so some finish in most steps.
                var item = new Kestrel_ConveyorItem(o, belt.ConveyorDistanceLifetime) { DistanceMoved = 10f * i / PerBelt };
                // The node must stand where its item says it is: i = 25 gives 10 * 25 / 100 = 2.5
                // along x, the belt's direction, and i = 99 gives 9.9, just short of the lifetime.
                // The 10f repeats ConveyorDistanceLifetime, so change both together.
                node.Transform.Position = new Vector3(item.DistanceMoved, 20 + b, 0);
                belt.ConveyorItems.Add(item);
            }
        }
        _belts.Show(scene);
        _belts.Run(10, Clock.PhysicsStep);
        // After the warm-up all 500 objects must still be riding; a lower count would measure a
        // lighter load, so setup fails instead.
        int onBelts = scene.FindAll<Kestrel_ObjectConveyor>().Sum(c => c.ConveyorItems.Count);
        if (onBelts != Belts * PerBelt) throw new InvalidOperationException($"{onBelts} objects on the belts, expected {Belts * PerBelt}");
    }

    [Benchmark(Baseline = true)]
    public void EmptyStep() => _empty.Frame(Clock.PhysicsStep);

    [Benchmark]
    public void FiveHundredOnConveyors() => _belts.Frame(Clock.PhysicsStep);

    [GlobalCleanup]
    public void Cleanup()
    {
        _belts.Dispose();
        _empty.Dispose();
    }
}
