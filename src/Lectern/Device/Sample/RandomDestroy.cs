using System.Runtime.CompilerServices;
using Lectern.Runtime;

namespace Lectern.Device;

/// <summary>Holds the switch every car reads: while it is on, cars burn out when their time comes.</summary>
public sealed class RandomDestroy : Component
{
    // One switch for all cars of a runtime, kept across its scene loads, so tests in parallel runtimes stay apart.
    static readonly ConditionalWeakTable<World, StrongBox<bool>> Switches = new();

    public static bool canDestroy
    {
        get => Switches.GetOrCreateValue(World.Current).Value;
        set => Switches.GetOrCreateValue(World.Current).Value = value;
    }

    public void Change(bool on) => canDestroy = on;
}
