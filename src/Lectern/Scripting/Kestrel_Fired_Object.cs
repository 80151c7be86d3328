using System.Numerics;
using Lectern.Runtime;

namespace Lectern.Scripting;

/// <summary>
/// A trigger on a rigid body that a firing mechanism launches. Triggered with a view direction and a launcher
/// velocity, it schedules launcher velocity + view × <see cref="AdditionalVelocity"/>, its length clamped to
/// [<see cref="MinVelocity"/>, <see cref="MaxVelocity"/>], and adds it to the body at the next physics step. Enable
/// and disable start and stop its particles. Reset stops the body, so a relaunched object starts from rest.
/// </summary>
public sealed class Kestrel_Fired_Object : Kestrel_Trigger
{
    /// <summary>Vectors shorter than this count as zero.</summary>
    public const float ZeroLength = 0.00001f;
    static readonly Vector3 DefaultDirection = new(0, 0, 1);

    /// <summary>Left empty, the rigid body on this node.</summary>
    public RigidBody? RigidBody;
    public float MinVelocity;
    public float MaxVelocity;
    /// <summary>The boost along the view direction.</summary>
    public float AdditionalVelocity;
    /// <summary>Left empty, the particle system on this node, if any.</summary>
    public ParticleSystem? ParticleSystem;

    /// <summary>The velocity change waiting for the next physics step.</summary>
    internal Vector3 _scheduleVelocityAdd;

    RigidBody? Body => RigidBody ??= Node.Get<RigidBody>();

    protected override void BeforeFirstFrame()
    {
        RigidBody ??= Node.Get<RigidBody>();
        ParticleSystem ??= Node.Get<ParticleSystem>();
        if (RigidBody != null) RigidBody.velocity = Vector3.Zero;
    }

    /// <summary>For scene content: triggers with the direction alone, which logs it and launches nothing.</summary>
    public void Fire(Vector3 direction) => Kestrel_Object_Trigger([direction]);

    public override void Kestrel_Object_Trigger(IReadOnlyList<object?> parameters)
    {
        Log.Info(Node.Name + " Kestrel_Object_Trigger Kestrel_Fired_Object", Node);
        int count = parameters?.Count ?? 0;
        var direction = DefaultDirection;
        if (count >= 1 && parameters![0] is Vector3 d)
        {
            direction = d;
            Log.Info("Direction: " + TextForm.Of(d));
        }
        if (count >= 2 && parameters![1] is Vector3 velocity)
        {
            Log.Info("Velocity: " + TextForm.Of(velocity));
            _scheduleVelocityAdd = Launch(velocity, direction);
        }
        Kestrel_State = Kestrel_Object_State.Triggered;
    }

    /// <summary>
    /// The launch: both bounds are tested against the length before either scaling, so a minimum above the maximum
    /// applies both in turn. A zero launch is never scaled.
    /// </summary>
    internal Vector3 Launch(Vector3 velocity, Vector3 direction)
    {
        var s = velocity + Unit(direction) * AdditionalVelocity;
        float m = s.Length();
        if (m <= 0) return s;
        if (m < MinVelocity) s *= MinVelocity / m;
        if (m > MaxVelocity) s *= MaxVelocity / m;
        return s;
    }

    static Vector3 Unit(Vector3 v)
    {
        float length = v.Length();
        return length <= ZeroLength ? Vector3.Zero : v / length;
    }

    public override void Kestrel_Object_Enable(IReadOnlyList<object?> parameters)
    {
        Log.Info(Node.Name + " Kestrel_Object_Enable Kestrel_Fired_Object", Node);
        // A pool may release the object before its first frame; its particles still start with it.
        ParticleSystem ??= Node.Get<ParticleSystem>();
        ParticleSystem?.Play();
        base.Kestrel_Object_Enable([]);
    }

    public override void Kestrel_Object_Disable(IReadOnlyList<object?> parameters)
    {
        ParticleSystem?.Stop();
        DisableAsObject();
    }

    /// <summary>Stops the body; a pending launch stays and is applied once the object is active again.</summary>
    public override void Kestrel_Object_ResetState(IReadOnlyList<object?> parameters)
    {
        if (Body is { } body) body.velocity = Vector3.Zero;
        Kestrel_State = Kestrel_Object_State.Init;
    }

    protected override void EveryPhysicsStep()
    {
        if (_scheduleVelocityAdd.Length() >= ZeroLength && Body is { } body)
        {
            Log.Info("RigidBody Velocity: " + TextForm.Of(body.velocity) + " " + TextForm.Of(_scheduleVelocityAdd));
            body.velocity += _scheduleVelocityAdd;
        }
        _scheduleVelocityAdd = Vector3.Zero;
    }
}
