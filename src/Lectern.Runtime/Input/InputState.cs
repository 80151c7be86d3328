namespace Lectern.Runtime;

/// <summary>Keys the runtime knows by name. Mouse keys 0 and 1 are the left and right mouse buttons as key codes.</summary>
public enum Key
{
    /// <summary>No key at all: what a key left unset holds.</summary>
    None = 0,
    /// <summary>The space bar.</summary>
    Space,
    /// <summary>The enter (return) key.</summary>
    Enter,
    /// <summary>The escape key.</summary>
    Escape,
    /// <summary>The up arrow key.</summary>
    Up,
    /// <summary>The down arrow key.</summary>
    Down,
    /// <summary>The left arrow key.</summary>
    Left,
    /// <summary>The right arrow key.</summary>
    Right,
    /// <summary>The tab key.</summary>
    Tab,
    /// <summary>The backspace key.</summary>
    Backspace,
    /// <summary>The left shift key.</summary>
    LeftShift,
    /// <summary>The right shift key.</summary>
    RightShift,
    /// <summary>The left control key.</summary>
    LeftControl,
    /// <summary>The right control key.</summary>
    RightControl,
    /// <summary>The letter key A.</summary>
    A,
    /// <summary>The letter key B.</summary>
    B,
    /// <summary>The letter key C.</summary>
    C,
    /// <summary>The letter key D.</summary>
    D,
    /// <summary>The letter key E.</summary>
    E,
    /// <summary>The letter key F.</summary>
    F,
    /// <summary>The letter key G.</summary>
    G,
    /// <summary>The letter key H.</summary>
    H,
    /// <summary>The letter key I.</summary>
    I,
    /// <summary>The letter key J.</summary>
    J,
    /// <summary>The letter key K.</summary>
    K,
    /// <summary>The letter key L.</summary>
    L,
    /// <summary>The letter key M.</summary>
    M,
    /// <summary>The letter key N.</summary>
    N,
    /// <summary>The letter key O.</summary>
    O,
    /// <summary>The letter key P.</summary>
    P,
    /// <summary>The letter key Q.</summary>
    Q,
    /// <summary>The letter key R.</summary>
    R,
    /// <summary>The letter key S.</summary>
    S,
    /// <summary>The letter key T.</summary>
    T,
    /// <summary>The letter key U.</summary>
    U,
    /// <summary>The letter key V.</summary>
    V,
    /// <summary>The letter key W.</summary>
    W,
    /// <summary>The letter key X.</summary>
    X,
    /// <summary>The letter key Y.</summary>
    Y,
    /// <summary>The letter key Z.</summary>
    Z,
    /// <summary>The digit key 0 of the top row.</summary>
    D0,
    /// <summary>The digit key 1 of the top row.</summary>
    D1,
    /// <summary>The digit key 2 of the top row.</summary>
    D2,
    /// <summary>The digit key 3 of the top row.</summary>
    D3,
    /// <summary>The digit key 4 of the top row.</summary>
    D4,
    /// <summary>The digit key 5 of the top row.</summary>
    D5,
    /// <summary>The digit key 6 of the top row.</summary>
    D6,
    /// <summary>The digit key 7 of the top row.</summary>
    D7,
    /// <summary>The digit key 8 of the top row.</summary>
    D8,
    /// <summary>The digit key 9 of the top row.</summary>
    D9,
    /// <summary>The left mouse button.</summary>
    Mouse0,
    /// <summary>The right mouse button.</summary>
    Mouse1,
    /// <summary>The middle mouse button.</summary>
    Mouse2,
    /// <summary>The lower face button of a gamepad.</summary>
    GamepadSouth,
    /// <summary>The right face button of a gamepad.</summary>
    GamepadEast,
    /// <summary>The left face button of a gamepad.</summary>
    GamepadWest,
    /// <summary>The upper face button of a gamepad.</summary>
    GamepadNorth,
    /// <summary>The left shoulder button of a gamepad.</summary>
    GamepadLeftShoulder,
    /// <summary>The right shoulder button of a gamepad.</summary>
    GamepadRightShoulder,
    /// <summary>Up on a gamepad's d-pad.</summary>
    GamepadDpadUp,
    /// <summary>Down on a gamepad's d-pad.</summary>
    GamepadDpadDown,
    /// <summary>Left on a gamepad's d-pad.</summary>
    GamepadDpadLeft,
    /// <summary>Right on a gamepad's d-pad.</summary>
    GamepadDpadRight,
    /// <summary>The start button of a gamepad (right of its middle).</summary>
    GamepadStart,
    /// <summary>The select button of a gamepad (left of its middle).</summary>
    GamepadSelect,
    /// <summary>The page up key.</summary>
    PageUp,
    /// <summary>The page down key.</summary>
    PageDown,
    /// <summary>The function key F11.</summary>
    F11,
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

    /// <summary>
    /// Holds <paramref name="key"/> down or lets it go; the frame that starts next sees it go down or up.
    /// </summary>
    public void SetHeld(Key key, bool held) { if (held) _held.Add(key); else _held.Remove(key); }

    /// <summary>Presses a key for exactly one frame (down and up are both seen by that frame).</summary>
    public void Tap(Key key) => _pulse.Add(key);

    /// <summary>Lets go of every held key, so the driver can hold again just the ones its devices still hold.</summary>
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

    /// <summary>Whether <paramref name="key"/> went down this frame (held or tapped, not held the frame before).</summary>
    public bool GetKeyDown(Key key) => _down.Contains(key);
    /// <summary>Whether <paramref name="key"/> is held, or was tapped this frame.</summary>
    public bool GetKey(Key key) => _held.Contains(key) || _pulseThisFrame.Contains(key);
    /// <summary>Whether <paramref name="key"/> was let go this frame, or was tapped this frame and is not held.</summary>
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

    /// <summary>
    /// Whether a key of the named button (see <see cref="MapButton"/>) went down this frame; false for a name with no
    /// mapping. "Fire1", "Fire2" and "Submit" are mapped from the start.
    /// </summary>
    public bool GetButtonDown(string name) => _buttons.TryGetValue(name, out var ks) && ks.Any(GetKeyDown);
    /// <summary>Whether a key of the named button is held (see <see cref="GetButtonDown"/>).</summary>
    public bool GetButton(string name) => _buttons.TryGetValue(name, out var ks) && ks.Any(GetKey);
    /// <summary>Whether a key of the named button went up this frame (see <see cref="GetButtonDown"/>).</summary>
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
