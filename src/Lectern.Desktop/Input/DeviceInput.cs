using System.Numerics;
using Lectern.Runtime;

namespace Lectern.Desktop.Input;

/// <summary>What the devices report for one frame, in the runtime's key names, before any mapping.</summary>
public sealed class DeviceState
{
    /// <summary>Keyboard keys, mouse buttons (<see cref="Key.Mouse0"/>, <see cref="Key.Mouse1"/>) and gamepad buttons held.</summary>
    public HashSet<Key> Held { get; } = new();

    /// <summary>Mouse motion this frame in window pixels, y downward.</summary>
    public Vector2 MouseDelta { get; set; }

    /// <summary>The gamepad's left stick, each axis −1..1, y downward.</summary>
    public Vector2 LeftStick { get; set; }

    /// <summary>Text typed since the last frame: characters, "\b" for backspace, "\n" for enter.</summary>
    public System.Text.StringBuilder Typed { get; } = new();

    public void Clear()
    {
        Held.Clear();
        Typed.Clear();
        MouseDelta = Vector2.Zero;
        LeftStick = Vector2.Zero;
    }
}

/// <summary>
/// The default mapping from the desktop's devices onto the runtime's input state and the headset service.
/// <list type="table">
/// <listheader><term>Device</term><description>World</description></listheader>
/// <item><term>mouse motion</term><description>axes "Mouse X" (right positive) and "Mouse Y" (up positive), 0.1 per pixel</description></item>
/// <item><term>left mouse button</term><description>mouse button 0 (key Mouse0) and the button "Fire1"</description></item>
/// <item><term>right mouse button</term><description>mouse button 1 (key Mouse1)</description></item>
/// <item><term>SPACE or ENTER held</term><description>the headset's primary button (mask bit 0): select</description></item>
/// <item><term>ESCAPE or BACKSPACE</term><description>the button "Fire2"</description></item>
/// <item><term>arrow keys</term><description>the headset's d-pad (bits 4–7) and the axes "DPad_X_Axis" (down +1, up −1) and "DPad_Y_Axis" (right +1, left −1)</description></item>
/// <item><term>Q, E, W, S</term><description>the headset's virtual left, right, up and down buttons (bits 30, 31, 28, 29)</description></item>
/// <item><term>A/D, W/S, left stick</term><description>axes "Horizontal" and "Vertical"</description></item>
/// <item><term>gamepad south (A)</term><description>"Fire1" and the primary button</description></item>
/// <item><term>gamepad east (B)</term><description>"Fire2"</description></item>
/// <item><term>gamepad d-pad</term><description>as the arrow keys</description></item>
/// <item><term>gamepad shoulders</term><description>held under their own names (the reading panel pages with them); the left one also the axis "LeftShoulder"</description></item>
/// </list>
/// Every key held is also held under its own name, so components that ask for a key see it. The keys that stand
/// for the headset's d-pad, its back button and the page keys have an action of their own: they are not "any key",
/// so an arrow held to scroll neither clicks what the gaze rests on nor scrolls by gaze.
/// </summary>
public static class InputMapping
{
    /// <summary>Axis units per pixel of mouse motion.</summary>
    public const float MouseAxisPerPixel = 0.1f;

    /// <summary>Sets the named buttons and headset bits of the default mapping on a runtime.</summary>
    public static void Configure(InputState input, Headset headset)
    {
        input.MapButton("Fire1", Key.Mouse0, Key.LeftControl, Key.GamepadSouth);
        input.MapButton("Fire2", Key.Escape, Key.Backspace, Key.GamepadEast);
        input.MapButton("Submit", Key.Enter, Key.Space);
        headset.MapBit(Headset.Primary, Key.Space, Key.Enter, Key.GamepadSouth);
        headset.MapBit(Headset.DpadUp, Key.Up, Key.GamepadDpadUp);
        headset.MapBit(Headset.DpadDown, Key.Down, Key.GamepadDpadDown);
        headset.MapBit(Headset.DpadLeft, Key.Left, Key.GamepadDpadLeft);
        headset.MapBit(Headset.DpadRight, Key.Right, Key.GamepadDpadRight);
        headset.MapBit(Headset.VirtualUp, Key.W);
        headset.MapBit(Headset.VirtualDown, Key.S);
        headset.MapBit(Headset.VirtualLeft, Key.Q);
        headset.MapBit(Headset.VirtualRight, Key.E);
        input.SetOwnActionKeys(OwnActionKeys);
    }

    /// <summary>Keys and buttons with an action of their own, which do not count as "any key".</summary>
    public static readonly Key[] OwnActionKeys =
    [
        Key.Up, Key.Down, Key.Left, Key.Right, Key.W, Key.S, Key.Q, Key.E,
        Key.GamepadDpadUp, Key.GamepadDpadDown, Key.GamepadDpadLeft, Key.GamepadDpadRight,
        Key.GamepadLeftShoulder, Key.GamepadRightShoulder, Key.PageUp, Key.PageDown,
        Key.Escape, Key.Backspace, Key.Mouse1, Key.GamepadEast, Key.F11,
    ];

    /// <summary>Whether the devices ask to end the program: Ctrl+Q.</summary>
    public static bool AsksToQuit(DeviceState device) =>
        device.Held.Contains(Key.Q) && (device.Held.Contains(Key.LeftControl) || device.Held.Contains(Key.RightControl));

    /// <summary>Hands one frame of device state to the runtime's input state (before the frame runs).</summary>
    public static void Apply(DeviceState device, InputState input)
    {
        input.ReleaseAll();
        foreach (var k in device.Held) input.SetHeld(k, true);
        if (device.Typed.Length > 0) input.Type(device.Typed.ToString());
        float Held(Key a, Key b) => device.Held.Contains(a) || device.Held.Contains(b) ? 1f : 0f;
        input.SetAxis("Mouse X", device.MouseDelta.X * MouseAxisPerPixel);
        input.SetAxis("Mouse Y", -device.MouseDelta.Y * MouseAxisPerPixel);
        input.SetAxis("DPad_X_Axis", Held(Key.Down, Key.GamepadDpadDown) - Held(Key.Up, Key.GamepadDpadUp));
        input.SetAxis("DPad_Y_Axis", Held(Key.Right, Key.GamepadDpadRight) - Held(Key.Left, Key.GamepadDpadLeft));
        input.SetAxis("Horizontal", Math.Clamp(device.LeftStick.X + Held(Key.D, Key.D) - Held(Key.A, Key.A), -1f, 1f));
        input.SetAxis("Vertical", Math.Clamp(-device.LeftStick.Y + Held(Key.W, Key.W) - Held(Key.S, Key.S), -1f, 1f));
        input.SetAxis("LeftShoulder", Held(Key.GamepadLeftShoulder, Key.GamepadLeftShoulder));
    }
}
