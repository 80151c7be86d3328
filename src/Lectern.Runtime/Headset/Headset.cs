namespace Lectern.Runtime;

/// <summary>
/// The headset service: recentring, the active controller's button mask, and the view-fade overlays
/// on the cameras. On the desktop the button mask is fed from keys and the gamepad.
/// </summary>
public sealed class Headset
{
    /// <summary>The mask naming the active controller (bit 31).</summary>
    public const uint ActiveController = 1u << 31;

    /// <summary>
    /// Bits of the button mask: the primary button, the pad's four directions, and the four virtual directions (on the
    /// desktop, keys of their own).
    /// </summary>
    public const int Primary = 0, DpadUp = 4, DpadDown = 5, DpadLeft = 6, DpadRight = 7,
        VirtualUp = 28, VirtualDown = 29, VirtualLeft = 30, VirtualRight = 31;

    readonly Dictionary<int, Key[]> _map = new()
    {
        [Primary] = new[] { Key.GamepadSouth },
        [DpadUp] = new[] { Key.GamepadDpadUp },
        [DpadDown] = new[] { Key.GamepadDpadDown },
        [DpadLeft] = new[] { Key.Left, Key.GamepadDpadLeft },
        [DpadRight] = new[] { Key.Right, Key.GamepadDpadRight },
        [VirtualLeft] = new[] { Key.GamepadLeftShoulder },
        [VirtualRight] = new[] { Key.GamepadRightShoulder },
    };

    uint _forced;

    /// <summary>Bits held on the active controller this frame.</summary>
    public uint ButtonMask { get; private set; }

    /// <summary>How many times the view has been recentred.</summary>
    public int RecenterCount { get; private set; }
    /// <summary>Raised each time <see cref="Recenter"/> is called.</summary>
    public event Action? Recentred;

    /// <summary>Whether every bit of <paramref name="buttons"/> is held on the controller <paramref name="controller"/>.</summary>
    public bool IsHeld(uint buttons, uint controller = ActiveController) =>
        controller == ActiveController && (ButtonMask & buttons) == buttons && buttons != 0;

    /// <summary>Whether mask bit <paramref name="bit"/> is held on the active controller this frame.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="bit"/> is outside 0 to 31.</exception>
    public bool IsBitHeld(int bit) => IsHeld(Bit(bit));

    /// <summary>Asks for the view to be recentred: counts it and raises <see cref="Recentred"/>.</summary>
    public void Recenter()
    {
        RecenterCount++;
        Recentred?.Invoke();
    }

    /// <summary>Maps a mask bit to keys, replacing its previous mapping.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="bit"/> is outside 0 to 31.</exception>
    public void MapBit(int bit, params Key[] keys)
    {
        Bit(bit);
        _map[bit] = keys;
    }

    /// <summary>Holds a bit regardless of keys, for tests and drivers (cleared with <see cref="Release"/>).</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="bit"/> is outside 0 to 31.</exception>
    public void Hold(int bit) => _forced |= Bit(bit);

    /// <summary>Stops holding a bit held by <see cref="Hold"/>; its keys still count.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="bit"/> is outside 0 to 31.</exception>
    public void Release(int bit) => _forced &= ~Bit(bit);

    // A shift by 32 or more wraps round to another bit, so a bit outside the mask is refused rather than misread.
    static uint Bit(int bit) => 1u << Check.InRange(bit, 0, 31, "a button mask bit", nameof(bit));

    internal void Latch(InputState input)
    {
        uint mask = _forced;
        foreach (var (bit, keys) in _map)
            if (keys.Any(input.GetKey)) mask |= 1u << bit;
        ButtonMask = mask;
    }
}
