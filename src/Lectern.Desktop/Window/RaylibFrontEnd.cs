using System.Numerics;
using Lectern.Desktop.Audio;
using Lectern.Desktop.Input;
using Lectern.Runtime;
using static Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace Lectern.Desktop.Window;

/// <summary>The native window: raylib draws the scene, reads the keyboard, mouse and gamepad, and plays audio.</summary>
public sealed class RaylibFrontEnd : IFrontEnd
{
    static readonly (RL.KeyboardKey from, Key to)[] Keys = BuildKeys();
    static readonly (RL.GamepadButton from, Key to)[] Pad =
    {
        (RL.GamepadButton.RightFaceDown, Key.GamepadSouth), (RL.GamepadButton.RightFaceRight, Key.GamepadEast),
        (RL.GamepadButton.RightFaceLeft, Key.GamepadWest), (RL.GamepadButton.RightFaceUp, Key.GamepadNorth),
        (RL.GamepadButton.LeftTrigger1, Key.GamepadLeftShoulder), (RL.GamepadButton.RightTrigger1, Key.GamepadRightShoulder),
        (RL.GamepadButton.LeftFaceUp, Key.GamepadDpadUp), (RL.GamepadButton.LeftFaceDown, Key.GamepadDpadDown),
        (RL.GamepadButton.LeftFaceLeft, Key.GamepadDpadLeft), (RL.GamepadButton.LeftFaceRight, Key.GamepadDpadRight),
        (RL.GamepadButton.MiddleRight, Key.GamepadStart), (RL.GamepadButton.MiddleLeft, Key.GamepadSelect),
    };

    readonly SceneRenderer _renderer;

    /// <summary>The meshes and image textures the renderer has on the GPU.</summary>
    internal (int Meshes, int Textures) Held => _renderer.Held;

    /// <summary>How many times the 3-D scene was drawn afresh rather than shown again from what was kept.</summary>
    internal long ScenesDrawn => _renderer.ScenesDrawn;

    /// <summary>How a canvas shown was painted: times its texture was, bands of its scrolling part painted before their frame was drawn and after the frame before, and whether a rectangle of it is laid over the texture.</summary>
    internal (long Painted, long BandsFirst, long BandsAhead, bool Lifted) PaintingOf(Canvas c) => _renderer.PaintingOf(c);

    /// <summary>Lets go of every canvas texture, so that the next frame paints each whole, as a first frame does.</summary>
    internal void RepaintCanvases() => _renderer.RepaintCanvases();
    readonly StereoView? _stereo;
    readonly AudioOutput _audio;
    World? _last;
    /// <summary>The next motion reported is the captured pointer's jump to the centre, to be dropped.</summary>
    bool _firstPoll = true;
    bool _captured = true;
    int _targetRate;
    // Set by --fps, then no scene changes it; otherwise the display's rate unless a scene asks for another.
    readonly int? _chosenRate;
    readonly int _displayRate;

    /// <summary>The rate drawn at when the display does not tell its own.</summary>
    const int FallbackFrameRate = 60;

    /// <summary>The smallest window that still shows a readable panel.</summary>
    const int MinWidth = 320, MinHeight = 200;

    public RaylibFrontEnd(LaunchOptions options)
    {
        SetTraceLogLevel(RL.TraceLogLevel.Warning);
        _chosenRate = options.Fps;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            throw new RunException("no display to open a window on (set DISPLAY, run under xvfb-run, or use --headless)", ExitCodes.Failed);
        // The reader may make the window any size; the view and the interface are drawn to it every frame.
        // On a high-DPI screen the view is drawn at the screen's own resolution, not scaled up from a smaller one.
        // Waiting for the display's refresh would cap a rate chosen on the command line.
        var flags = (_chosenRate == null ? RL.ConfigFlags.VSyncHint : 0) | RL.ConfigFlags.ResizableWindow | RL.ConfigFlags.HighDpiWindow;
        // The window has no samples of its own: its hint offers only four, twice the work of the two the scene asks
        // for. The renderer multisamples into a target of its own instead.
        SetConfigFlags(flags);
        InitWindow(options.Width, options.Height, "Lectern");
        if (!IsWindowReady())
            throw new RunException("the window cannot be opened (no usable display or GL; try --headless)", ExitCodes.Failed);
        SetExitKey(RL.KeyboardKey.Null);
        SetWindowMinSize(MinWidth, MinHeight);
        if (options.Fullscreen) ToggleFullscreen();
        _displayRate = GetMonitorRefreshRate(GetCurrentMonitor()) is > 0 and var hz ? hz : FallbackFrameRate;
        SetTargetFPS(_targetRate = _chosenRate ?? _displayRate);
        DisableCursor();
        _renderer = new SceneRenderer(ViewTargets.Open());
        if (options.Stereo) _stereo = new StereoView(options.IpdMillimetres, options.Lens);
        _audio = new AudioOutput();
    }

    static (RL.KeyboardKey, Key)[] BuildKeys()
    {
        var list = new List<(RL.KeyboardKey, Key)>
        {
            (RL.KeyboardKey.Space, Key.Space), (RL.KeyboardKey.Enter, Key.Enter), (RL.KeyboardKey.KpEnter, Key.Enter),
            (RL.KeyboardKey.Escape, Key.Escape), (RL.KeyboardKey.Up, Key.Up), (RL.KeyboardKey.Down, Key.Down),
            (RL.KeyboardKey.Left, Key.Left), (RL.KeyboardKey.Right, Key.Right), (RL.KeyboardKey.Tab, Key.Tab),
            (RL.KeyboardKey.Backspace, Key.Backspace), (RL.KeyboardKey.LeftShift, Key.LeftShift), (RL.KeyboardKey.RightShift, Key.RightShift),
            (RL.KeyboardKey.LeftControl, Key.LeftControl), (RL.KeyboardKey.RightControl, Key.RightControl),
            (RL.KeyboardKey.PageUp, Key.PageUp), (RL.KeyboardKey.PageDown, Key.PageDown), (RL.KeyboardKey.F11, Key.F11),
        };
        for (int i = 0; i < 26; i++) list.Add((RL.KeyboardKey.A + i, Key.A + i));
        for (int i = 0; i < 10; i++) list.Add((RL.KeyboardKey.Zero + i, Key.D0 + i));
        return list.ToArray();
    }

    public bool ShouldClose => WindowShouldClose();

    public float FrameTime => GetFrameTime() is > 0 and var t ? t : 1f / 60f;

    public void Poll(DeviceState device)
    {
        foreach (var (from, to) in Keys) if (IsKeyDown(from)) device.Held.Add(to);
        for (int c = GetCharPressed(); c != 0; c = GetCharPressed()) device.Typed.Append(char.ConvertFromUtf32(c));
        // Held down, backspace repeats as it does in any text field.
        if (IsKeyPressed(RL.KeyboardKey.Backspace) || IsKeyPressedRepeat(RL.KeyboardKey.Backspace)) device.Typed.Append('\b');
        if (IsKeyPressed(RL.KeyboardKey.Enter) || IsKeyPressed(RL.KeyboardKey.KpEnter)) device.Typed.Append('\n');
        FollowFocus();
        if (IsWindowResized()) _firstPoll = true;
        if (_captured)
        {
            if (IsMouseButtonDown(RL.MouseButton.Left)) device.Held.Add(Key.Mouse0);
            if (IsMouseButtonDown(RL.MouseButton.Right)) device.Held.Add(Key.Mouse1);
            if (IsMouseButtonDown(RL.MouseButton.Middle)) device.Held.Add(Key.Mouse2);
            // After the cursor is captured, the first motion reported is the jump between where the pointer was and the
            // window's centre, whenever it comes (the first poll, or the reader's first move): not a turn of the head.
            var delta = GetMouseDelta();
            if (_firstPoll)
            {
                if (delta != Vector2.Zero) _firstPoll = false;
                delta = Vector2.Zero;
            }
            device.MouseDelta = delta;
        }
        if (IsGamepadAvailable(0))
        {
            foreach (var (from, to) in Pad) if (IsGamepadButtonDown(0, from)) device.Held.Add(to);
            device.LeftStick = new Vector2(GetGamepadAxisMovement(0, RL.GamepadAxis.LeftX), GetGamepadAxisMovement(0, RL.GamepadAxis.LeftY));
        }
    }

    /// <summary>
    /// The mouse is the reader's head only while the window has the focus: out of focus it is let go, so it can
    /// reach other windows and this one's close button, and it is taken again when the reader comes back.
    /// </summary>
    void FollowFocus()
    {
        bool focused = IsWindowFocused();
        if (focused == _captured) return;
        if (focused) DisableCursor(); else EnableCursor();
        _captured = focused;
        _firstPoll = true;
    }

    public void Draw(World runtime)
    {
        _last = runtime;
        // A scene may ask for another frame rate; 0 keeps the program's own.
        int rate = _chosenRate ?? (runtime.TargetFrameRate > 0 ? runtime.TargetFrameRate : _displayRate);
        if (rate != _targetRate) SetTargetFPS(_targetRate = rate);
        BeginDrawing();
        DrawFrame(runtime);
        EndDrawing();
    }

    void DrawFrame(World runtime)
    {
        if (_stereo != null) _stereo.Draw(_renderer, runtime, GetScreenWidth(), GetScreenHeight());
        else _renderer.Draw(runtime, GetScreenWidth(), GetScreenHeight());
    }

    /// <summary>Draws the last frame again and reads it back before it is shown (the back buffer is then complete).</summary>
    public void Capture(string path)
    {
        if (_last == null) return;
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        BeginDrawing();
        DrawFrame(_last);
        RL.Rlgl.DrawRenderBatchActive();
        var image = LoadImageFromScreen();
        bool written = ExportImage(image, full);
        UnloadImage(image);
        EndDrawing();
        if (!written) throw new IOException($"the screenshot could not be written to {full}");
    }

    public void UpdateAudio(Scene scene) => _audio.Update(scene);

    /// <summary>
    /// Full screen as a borderless window the size of the monitor: no change of video mode, so switching is quick and
    /// the other windows keep their places.
    /// </summary>
    public void ToggleFullscreen()
    {
        ToggleBorderlessWindowed();
        // The captured pointer is put back in the middle of the new window: a jump, not the reader's turn.
        _firstPoll = true;
    }

    public void Dispose()
    {
        _audio.Dispose();
        _stereo?.Dispose();
        _renderer.Dispose();
        CloseWindow();
    }
}
