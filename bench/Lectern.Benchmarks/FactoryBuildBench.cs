using System.Globalization;
using System.Text;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Lectern.Content;
using Lectern.Runtime;
using Lectern.Tools;

namespace Lectern.Benchmarks;

/// <summary>
/// The content factory building 1,000 benches (the shipped "Products/Bench" template, four drawn parts each) from a
/// product list, beside a build from an empty list: from the factory's creation until its last product stands, list
/// read included. The difference is what the products cost.
/// </summary>
[Monitoring(warmupCount: 3, iterationCount: 20)]
[MemoryDiagnoser]
public class FactoryBuildBench
{
    const int Products = 1000;
    string _assets = null!;
    SceneFileSource _source = null!;

    [GlobalSetup]
    public void Setup()
    {
        _assets = Directory.CreateTempSubdirectory("lectern-bench-factory-").FullName;
        Directory.CreateSymbolicLink(Path.Combine(_assets, "resources"), Path.Combine(RepositoryRoot.Assets(), "resources"));
        var list = new StringBuilder();
        for (int i = 0; i < Products; i++)
            list.Append(CultureInfo.InvariantCulture, $"Bench,OBJECT3D,1,Furniture,{i % 40 * 2},0,{i / 40 * 2},0,{i * 7 % 360},0,1,1,1\n");
        File.WriteAllText(Path.Combine(_assets, "Thousand.csv"), list.ToString());
        File.WriteAllText(Path.Combine(_assets, "Nothing.csv"), "");
        _source = new SceneFileSource(_assets);
        if (Build("Thousand") != Products) throw new InvalidOperationException("the list did not build all its products");
    }

    int Build(string scene)
    {
        using var world = new World(new WorldOptions { AssetDirectory = _assets, DataDirectory = null, RandomSeed = 1 }) { SceneSource = _source };
        var s = new Scene(scene);
        s.CreateNode("Furniture");
        var factory = s.CreateNode("Factory").Add<Vantor_FactoryBase>();
        factory.Templates = [_source.FindTemplate("Products/Bench")];
        factory.DisableRenderers = false;
        world.Show(s);
        while (factory.Manufacturing) world.Frame(1f / 60f);
        return factory.ProductsBuilt;
    }

    [Benchmark(Baseline = true)]
    public int EmptyList() => Build("Nothing");

    [Benchmark]
    public int ThousandProducts() => Build("Thousand");

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_assets, recursive: true);
}
