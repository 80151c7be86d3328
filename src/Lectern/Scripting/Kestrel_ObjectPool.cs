using System.Numerics;
using Lectern.Runtime;

namespace Lectern.Scripting;

/// <summary>How a pool picks the object it releases, and what becomes of the one released before.</summary>
public enum Kestrel_ObjectPool_Strategy
{
    /// <summary>A random inside object; the previous release stays out.</summary>
    Random = 0,
    /// <summary>The first inside object; the previous release stays out.</summary>
    Sequential = 1,
    /// <summary>The first inside object; the previous release is returned, so releases alone keep one object out.</summary>
    OneInOneOut = 2,
    /// <summary>As <see cref="OneInOneOut"/>, but a returned object leaves the pool for good.</summary>
    SingleWithdrawel = 3,
}

/// <summary>
/// A fixed set of authored scripted objects, recycled: nothing is created or destroyed while the scene runs.
/// Releasing an object moves it from the inside list to the outside list and enables it; returning it moves it back
/// (to the end of the inside list, unless the pool withdraws for good) and resets and disables it.
/// </summary>
public sealed class Kestrel_ObjectPool : Kestrel_Trigger
{
    /// <summary>A requested index that leaves the choice to the strategy.</summary>
    public const int AnyIndex = -1;

    public Kestrel_ObjectPool_Strategy Strategy = Kestrel_ObjectPool_Strategy.Random;
    /// <summary>The available objects, in order.</summary>
    public List<Kestrel_Object> ObjectPool_InsidePool = new();
    /// <summary>The objects in use.</summary>
    public List<Kestrel_Object> ObjectPool_OutsidePool = new();

    /// <summary>The last object released under <c>OneInOneOut</c> or <c>SingleWithdrawel</c>.</summary>
    internal Kestrel_Object? _lastOut;

    /// <summary>A uniform draw from [0, 1], both ends included; tests pin it.</summary>
    internal Func<float> Draw;

    public Kestrel_ObjectPool() => Draw = () => Clock.Random.Value;

    /// <summary>Inside objects start disabled and outside objects enabled, in list order.</summary>
    protected override void OnCreated()
    {
        foreach (var o in ObjectPool_InsidePool.ToArray()) o?.Kestrel_Object_Disable([]);
        foreach (var o in ObjectPool_OutsidePool.ToArray()) o?.Kestrel_Object_Enable([]);
    }

    /// <summary>State <c>Triggered</c>, then one release; the object stays where it is.</summary>
    public override void Kestrel_Object_Trigger(IReadOnlyList<object?> parameters)
    {
        Kestrel_State = Kestrel_Object_State.Triggered;
        Release_New_Object(AnyIndex);
    }

    /// <summary>
    /// Releases an object by the strategy, or none when the pool is empty. A <paramref name="specific_index"/> of 0
    /// or more asks for that inside slot instead (none when there is no such slot).
    /// </summary>
    public Kestrel_Object? Release_New_Object(int specific_index)
    {
        int n = ObjectPool_InsidePool.Count;
        int index = specific_index >= 0 ? specific_index : ChooseIndex(n);
        if (index >= n) return null;

        var o = ObjectPool_InsidePool[index];
        ObjectPool_InsidePool.RemoveAt(index);
        ObjectPool_OutsidePool.Add(o);
        o?.Kestrel_Object_Enable([]);
        if (Strategy is Kestrel_ObjectPool_Strategy.OneInOneOut or Kestrel_ObjectPool_Strategy.SingleWithdrawel)
        {
            if (_lastOut != null) Return_Object(_lastOut);
            _lastOut = o;
        }
        return o;
    }

    /// <summary>Releases as above, then moves the released object, already enabled where it was, to <paramref name="Position"/>.</summary>
    public Kestrel_Object? Release_New_Object(Vector3 Position, int specific_index)
    {
        var o = Release_New_Object(specific_index);
        if (o != null) o.Transform.Position = Position;
        return o;
    }

    /// <summary>Takes an object back and resets and disables it, also one the pool was not holding out.</summary>
    public void Return_Object(Kestrel_Object sobject)
    {
        if (ObjectPool_OutsidePool.Remove(sobject) && Strategy != Kestrel_ObjectPool_Strategy.SingleWithdrawel)
            ObjectPool_InsidePool.Add(sobject);
        sobject.Kestrel_Object_ResetState([]);
        sobject.Kestrel_Object_Disable([]);
    }

    int ChooseIndex(int n)
    {
        if (Strategy != Kestrel_ObjectPool_Strategy.Random) return 0;
        // A draw of exactly 1 would name the slot past the end; it takes the first one instead.
        int index = (int)MathF.Floor(Draw() * n);
        return index == n ? 0 : index;
    }
}
