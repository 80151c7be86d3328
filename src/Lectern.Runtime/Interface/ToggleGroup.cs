namespace Lectern.Runtime;

/// <summary>Keeps at most one of its toggles on.</summary>
public sealed class ToggleGroup : Component
{
    /// <summary>Whether the toggle that is on may be switched off, leaving none on.</summary>
    public bool allowSwitchOff;
    readonly List<Toggle> _members = new();

    internal void NotifyOn(Toggle on)
    {
        // The new toggle is already on here, so IsOnlyOn lets the others go off even without
        // allowSwitchOff.
        foreach (var t in Node.Scene?.FindAll<Toggle>(includeInactive: true) ?? [])
            if (t != on && t.group == this && t.isOn) t.isOn = false;
    }

    internal bool IsOnlyOn(Toggle t)
    {
        foreach (var o in Node.Scene?.FindAll<Toggle>(includeInactive: true) ?? [])
            if (o != t && o.group == this && o.isOn) return false;
        return true;
    }

    internal IReadOnlyList<Toggle> Members => _members;
}
