using System.Numerics;

namespace Lectern.Runtime;

public enum Ease { Linear, OutExpo, InOutSine }

/// <summary>A number animated from one value to another over a time, driven by the frame loop.</summary>
public sealed class ValueTween
{
    public float From { get; init; }
    public float To { get; init; }
    public float Time { get; init; }
    public Ease Ease { get; init; } = Ease.OutExpo;
    public Node? Owner { get; init; }
    public Action<float>? OnUpdate { get; init; }
    public Action? OnComplete { get; init; }
    public float Elapsed { get; internal set; }
    public bool IsDone { get; internal set; }

    /// <summary>Stops the tween without its completion callback.</summary>
    public void Cancel() => IsDone = true;
}

/// <summary>The tweening service: starts value tweens that advance once a frame.</summary>
public static class Tweens
{
    /// <summary>Starts a tween owned by <paramref name="owner"/> (it ends when the node is destroyed).</summary>
    public static ValueTween Value(Node? owner, float from, float to, float time, Action<float>? onUpdate, Action? onComplete, Ease ease = Ease.OutExpo)
        => throw new NotImplementedException();

    /// <summary>
    /// Starts a tween from a parameter table: "from", "to", "time", and "onupdate" / "oncomplete" naming operations
    /// called as messages on <paramref name="owner"/> (the update operation receives the value).
    /// </summary>
    public static ValueTween ValueTo(Node owner, IReadOnlyDictionary<string, object> args) => throw new NotImplementedException();

    /// <summary>Evaluates an easing curve at t in 0..1.</summary>
    public static float Evaluate(Ease ease, float t) => throw new NotImplementedException();
}

/// <summary>Moves its node along authored waypoints over <see cref="duration"/> seconds, then raises <see cref="onComplete"/>.</summary>
public sealed class PathTween : Component
{
    public List<Vector3> waypoints = new();
    public float duration = 5f;
    public bool playOnStart;
    public bool orientToPath;
    public Ease ease = Ease.Linear;
    public ClickEvent onComplete = new();

    public bool IsPlaying { get; private set; }
    public void Play() => throw new NotImplementedException();
    public void Stop() => IsPlaying = false;
}
