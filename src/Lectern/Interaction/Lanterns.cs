using Lectern.Runtime;

namespace Lectern.Interaction;

/// <summary>
/// Lights and puts out every lantern below its node: a lantern's flame is a child node named <see cref="flameName"/>,
/// shown while lit. A hotspot toggles a group by sending <see cref="LightUp"/> and <see cref="PutOut"/>.
/// </summary>
public sealed class Lanterns : Component
{
    public string flameName = "Flame";
    /// <summary>Whether the lanterns are lit.</summary>
    [State] public bool lit;

    public void LightUp(string payload) => Set(true);

    public void PutOut(string payload) => Set(false);

    public void Toggle() => Set(!lit);

    void Set(bool on)
    {
        lit = on;
        // Lanterns are built into the group by the factory after the scene starts, so they are looked up each time.
        foreach (var n in Node.Subtree())
            if (n.Name == flameName) n.SetActive(on);
    }
}
