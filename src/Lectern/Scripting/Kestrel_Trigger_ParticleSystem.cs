using Lectern.Runtime;

namespace Lectern.Scripting;

/// <summary>What a particle trigger does to its particle system.</summary>
public enum PlayMode
{
    Play = 0,
    Stop = 1,
}

/// <summary>A trigger that plays, or stops, one particle system.</summary>
public sealed class Kestrel_Trigger_ParticleSystem : Kestrel_Trigger
{
    public ParticleSystem? Particles;
    public PlayMode Mode = PlayMode.Play;

    public override void Kestrel_Object_Trigger(IReadOnlyList<object?> parameters)
    {
        Kestrel_State = Kestrel_Object_State.Triggered;
        if (Mode == PlayMode.Play) Particles?.Play();
        else Particles?.Stop();
    }
}
