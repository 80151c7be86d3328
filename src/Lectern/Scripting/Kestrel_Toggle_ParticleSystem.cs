using Lectern.Runtime;

namespace Lectern.Scripting;

/// <summary>A toggle that plays its particle system when on and stops it when off; without one it only logs.</summary>
public sealed class Kestrel_Toggle_ParticleSystem : Kestrel_Toggle
{
    /// <summary>Left empty, the particle system on this node, if any.</summary>
    public ParticleSystem? Particles;

    protected override void OnCreated() => Particles ??= Node.Get<ParticleSystem>();

    public override void Kestrel_Object_ToggleOn(IReadOnlyList<object?> parameters)
    {
        Log.Info(Node.Name + " Kestrel_Object_ToggleOn ");
        base.Kestrel_Object_ToggleOn(parameters);
        Particles?.Play();
    }

    public override void Kestrel_Object_ToggleOff(IReadOnlyList<object?> parameters)
    {
        Log.Info(Node.Name + " Kestrel_Object_ToggleOff ");
        base.Kestrel_Object_ToggleOff(parameters);
        Particles?.Stop();
    }
}
