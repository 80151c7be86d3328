using System.Globalization;

namespace Lectern.Runtime;

/// <summary>Easing curves. The numbers are stable: scene files may give an ease by number.</summary>
public enum Ease
{
    /// <summary>Even speed throughout.</summary>
    Linear,
    /// <summary>Fast at first, slowing sharply toward the end.</summary>
    OutExpo,
    /// <summary>Gently in and gently out, along a sine.</summary>
    InOutSine,
    /// <summary>Slow at first, speeding up (squared).</summary>
    InQuad,
    /// <summary>Fast at first, slowing down (squared).</summary>
    OutQuad,
    /// <summary>Speeding up to halfway, then slowing (squared).</summary>
    InOutQuad,
    /// <summary>Speeding up to halfway, then slowing (cubed).</summary>
    InOutCubic,
    /// <summary>Barely moving at first, then speeding up sharply.</summary>
    InExpo,
    /// <summary>Sharply in and sharply out, fastest at halfway.</summary>
    InOutExpo,
    /// <summary>Fast at first, slowing down (cubed).</summary>
    OutCubic,
}

/// <summary>A number animated from one value to another over a time, driven by the frame loop.</summary>
public sealed class ValueTween
{
    /// <summary>The value at the start.</summary>
    public float From { get; init; }
    /// <summary>The value at the end, given exactly on the last frame.</summary>
    public float To { get; init; }
    /// <summary>Seconds of game time it takes; 0 ends it on its first frame.</summary>
    public float Time { get; init; }
    /// <summary>The easing curve from <see cref="From"/> to <see cref="To"/>.</summary>
    public Ease Ease { get; init; } = Ease.OutExpo;
    /// <summary>The node it belongs to; the tween ends silently once that node is destroyed. Null for none.</summary>
    public Node? Owner { get; init; }
    /// <summary>Called every frame it advances, with the current value; null for none.</summary>
    public Action<float>? OnUpdate { get; init; }
    /// <summary>Called once after the last update, unless cancelled or its owner is destroyed; null for none.</summary>
    public Action? OnComplete { get; init; }
    /// <summary>Seconds of game time the tween has run.</summary>
    public float Elapsed { get; internal set; }
    /// <summary>Whether it has finished, been cancelled or lost its owner.</summary>
    public bool IsDone { get; internal set; }

    /// <summary>The frame the tween was started in; it first advances in the next frame.</summary>
    internal long StartFrame;
    internal double ElapsedExact;
    /// <summary>Where a failing callback is logged: the log of the runtime running the tween.</summary>
    internal Log Log { get; init; } = Log.Process;

    /// <summary>The value at the current elapsed time.</summary>
    public float Value => Elapsed >= Time ? To : From + (To - From) * Tweens.Evaluate(Ease, Time <= 0 ? 1 : Elapsed / Time);

    /// <summary>Stops the tween without its completion callback.</summary>
    public void Cancel() => IsDone = true;

    /// <summary>One frame of <paramref name="dt"/> seconds: the update gets the eased value, and on the last frame exactly <see cref="To"/> followed by the completion.</summary>
    internal void Advance(double dt)
    {
        if (IsDone) return;
        if (Owner is { IsDestroyed: true }) { IsDone = true; return; }
        ElapsedExact += dt;
        // Float sums of frame times fall a hair short of the total; a microsecond of slack ends the tween on time.
        bool last = ElapsedExact >= Time - 1e-6;
        Elapsed = last ? Time : (float)ElapsedExact;
        var value = last ? To : From + (To - From) * Tweens.Evaluate(Ease, Elapsed / Time);
        if (OnUpdate != null) Guard.Run(Log, Owner, () => OnUpdate(value));
        if (!last || IsDone) return;
        IsDone = true;
        if (Owner is { IsDestroyed: true }) return;
        if (OnComplete != null) Guard.Run(Log, Owner, OnComplete);
    }
}

/// <summary>
/// The tweening service. Each runtime keeps its running value tweens and advances them once a frame by the scaled
/// frame time, when the runtime raises <see cref="Services.LateFrame"/> (after every after-frame hook). A tween first
/// advances in the frame after the one that started it. A tween ends silently once its owner node is destroyed.
/// </summary>
public sealed class Tweens
{
    readonly List<ValueTween> _running = new();
    readonly Services _runtime;

    Tweens(Services runtime)
    {
        _runtime = runtime;
        runtime.LateFrame += Advance;
    }

    /// <summary>The tweens of <paramref name="runtime"/>.</summary>
    public static Tweens Of(Services runtime) => runtime.Shared(r => new Tweens(r));

    void Advance()
    {
        if (_running.Count == 0) return;
        double dt = _runtime.FrameTime * (double)_runtime.TimeScale;
        foreach (var t in _running.ToArray())
            if (t.StartFrame != _runtime.FrameCount) t.Advance(dt);
        _running.RemoveAll(t => t.IsDone);
    }

    /// <summary>Starts a tween owned by <paramref name="owner"/> (it ends when the node is destroyed).</summary>
    public ValueTween Value(Node? owner, float from, float to, float time, Action<float>? onUpdate, Action? onComplete, Ease ease = Ease.OutExpo)
    {
        var r = _runtime;
        var tween = new ValueTween
        {
            From = from,
            To = to,
            Time = Math.Max(0, time),
            Ease = ease,
            Owner = owner,
            OnUpdate = onUpdate,
            OnComplete = onComplete,
            Log = r.Log,
        };
        tween.StartFrame = r.FrameCount;
        _running.Add(tween);
        return tween;
    }

    /// <summary>
    /// Starts a tween from a parameter table: "from", "to", "time", and "onupdate" / "oncomplete" naming operations
    /// called as messages on <paramref name="owner"/> (the update operation receives the value); "easetype" is
    /// optional (an <see cref="Ease"/>, its name with or without an "ease" prefix, or its number). Keys ignore case.
    /// </summary>
    public ValueTween ValueTo(Node owner, IReadOnlyDictionary<string, object> args)
    {
        var table = new Dictionary<string, object>(StringComparer.OrdinalIgnoreCase);
        foreach (var (k, v) in args) table[k] = v;

        float Number(string key)
        {
            if (!table.TryGetValue(key, out var v) || v == null)
                throw new ArgumentException($"value tween on {owner.Name}: the parameter \"{key}\" is missing");
            try { return Convert.ToSingle(v, CultureInfo.InvariantCulture); }
            catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException)
            {
                throw new ArgumentException($"value tween on {owner.Name}: the parameter \"{key}\" is not a number: {v}", e);
            }
        }

        float from = Number("from"), to = Number("to"), time = Number("time");
        var ease = table.TryGetValue("easetype", out var e) && e != null ? ParseEase(e, owner) : Ease.OutExpo;
        string? update = table.TryGetValue("onupdate", out var u) ? u as string : null;
        string? complete = table.TryGetValue("oncomplete", out var c) ? c as string : null;
        return Value(owner, from, to, time,
            string.IsNullOrEmpty(update) ? null : v => owner.Message(update, v, requireReceiver: false),
            string.IsNullOrEmpty(complete) ? null : () => owner.Message(complete, null, requireReceiver: false),
            ease);
    }

    static Ease ParseEase(object value, Node owner)
    {
        switch (value)
        {
            case Ease e: return e;
            case string s:
                var name = s.Replace("-", "").Replace("_", "").Trim();
                if (name.StartsWith("ease", StringComparison.OrdinalIgnoreCase)) name = name[4..];
                if (Enum.TryParse<Ease>(name, ignoreCase: true, out var parsed) && !int.TryParse(name, out _)) return parsed;
                break;
            default:
                try
                {
                    int n = Convert.ToInt32(value, CultureInfo.InvariantCulture);
                    if (Enum.IsDefined(typeof(Ease), n)) return (Ease)n;
                }
                catch (Exception ex) when (ex is FormatException or InvalidCastException or OverflowException) { }
                break;
        }
        throw new ArgumentException($"value tween on {owner.Name}: \"easetype\" {value} is not an ease ({string.Join(", ", Enum.GetNames<Ease>())})");
    }

    /// <summary>The value tweens still running on the runtime, optionally only those of <paramref name="owner"/>.</summary>
    public IReadOnlyList<ValueTween> Running(Node? owner = null)
    {
        var list = _running;
        return owner == null ? list.Where(t => !t.IsDone).ToList() : list.Where(t => !t.IsDone && t.Owner == owner).ToList();
    }

    /// <summary>Cancels every running tween of <paramref name="owner"/>, without completion callbacks.</summary>
    public void Stop(Node owner)
    {
        foreach (var t in _running) if (t.Owner == owner) t.Cancel();
    }

    /// <summary>Evaluates an easing curve at t in 0..1 (clamped).</summary>
    public static float Evaluate(Ease ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return ease switch
        {
            Ease.Linear => t,
            Ease.OutExpo => t >= 1 ? 1 : 1 - MathF.Pow(2, -10 * t),
            Ease.InExpo => t <= 0 ? 0 : MathF.Pow(2, 10 * (t - 1)),
            Ease.InOutExpo => t <= 0 ? 0 : t >= 1 ? 1 : t < 0.5f ? MathF.Pow(2, 20 * t - 10) / 2 : (2 - MathF.Pow(2, -20 * t + 10)) / 2,
            Ease.InOutSine => -(MathF.Cos(MathF.PI * t) - 1) / 2,
            Ease.InQuad => t * t,
            Ease.OutQuad => 1 - (1 - t) * (1 - t),
            Ease.InOutQuad => t < 0.5f ? 2 * t * t : 1 - MathF.Pow(-2 * t + 2, 2) / 2,
            Ease.InOutCubic => t < 0.5f ? 4 * t * t * t : 1 - MathF.Pow(-2 * t + 2, 3) / 2,
            Ease.OutCubic => 1 - MathF.Pow(1 - t, 3),
            _ => t,
        };
    }
}
