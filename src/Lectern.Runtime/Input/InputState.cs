namespace Lectern.Runtime;

/// <summary>Keys the runtime knows by name. Mouse keys 0 and 1 are the left and right mouse buttons as key codes.</summary>
public enum Key
{
    None = 0,
    Space, Enter, Escape, Up, Down, Left, Right, Tab, Backspace, LeftShift, RightShift, LeftControl, RightControl,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    Mouse0, Mouse1, Mouse2,
    GamepadSouth, GamepadEast, GamepadWest, GamepadNorth, GamepadLeftShoulder, GamepadRightShoulder,
    GamepadDpadUp, GamepadDpadDown, GamepadDpadLeft, GamepadDpadRight, GamepadStart, GamepadSelect,
    PageUp, PageDown, F11,
}

/// <summary>
/// The input state of one frame. A device driver (the desktop program, or a test) sets what is held
/// before the frame; the runtime latches it at the start of the frame into went-down and went-up sets.
/// </summary>
public sealed class InputState
{
    readonly HashSet<Key> _held = new(), _prevHeld = new(), _down = new(), _up = new();
    readonly HashSet<Key> _pulse = new();
    readonly Dictionary<string, float> _axes = new(StringComparer.Ordinal);
    readonly Dictionary<string, float> _pendingAxes = new(StringComparer.Ordinal);
    readonly Dictionary<string, Key[]> _buttons = new(StringComparer.Ordinal)
    {
        ["Fire1"] = new[] { Key.LeftControl, Key.GamepadSouth },
        ["Fire2"] = new[] { Key.Escape, Key.Backspace, Key.GamepadEast },
        ["Submit"] = new[] { Key.Enter },
    };

    /// <summary>Axis names the runtime always answers (0 when nothing moves them).</summary>
    public static readonly string[] KnownAxes = { "Mouse X", "Mouse Y", "DPad_X_Axis", "DPad_Y_Axis", "Horizontal", "Vertical", "LeftShoulder" };

    public void SetHeld(Key key, bool held) { if (held) _held.Add(key); else _held.Remove(key); }

    /// <summary>Presses a key for exactly one frame (down and up are both seen by that frame).</summary>
    public void Tap(Key key) => _pulse.Add(key);

    public void ReleaseAll() => _held.Clear();

    readonly System.Text.StringBuilder _typing = new();

    /// <summary>
    /// Text typed for the coming frame, as the keyboard produced it: characters, with "\b" for a backspace and
    /// "\n" for enter.
    /// </summary>
    public void Type(string text) => _typing.Append(text);

    /// <summary>What was typed this frame (see <see cref="Type"/>); empty when nothing was.</summary>
    public string TypedText { get; private set; } = "";

    /// <summary>
    /// While a text field takes the keyboard, the keys that type are its alone: they are not held, pressed or
    /// released for anything else, so a letter clicks nothing and backspace goes back nowhere.
    /// </summary>
    public bool KeyboardTyping { get; set; }

    /// <summary>The keys that produce text, withheld while <see cref="KeyboardTyping"/> is on.</summary>
    public static bool IsTypingKey(Key key) =>
        key is Key.Space or Key.Enter or Key.Backspace or Key.LeftShift or Key.RightShift or (>= Key.A and <= Key.Z) or (>= Key.D0 and <= Key.D9);

    /// <summary>Sets an axis value for the coming frame; mouse axes are deltas and reset each frame.</summary>
    public void SetAxis(string name, float value) => _pendingAxes[name] = value;

    /// <summary>Maps a named button to keys, replacing its previous mapping.</summary>
    public void MapButton(string name, params Key[] keys) => _buttons[name] = keys;

    internal void Latch()
    {
        TypedText = _typing.ToString();
        _typing.Clear();
        if (KeyboardTyping)
        {
            _held.RemoveWhere(IsTypingKey);
            _pulse.RemoveWhere(IsTypingKey);
        }
        _down.Clear(); _up.Clear();
        foreach (var k in _held) if (!_prevHeld.Contains(k)) _down.Add(k);
        foreach (var k in _prevHeld) if (!_held.Contains(k)) _up.Add(k);
        foreach (var k in _pulse) if (!_prevHeld.Contains(k)) _down.Add(k);
        _prevHeld.Clear();
        foreach (var k in _held) _prevHeld.Add(k);
        _pulseThisFrame.Clear();
        foreach (var k in _pulse) _pulseThisFrame.Add(k);
        _pulse.Clear();
        _axes.Clear();
        foreach (var (k, v) in _pendingAxes) _axes[k] = v;
        _pendingAxes.Remove("Mouse X");
        _pendingAxes.Remove("Mouse Y");
    }

    readonly HashSet<Key> _pulseThisFrame = new();

    public bool GetKeyDown(Key key) => _down.Contains(key);
    public bool GetKey(Key key) => _held.Contains(key) || _pulseThisFrame.Contains(key);
    public bool GetKeyUp(Key key) => _up.Contains(key) || (_pulseThisFrame.Contains(key) && !_held.Contains(key));

    readonly HashSet<Key> _ownAction = new();

    /// <summary>
    /// Marks keys that stand for a control of their own (a d-pad, a back button): they are not "any key", so holding
    /// one to scroll or to go back does not also click or scroll by gaze. Replaces the previous marking.
    /// </summary>
    public void SetOwnActionKeys(params Key[] keys)
    {
        _ownAction.Clear();
        _ownAction.UnionWith(keys);
    }

    /// <summary>Whether <paramref name="key"/> stands for a control of its own (see <see cref="SetOwnActionKeys"/>).</summary>
    public bool HasOwnAction(Key key) => _ownAction.Contains(key);

    /// <summary>Whether a key or button went down this frame, other than one with an action of its own.</summary>
    public bool AnyKeyDown => HasOtherThanOwnAction(_down);

    /// <summary>Whether a key or button is held, other than one with an action of its own.</summary>
    public bool AnyKey => HasOtherThanOwnAction(_held) || HasOtherThanOwnAction(_pulseThisFrame);

    bool HasOtherThanOwnAction(HashSet<Key> keys)
    {
        foreach (var k in keys) if (!_ownAction.Contains(k)) return true;
        return false;
    }

    /// <summary>Mouse button 0, 1 or 2.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="button"/> is not 0, 1 or 2.</exception>
    public bool GetMouseButtonDown(int button) => GetKeyDown(MouseKey(button));
    /// <inheritdoc cref="GetMouseButtonDown"/>
    public bool GetMouseButton(int button) => GetKey(MouseKey(button));
    /// <inheritdoc cref="GetMouseButtonDown"/>
    public bool GetMouseButtonUp(int button) => GetKeyUp(MouseKey(button));

    static Key MouseKey(int button) => Key.Mouse0 + Check.InRange(button, 0, 2, "a mouse button", nameof(button));

    public bool GetButtonDown(string name) => _buttons.TryGetValue(name, out var ks) && ks.Any(GetKeyDown);
    public bool GetButton(string name) => _buttons.TryGetValue(name, out var ks) && ks.Any(GetKey);
    public bool GetButtonUp(string name) => _buttons.TryGetValue(name, out var ks) && ks.Any(GetKeyUp);

    /// <summary>A named axis: raw mouse deltas "Mouse X"/"Mouse Y" and the d-pad, stick and shoulder axes.</summary>
    public float GetAxis(string name)
    {
        if (_axes.TryGetValue(name, out var v)) return v;
        return name switch
        {
            "Horizontal" => (GetKey(Key.D) ? 1 : 0) - (GetKey(Key.A) ? 1 : 0),
            "Vertical" => (GetKey(Key.W) ? 1 : 0) - (GetKey(Key.S) ? 1 : 0),
            "DPad_X_Axis" => (GetKey(Key.GamepadDpadDown) ? 1 : 0) - (GetKey(Key.GamepadDpadUp) ? 1 : 0),
            "DPad_Y_Axis" => (GetKey(Key.GamepadDpadRight) ? 1 : 0) - (GetKey(Key.GamepadDpadLeft) ? 1 : 0),
            "LeftShoulder" => GetKey(Key.GamepadLeftShoulder) ? 1 : 0,
            _ => 0,
        };
    }
}
