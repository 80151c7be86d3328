using Lectern.Runtime;

namespace Lectern.Device;

/// <summary>Holds the switch every car reads: while it is on, cars burn out when their time comes.</summary>
public sealed class RandomDestroy : Component
{
    /// <summary>One switch for all cars of a runtime, kept across its scene loads, so runtimes side by side stay apart.</summary>
    public sealed class Switch { public bool canDestroy; }

    /// <summary>The switch of <paramref name="runtime"/>.</summary>
    public static Switch Of(Services runtime) => runtime.Shared<Switch>();

    public void Change(bool on) => Of(Services).canDestroy = on;
}
