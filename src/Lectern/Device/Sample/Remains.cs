using Lectern.Runtime;

namespace Lectern.Device;

/// <summary>What burnt things leave behind.</summary>
static class Remains
{
    /// <summary>Puts a copy of <paramref name="template"/> where <paramref name="node"/> stands, turned as it is, and removes the node.</summary>
    public static void Replace(Node node, string template)
    {
        if (node.Scene?.Services?.Find<World>()?.Instantiate(template) is { } remains)
        {
            remains.Transform.Position = node.Transform.Position;
            remains.Transform.WorldRotation = node.Transform.WorldRotation;
        }
        node.Destroy();
    }
}
