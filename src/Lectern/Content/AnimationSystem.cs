using Lectern.Runtime;

namespace Lectern.Content;

/// <summary>
/// Fades every canvas group under its node together: untagged groups show while playing, groups tagged
/// "AnimationInverse" show while stopped, groups tagged "AnimationPersistent" always show. Each frame a group's
/// alpha closes a share of the distance to its target, slowly at first after a scene load.
/// </summary>
public class AnimationSystem : Component
{
    public const string InverseTag = "AnimationInverse";
    public const string PersistentTag = "AnimationPersistent";
    /// <summary>Seconds after a scene load during which nothing fades, then during which fades run at half rate.</summary>
    public const float StillUntil = 0.5f, HalfRateUntil = 1.0f;
    /// <summary>An alpha this close to its target is left alone.</summary>
    public const float CloseEnough = 0.002f;

    public List<CanvasGroup> __canvasGroups = new();
    public float alpha_req;
    public float alpha_req_inv = 1f;
    public float alpha_req_per = 1f;
    /// <summary>Share of the remaining distance closed per second.</summary>
    public float fade_speed = 0.02f;
    public bool invoke_on_awake;
    public float invoke_on_awake_delay = 4.0f;

    protected override void OnCreated()
    {
        __canvasGroups = Node.GetAllInSubtree<CanvasGroup>();
        if (invoke_on_awake) CallLater(nameof(Play), invoke_on_awake_delay);
    }

    public virtual void Play()
    {
        Log.Info("Playing Animation");
        alpha_req = 1f;
        alpha_req_inv = 0f;
        alpha_req_per = 1f;
    }

    public virtual void Stop()
    {
        Log.Info("Stopping Animation");
        alpha_req = 0f;
        alpha_req_inv = 1f;
        alpha_req_per = 1f;
    }

    public void SetAlphaOne() => alpha_req = 1f;

    protected override void EveryFrame()
    {
        float t = Clock.SinceLevelLoad;
        if (t < StillUntil) return;
        float rate = t < HalfRateUntil ? fade_speed * 0.5f : fade_speed;
        float step = Math.Min(1f, rate * Clock.FrameTime);
        foreach (var group in __canvasGroups)
        {
            if (group.IsDestroyed) continue;
            float target = group.Node.Tag switch
            {
                PersistentTag => alpha_req_per,
                InverseTag => alpha_req_inv,
                _ => alpha_req,
            };
            if (MathF.Abs(group.alpha - target) > CloseEnough) group.alpha += (target - group.alpha) * step;
        }
    }
}
