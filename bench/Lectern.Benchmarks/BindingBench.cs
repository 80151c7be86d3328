using BenchmarkDotNet.Attributes;
using Lectern.Runtime;
using Lectern.Tools;

namespace Lectern.Benchmarks;

/// <summary>
/// The reading scene built from its files (nodes, components, their fields, template copies), with each class's
/// fields, properties and hooks bound by the generated code, beside the same build with every class read by
/// reflection instead: each once with the bindings kept from the build before, and once with them made anew, as
/// the first build of a start makes them. The scene file and its templates are parsed once, before timing.
/// </summary>
[MemoryDiagnoser]
public class BindingBench
{
    const string Scene = "Sanctuary";
    SceneFileSource _source = null!;

    [GlobalSetup]
    public void Setup()
    {
        _source = new SceneFileSource(RepositoryRoot.Assets());
        int generated = Count(Generated()), reflected = Count(Reflected());
        // Both ways must build the same scene, or the comparison times different work.
        if (generated < 100 || generated != reflected)
            throw new InvalidOperationException($"the scene built {generated} components by generated code and {reflected} by reflection");
    }

    static int Count(Scene scene) => scene.AllNodes().Sum(n => n.Components.Count);

    [Benchmark(Baseline = true)]
    public Scene Reflected()
    {
        using (SceneTypes.ReflectionOnly()) return _source.Build(Scene, -1);
    }

    [Benchmark]
    public Scene ReflectedFirstTime()
    {
        SceneTypes.ForgetBindings();
        using (SceneTypes.ReflectionOnly()) return _source.Build(Scene, -1);
    }

    [Benchmark]
    public Scene Generated() => _source.Build(Scene, -1);

    [Benchmark]
    public Scene GeneratedFirstTime()
    {
        SceneTypes.ForgetBindings();
        return _source.Build(Scene, -1);
    }
}

/// <summary>
/// Which hooks each component class of the reading scene declares, as the frame loop asks before the first frame:
/// made from the generated code, beside reading every class by reflection, each anew, as a start does.
/// </summary>
[MemoryDiagnoser]
public class HookBindingBench
{
    Type[] _classes = null!;

    [GlobalSetup]
    public void Setup() =>
        _classes = new SceneFileSource(RepositoryRoot.Assets()).Build("Sanctuary", -1).AllNodes()
            .SelectMany(n => n.Components).Select(c => c.GetType()).Distinct().ToArray();

    [Benchmark(Baseline = true)]
    public int ReflectedFirstTime()
    {
        SceneTypes.ForgetBindings();
        int declared = 0;
        using (SceneTypes.ReflectionOnly())
            foreach (var t in _classes) declared += (int)SceneTypes.HooksOf(t);
        return declared;
    }

    [Benchmark]
    public int GeneratedFirstTime()
    {
        SceneTypes.ForgetBindings();
        int declared = 0;
        foreach (var t in _classes) declared += (int)SceneTypes.HooksOf(t);
        return declared;
    }
}
