using Lectern.Runtime;

namespace Lectern.Scripting;

/// <summary>A marker authors may place beside an input manager; it has no fields and does nothing.</summary>
public sealed class Kestrel_Toggle_InputManager : Component;
