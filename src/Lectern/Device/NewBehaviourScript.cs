using Lectern.Runtime;

namespace Lectern.Device;

/// <summary>A placeholder the sample scene carries; it does nothing.</summary>
public sealed class NewBehaviourScript : Component;
