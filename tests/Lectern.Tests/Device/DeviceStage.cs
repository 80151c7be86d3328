using System.Numerics;
using Lectern.Runtime;
using Lectern.Tests.Support;

namespace Lectern.Tests.Device;

/// <summary>
/// A headless runtime whose templates are made in code: "Flames" (a particle system), "Wreck" (a plain node) and
/// "Car" (a car on its agent with a hidden "Fire" child). Frames are one physics step long.
/// </summary>
internal sealed class DeviceStage : IDisposable
{
    public const float Step = 0.02f;

    readonly TestRuntime _t = new();

    public DeviceStage() => _t.World.SceneSource = new Templates();

    public World World => _t.World;
    public IReadOnlyList<string> Log => _t.LogTexts;
    public Scene Scene { get; private set; } = null!;

    public Scene Show(Action<Scene> build) => Scene = _t.NewScene("Device", build);

    public void Frames(int n) => _t.Frames(n, Step);

    public void Seconds(float seconds) => Frames((int)MathF.Round(seconds / Step));

    public IEnumerable<Node> Named(string name) => Scene.AllNodes().Where(n => n.Name == name);

    public void Dispose() { _t.Dispose(); _t.World.Dispose(); }

    /// <summary>A car as the sample scene's template makes it.</summary>
    public static Node MakeCar(string name = "Car")
    {
        var car = new Node(name);
        var ai = car.Add<Lectern.Device.CarAI>();
        var agent = car.Get<NavigationAgent>()!;
        agent.speed = 8;
        agent.acceleration = 20;
        agent.radius = 0.6f;
        var fire = car.AddChild("Fire");
        fire.ActiveSelf = false;
        ai.fire = fire;
        ai.destroy = "Wreck";
        return car;
    }

    sealed class Templates : ISceneSource
    {
        public IReadOnlyList<string> BuildList { get; } = new[] { "Device" };

        public Scene Build(string name, int buildIndex, Services? runtime = null) => new(name, buildIndex, runtime);

        public Node? Instantiate(string name, Services? runtime = null) => name switch
        {
            "Flames" => Flames(),
            "Wreck" => new Node("Wreck"),
            "Car" => MakeCar(),
            _ => null,
        };

        static Node Flames()
        {
            var n = new Node("Flames");
            n.Add<ParticleSystem>().startColor = new Color(1, 0.5f, 0.1f);
            return n;
        }
    }
}
