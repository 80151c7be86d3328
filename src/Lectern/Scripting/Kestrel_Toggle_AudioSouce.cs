using Lectern.Runtime;

namespace Lectern.Scripting;

/// <summary>A toggle that plays its audio source when on and stops it when off.</summary>
public sealed class Kestrel_Toggle_AudioSouce : Kestrel_Toggle
{
    /// <summary>Left empty, the audio source on this node.</summary>
    public AudioSource? Audio;

    protected override void OnCreated() => Audio ??= Node.Get<AudioSource>();

    public override void Kestrel_Object_ToggleOn(IReadOnlyList<object?> parameters)
    {
        base.Kestrel_Object_ToggleOn(parameters);
        Audio?.Play();
    }

    public override void Kestrel_Object_ToggleOff(IReadOnlyList<object?> parameters)
    {
        base.Kestrel_Object_ToggleOff(parameters);
        Audio?.Stop();
    }
}
