using System.Numerics;
using GazeInput;
using Lectern.Desktop.Input;
using Lectern.Runtime;
using Lectern.Scripture;
using Lectern.Tests.Support;
using Lectern.Tests.Tools;

namespace Lectern.Tests.Scenes;

/// <summary>
/// The shipped reading scene as the program runs it (the same input mapping, frames of 1/60 s), with the reader
/// held at their first view. The mouse look is switched off so a test can turn the view itself.
/// </summary>
public sealed class GardenStage : IDisposable
{
    public const float Step = 1f / 60f;

    public World World { get; }
    public Scene Scene { get; }
    public MemorySink Log_ { get; } = new();
    public Node Camera { get; }
    public VREventSystem Gaze { get; }
    readonly string _data = Scratch.Folder("lectern-garden-");

    /// <param name="stored">Settings stored before the scene starts, as an earlier run would have left them.</param>
    public GardenStage(Action<StoredSettings>? stored = null)
    {
        World = ShippedWorld.Create(_data, randomSeed: 1);
        stored?.Invoke(World.Settings);
        InputMapping.Configure(World.Input, World.Headset);
        World.LogSinks.Add(Log_);
        Scene = World.LoadSceneNow(1);
        Camera = Lectern.Runtime.Camera.MainOf(Scene)!.Node;
        Camera.Get<Lectern.Device.SimpleSmoothMouseLook2>()!.Enabled = false;
        Gaze = Scene.FindFirst<VREventSystem>()!;
        Frames(2);
    }

    public float Time => World.Clock.SinceLevelLoad;

    public void Frames(int n = 1) { for (int i = 0; i < n; i++) World.Frame(Step); }

    /// <summary>Runs until <paramref name="seconds"/> since the scene loaded.</summary>
    public void Until(float seconds) { while (Time < seconds) World.Frame(Step); }

    public Node Node(string path) => Scene.FindByPath(path) ?? throw new InvalidOperationException($"no node at {path}");

    public T Get<T>(string path) where T : class => Node(path).Get<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} on {path}");

    /// <summary>Turns the view to the middle of a control and lets the gaze settle on it.</summary>
    public VRInteractiveItem? LookAt(string name)
    {
        var node = Scene.FindActive(name) ?? throw new InvalidOperationException($"no active control {name}");
        var rect = node.Get<RectTransform>()!;
        var middle = rect.MinFromPivot + rect.Size * 0.5f;
        Camera.Transform.LookAt(node.Transform.TransformPoint(new Vector3(middle, 0)));
        Frames(3);
        return Gaze.CurrentInteractible;
    }

    /// <summary>Presses a key or button for one frame, then lets the gaze's guard against a double click pass.</summary>
    public void Press(Key key)
    {
        World.Input.Tap(key);
        Frames(1);
        while (Gaze.multi_click_suppress_down > 0) Frames(1);
    }

    public void Dispose()
    {
        World.LogSinks.Remove(Log_);
        foreach (var c in Scene.FindAll<BibleAccessAPI>(includeInactive: true)) c.dataService?.CloseConnection();
        World.Dispose();
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }
}
