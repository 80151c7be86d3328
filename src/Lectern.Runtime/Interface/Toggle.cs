namespace Lectern.Runtime;

/// <summary>An on/off control; a pointer click flips it (a group keeps one of its toggles on).</summary>
public sealed class Toggle : Selectable
{
    bool _isOn;
    /// <summary>The checkmark, shown while the toggle is on.</summary>
    public Graphic? graphic;
    public ToggleGroup? group;
    public ValueEvent<bool> onValueChanged = new();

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

    public override void OnWidgetEvent(WidgetEvent kind, PointerEvent data)
    {
        base.OnWidgetEvent(kind, data);
        if (kind == WidgetEvent.PointerClick && IsActiveAndEnabled && IsInteractable()) isOn = !isOn;
    }
}
