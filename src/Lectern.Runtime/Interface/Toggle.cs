namespace Lectern.Runtime;

/// <summary>An on/off control; a pointer click flips it (a group keeps one of its toggles on).</summary>
public sealed class Toggle : Selectable
{
    bool _isOn;
    /// <summary>The checkmark, shown while the toggle is on.</summary>
    public Graphic? graphic;
    /// <summary>The group that keeps at most one of its toggles on, if any.</summary>
    public ToggleGroup? group;
    /// <summary>Raised with the new state whenever it changes, by a click or by <see cref="isOn"/>.</summary>
    public ValueEvent<bool> onValueChanged = new();

    /// <summary>Whether the toggle is on; setting it raises <see cref="onValueChanged"/> when it changes.</summary>
    public bool isOn { get => _isOn; set => Set(value, notify: true); }

    /// <summary>Sets the state without raising <see cref="onValueChanged"/>.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        if (!value && group is { allowSwitchOff: false } && group.IsOnlyOn(this)) return;
        _isOn = value;
        if (value) group?.NotifyOn(this);
        if (notify) onValueChanged.Invoke(value, Node);
    }

    /// <summary>Shows the pointer's states, and a click flips the toggle.</summary>
    public override void OnWidgetEvent(WidgetEvent kind, PointerEvent data)
    {
        base.OnWidgetEvent(kind, data);
        if (kind == WidgetEvent.PointerClick && IsActiveAndEnabled && IsInteractable()) isOn = !isOn;
    }
}
