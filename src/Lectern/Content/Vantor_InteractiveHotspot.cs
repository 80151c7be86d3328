using GazeInput;
using Lectern.Analytics;
using Lectern.Runtime;

namespace Lectern.Content;

/// <summary>
/// Reacts to the reader's click: toggles between two messages, or triggers one, sent by name to a scene node, and
/// reports each activation. After a click its collider is off for <see cref="ColliderRest"/> seconds, so the gaze
/// passes through and a second click cannot follow at once.
/// </summary>
public sealed class Vantor_InteractiveHotspot : Component, IWidgetEventHandler
{
    /// <summary>Seconds the collider stays off after a click.</summary>
    public const float ColliderRest = 2.0f;

    public bool toggle;
    public string MessageTarget = "";
    public string MessageActivated = "";
    public string MessageDeactivated = "";
    public string MessagePayload = "";
    public bool __activated;

    // Every click, from a key, the mouse or the dwell, reaches the node as a pointer click.
    public void OnWidgetEvent(WidgetEvent kind, PointerEvent data)
    {
        if (kind == WidgetEvent.PointerClick) OnPointerClick();
    }

    public void OnPointerClick()
    {
        Log.Info("OnPointerClick called.");
        if (Get<Collider>() is { } collider) collider.Enabled = false;
        CallLater(nameof(EnableCollider), ColliderRest);
        if (toggle) Toggle();
        else Trigger();
    }

    public void Toggle()
    {
        var target = Scenes.Find(MessageTarget);
        Log.Info($"Toggle: {Node.Name} - {target?.Path ?? ""} - {MessageTarget}");
        string message;
        if (__activated)
        {
            __activated = false;
            Report("Deactivate");
            message = MessageDeactivated;
        }
        else
        {
            Report("Activate");
            __activated = true;
            message = MessageActivated;
        }
        Send(target, message);
    }

    public void Trigger()
    {
        var target = Scenes.Find(MessageTarget);
        Log.Info($"Trigger: {target?.Path ?? ""} {MessageTarget}");
        Report("Activate");
        Send(target, MessageActivated);
    }

    /// <summary>A hotspot left without a message for this click sends nothing: the click only toggles it.</summary>
    void Send(Node? target, string message)
    {
        if (!string.IsNullOrEmpty(message)) target?.Message(message, MessagePayload);
    }

    public void EnableCollider()
    {
        if (Get<Collider>() is { } collider) collider.Enabled = true;
    }

    void Report(string category) => Services.Find<AnalyticsAdaptor>()?.LogEvent(category, Scenes.Current.Name, MessageTarget, 0);
}
