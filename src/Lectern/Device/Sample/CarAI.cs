using System.Numerics;
using GazeInput;
using Lectern.Runtime;

namespace Lectern.Device;

/// <summary>
/// A car that drives about on the navigation mesh: it heads for a random point and picks another every 10 to 18
/// seconds. Looking at it stops it; looking away lets it drive on. A click sets it alight and it burns out two
/// seconds later (the car's template routes its gaze item's click to <see cref="Click"/>); while
/// <see cref="RandomDestroy.Of(Services).canDestroy"/> is on, it also burns out on its own once its time
/// (10 to 29 seconds) has come.
/// </summary>
[Requires(typeof(NavigationAgent))]
public sealed class CarAI : Component, IWidgetEventHandler
{
    public const float WanderRadius = 300f;
    public const float BurnAfterClick = 2f, BurnOnItsOwn = 5f;
    const int FirstReroute = 10, LastReroute = 18, FirstBurnOut = 10, LastBurnOut = 29;

    /// <summary>The flames, a child node shown when the car catches fire.</summary>
    public Node? fire;
    /// <summary>Template of the wreck left where the car burnt out.</summary>
    public string destroy = "";

    NavigationAgent _agent = null!;
    float _sinceReroute, _age;

    /// <summary>Seconds between new destinations.</summary>
    internal int RerouteInterval { get; private set; }
    /// <summary>Seconds after which the car burns out while <see cref="RandomDestroy.Of(Services).canDestroy"/> is on.</summary>
    internal int BurnOutTime { get; private set; }

    protected override void OnCreated() => _agent = Node.Get<NavigationAgent>()!;

    protected override void BeforeFirstFrame()
    {
        var random = Clock.Random;
        RerouteInterval = random.Range(FirstReroute, LastReroute + 1);
        BurnOutTime = random.Range(FirstBurnOut, LastBurnOut + 1);
        HeadSomewhere();
    }

    protected override void EveryFrame()
    {
        float dt = Clock.FrameTime;
        _sinceReroute += dt;
        _age += dt;
        if (_sinceReroute >= RerouteInterval)
        {
            _sinceReroute = 0;
            HeadSomewhere();
        }
        // One scheduled burn-out is enough: the first removes the car.
        if (RandomDestroy.Of(Services).canDestroy && _age >= BurnOutTime && !IsCallPending(nameof(Destroy)))
        {
            fire?.SetActive(true);
            CallLater(nameof(Destroy), BurnOnItsOwn);
        }
    }

    /// <summary>Sends the car to a random point of the mesh within reach.</summary>
    void HeadSomewhere()
    {
        if (_agent.mesh == null) return;
        var point = Transform.Position + Clock.Random.InsideUnitSphere() * WanderRadius;
        if (_agent.mesh.SamplePosition(point, WanderRadius, out var onMesh)) _agent.SetDestination(onMesh);
    }

    public void OnWidgetEvent(WidgetEvent kind, PointerEvent data)
    {
        switch (kind)
        {
            case WidgetEvent.Select: _agent.isStopped = true; break;
            case WidgetEvent.Deselect: _agent.isStopped = false; break;
            case WidgetEvent.PointerClick: Click(); break;
        }
    }

    /// <summary>Sets the car alight; it burns out two seconds later.</summary>
    public void Click()
    {
        fire?.SetActive(true);
        CallLater(nameof(Destroy), BurnAfterClick);
    }

    /// <summary>Leaves a wreck where the car stands and removes the car.</summary>
    public new void Destroy() => Remains.Replace(Node, destroy);
}
