using System.ComponentModel;
using Lectern.Runtime;

namespace Lectern.Scripting;

/// <summary>
/// Turns button presses into triggers, between an enable message and a disable message (an active node alone is
/// not enough). Button one is the primary mouse button, the space bar or any key or button at all; button two is the
/// secondary mouse button, which is also "any button", so it fires both lists, one then two. After an accepted press
/// nothing fires until <see cref="ClickSuppression"/> seconds have strictly passed.
/// </summary>
public sealed class Kestrel_InputManager : Kestrel_Object
{
    [Description("Once an action has been triggered, do not trigger another action for X seconds")]
    public float ClickSuppression;
    public List<Kestrel_Trigger> TriggeredOnButtonOne = new();
    public List<Kestrel_Trigger> TriggeredOnButtonTwo = new();

    /// <summary>Time since level load of the last accepted press; the lowest float, so the first press always passes.</summary>
    internal float last_click = float.MinValue;
    internal bool isActive;

    public override void Kestrel_Object_Enable(IReadOnlyList<object?> parameters)
    {
        EnableAsObject();
        isActive = true;
    }

    public override void Kestrel_Object_Disable(IReadOnlyList<object?> parameters)
    {
        DisableAsObject();
        isActive = false;
    }

    protected override void EveryFrame()
    {
        if (!isActive) return;
        float now = Clock.SinceLevelLoad;
        // One suppression test a frame, before both buttons.
        if (!(now > last_click + ClickSuppression)) return;
        if (Input.GetMouseButtonDown(0) || Input.GetKeyDown(Key.Mouse0) || Input.GetKeyDown(Key.Space) || Input.AnyKeyDown)
        {
            last_click = now;
            TriggerAll(TriggeredOnButtonOne);
        }
        if (Input.GetMouseButtonDown(1))
        {
            last_click = now;
            TriggerAll(TriggeredOnButtonTwo);
        }
    }

    static void TriggerAll(List<Kestrel_Trigger> triggers)
    {
        foreach (var t in triggers.ToArray()) t?.Kestrel_Object_Trigger([]);
    }
}
