using Lectern.Runtime;

namespace Lectern.Scripting;

/// <summary>One object a firing mechanism has launched, and when it goes back to its pool.</summary>
public sealed class Kestrel_FiredItem
{
    public Kestrel_Object? Object;
    /// <summary>Seconds the object stays out.</summary>
    public float Lifetime;
    /// <summary>Time since level load when the record was made.</summary>
    public float StartTime;
    /// <summary>Kept for authors; nothing calls it.</summary>
    public Action OnComplete = () => { };

    public Kestrel_FiredItem() { }

    /// <param name="clock">The clock of the runtime the object is fired in: its age is counted in that runtime's time.</param>
    public Kestrel_FiredItem(Kestrel_Object sobject, float lifetime, Action onComplete, Clock clock)
    {
        Object = sobject;
        Lifetime = lifetime;
        OnComplete = onComplete;
        StartTime = clock.SinceLevelLoad;
    }

    /// <summary>True once the object's age on <paramref name="clock"/> is strictly more than its lifetime.</summary>
    public bool ShouldBeReturned(Clock clock) => clock.SinceLevelLoad > StartTime + Lifetime;
}
