using Lectern.Runtime;

namespace Lectern.Interaction;

/// <summary>Supplies the cursor image of the interactive item on the same node.</summary>
public sealed class AddVRCrossHair : Component
{
    public Sprite? crossHair;
}
