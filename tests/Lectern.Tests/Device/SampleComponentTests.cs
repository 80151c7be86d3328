/*
 * Runs the sample scene's components on a DeviceStage: the camera angles, the cars with their
 * burn-out switch and garage, and things that catch fire when clicked. A test builds its scene
 * through Show, steps frames of 0.02 seconds, and sends widget events or calls a component's
 * method directly. It then reads transforms, active flags and nodes found by name. Values a
 * component sets as it starts are read only after a first frame. Delays are checked from both
 * sides, a little before and a little after they are due.
 */
using System.Numerics;
using Lectern.Device;
using Lectern.Runtime;
using Lectern.Tests.Runtime.Navigation;

namespace Lectern.Tests.Device;

public sealed class CameraAnglesTests : IDisposable
{
    readonly DeviceStage _s = new();
    public void Dispose() => _s.Dispose();

    /// <summary>
    /// Builds the rig turned to 40 degrees with both scrollbars and the centre wired up, then runs
    /// one frame so that the component has made its starting turn. The centre passes through a
    /// local because a lambda cannot assign an out parameter.
    /// </summary>
    CameraAngles Stage(out Node center)
    {
        CameraAngles angles = null!;
        Node c = null!;
        _s.Show(s =>
        {
            var rig = s.CreateNode("PlayerCameraRigs");
            rig.Transform.LocalEulerAngles = new Vector3(0, 40, 0);
            angles = rig.Add<CameraAngles>();
            c = s.CreateNode("Center");
            angles.center = c.Transform;
            angles.ScrollX = s.CreateNode("ScrollX").Add<Scrollbar>();
            angles.ScrollY = s.CreateNode("ScrollY").Add<Scrollbar>();
        });
        _s.Frames(1);
        center = c;
        return angles;
    }

    [Fact]
    public void Its_node_starts_turned_15_degrees_to_the_left()
    {
        var angles = Stage(out _);
        // 40 - 15 = 25.
        Assert.Equal(25f, angles.Transform.LocalEulerAngles.Y, 3);
    }

    [Theory]
    [InlineData(0.1f, 1f)]
    [InlineData(0.2f, 1f)]
    [InlineData(0.5f, 1f)]
    [InlineData(0.75f, 1.5f)]
    public void The_x_scrollbar_scales_the_centre_to_twice_its_value_above_0_4(float value, float expected)
    {
        var angles = Stage(out var center);
        // Scaling starts from one, so a low value that wrongly doubled would show: 0.2 would give
        // 0.4. At 0.5 doubling gives 1 as well, and 0.75 gives 1.5.
        center.Transform.LocalScale = Vector3.One;
        angles.ScrollX!.value = value;
        angles.ChangeX();
        Assert.Equal(new Vector3(expected), center.Transform.LocalScale);
    }

    [Fact]
    public void The_y_scrollbar_turns_the_centre_by_minus_100_times_its_value()
    {
        var angles = Stage(out var center);
        angles.ScrollY!.value = 0.5f;
        angles.ChangeY();
        // 0.5 × -100 is -50 degrees, which reads as 310.
        Assert.Equal(310f, center.Transform.EulerAngles.Y, 2);
    }
}

public sealed class CarTests : IDisposable
{
    readonly DeviceStage _s = new();
    public void Dispose() => _s.Dispose();

    /// <summary>A town of 40 × 40 one-metre cells: open roads every eight cells, blocks between them.</summary>
    static List<string> Town()
    {
        var rows = new List<string>();
        // Rows 0, 1, 8, 9, 16 and so on are open from end to end. In the other rows only the
        // columns with those same numbers are open, which leaves blocks of six by six cells.
        for (int r = 0; r < 40; r++)
            rows.Add(r % 8 < 2 ? new string('.', 40) : string.Concat(Enumerable.Range(0, 40).Select(c => c % 8 < 2 ? '.' : '#')));
        return rows;
    }

    NavigationMesh _mesh = null!;

    /// <summary>
    /// Builds a scene with the town's mesh and one car, and keeps the mesh in _mesh for tests that
    /// check the roads. Further nodes go in through more, within the same build. It steps no frame
    /// itself, so a test runs one before it reads the car's drawn times.
    /// </summary>
    CarAI Car(Vector3 at, Action<Scene>? more = null)
    {
        Node car = null!;
        _s.Show(s =>
        {
            _mesh = Maps.Add(s, Town());
            car = DeviceStage.MakeCar();
            car.Transform.Position = at;
            s.AddRoot(car);
            more?.Invoke(s);
        });
        return car.Get<CarAI>()!;
    }

    [Fact]
    public void Cars_draw_their_reroute_interval_from_10_to_18_and_their_burn_out_time_from_10_to_29_seconds_both_ends_included()
    {
        var cars = new List<CarAI>();
        Car(new Vector3(0.5f, 0, 0.5f), s =>
        {
            for (int i = 0; i < 400; i++)
            {
                var car = DeviceStage.MakeCar("Car" + i);
                car.Transform.Position = new Vector3(0.5f, 0, 0.5f);
                s.AddRoot(car);
                cars.Add(car.Get<CarAI>()!);
            }
        });
        _s.Frames(1);
        // Range takes a start and a count: 9 values from 10 end at 18, and 20 values from 10 end
        // at 29. With even draws, 400 cars miss one of the 20 values only a few times in a hundred
        // million runs.
        Assert.Equal(Enumerable.Range(10, 9), cars.Select(c => c.RerouteInterval).Distinct().Order());
        Assert.Equal(Enumerable.Range(10, 20), cars.Select(c => c.BurnOutTime).Distinct().Order());
    }

    [Fact]
    public void A_car_reaches_its_destinations_on_the_mesh_and_picks_a_new_one_each_interval()
    {
        var car = Car(new Vector3(0.5f, 0, 0.5f));
        var agent = car.Get<NavigationAgent>()!;
        _s.Frames(1);
        Assert.InRange(car.RerouteInterval, 10, 18);
        Assert.InRange(car.BurnOutTime, 10, 29);

        var destinations = new List<Vector3>();
        int arrivals = 0;
        bool wasArrived = false;
        for (float t = 0; t < 3 * car.RerouteInterval + 0.5f; t += DeviceStage.Step)
        {
            // Noted before each frame, and only when it differs from the last one, so the list
            // holds changes of destination and not one entry per frame.
            if (destinations.Count == 0 || destinations[^1] != agent.Destination) destinations.Add(agent.Destination);
            _s.Frames(1);
            Assert.True(_mesh.IsOpen(car.Transform.Position), $"the car left the roads at {car.Transform.Position}");
            // Counts the moment of arriving; the frames a car then spends waiting at its
            // destination add nothing.
            if (agent.HasArrived && !wasArrived) arrivals++;
            wasArrived = agent.HasArrived;
        }

        Assert.True(destinations.Count >= 3, $"only {destinations.Count} destinations in three intervals");
        Assert.All(destinations, d => Assert.True(_mesh.IsOpen(d), $"destination {d} is off the roads"));
        // At 8 m/s, no road of the town is further than an interval away.
        Assert.True(arrivals >= 3, $"arrived {arrivals} times");
    }

    [Fact]
    public void Looking_at_a_car_stops_it_and_looking_away_lets_it_go()
    {
        var car = Car(new Vector3(0.5f, 0, 0.5f));
        var agent = car.Get<NavigationAgent>()!;
        _s.Frames(20);
        WidgetEvents.Send(car.Node, WidgetEvent.Select, new PointerEvent());
        // At speed 8 and acceleration 20, slowing down takes 0.4 seconds, or 20 frames. 60 frames
        // leave the car at rest before its place is noted.
        _s.Frames(60);
        var held = car.Transform.Position;
        _s.Frames(10);
        Assert.Equal(held, car.Transform.Position);
        WidgetEvents.Send(car.Node, WidgetEvent.Deselect, new PointerEvent());
        _s.Frames(10);
        Assert.NotEqual(held, car.Transform.Position);
        Assert.False(agent.isStopped);
    }

    [Fact]
    public void A_clicked_car_burns_and_leaves_a_wreck_two_seconds_later()
    {
        var car = Car(new Vector3(0.5f, 0, 0.5f));
        _s.Frames(30);
        WidgetEvents.Send(car.Node, WidgetEvent.Select, new PointerEvent());
        WidgetEvents.Send(car.Node, WidgetEvent.PointerClick, new PointerEvent());
        // The fire is lit while the click is being handled; no frame has run since.
        Assert.True(car.fire!.ActiveSelf);
        _s.Seconds(1.9f);
        Assert.False(car.Node.IsDestroyed);
        // The car was stopped by the selection and has had 1.9 seconds to come to rest, so this is
        // still its place when the wreck replaces it.
        var at = car.Transform.Position;
        _s.Seconds(0.2f);
        Assert.True(car.Node.IsDestroyed);
        var wreck = Assert.Single(_s.Named("Wreck"));
        Assert.Equal(at, wreck.Transform.Position);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void With_the_switch_on_a_car_burns_out_five_seconds_after_its_time(bool on)
    {
        var car = Car(new Vector3(0.5f, 0, 0.5f), s => s.CreateNode("Switch").Add<RandomDestroy>());
        // The switch is set before the first frame. With T as the burn-out time, the checks below
        // fall at about T - 0.1, T + 0.1, T + 4.9 and T + 5.2 seconds.
        _s.Scene.AllNodes().First(n => n.Name == "Switch").Get<RandomDestroy>()!.Change(on);
        _s.Frames(1);
        _s.Seconds(car.BurnOutTime - 0.1f);
        Assert.False(car.fire!.ActiveSelf);
        _s.Seconds(0.2f);
        Assert.Equal(on, car.fire.ActiveSelf);
        _s.Seconds(4.8f);
        Assert.False(car.Node.IsDestroyed);
        _s.Seconds(0.3f);
        Assert.Equal(on, car.Node.IsDestroyed);
        Assert.Equal(on ? 1 : 0, _s.Named("Wreck").Count());
    }

    [Fact]
    public void The_switch_is_shared_by_every_car_of_one_runtime_only()
    {
        RandomDestroy.Of(_s.World.Services).canDestroy = true;
        // A second world in the same process shows that the flag belongs to a runtime's services:
        // a static one would read true here.
        using var other = new World(new WorldOptions { AssetDirectory = Support.Repo.Assets, DataDirectory = null });
        Assert.False(RandomDestroy.Of(other.Services).canDestroy);
        Assert.True(RandomDestroy.Of(_s.World.Services).canDestroy);
    }

    [Fact]
    public void Creating_a_car_adds_a_copy_of_its_template()
    {
        CreateCar garage = null!;
        _s.Show(s =>
        {
            Maps.Add(s, Town());
            garage = s.CreateNode("Garage").Add<CreateCar>();
            garage.carTemplate = "Car";
        });
        garage.Createcar();
        garage.Createcar();
        Assert.Equal(2, _s.Named("Car").Count());
        _s.Frames(50);
        // A second is given for finding a path. Either state will do, since a car may already have
        // reached its destination and need no path.
        Assert.All(_s.Named("Car"), c => Assert.True(c.Get<NavigationAgent>()!.HasPath || c.Get<NavigationAgent>()!.HasArrived));
    }
}

public sealed class CatchFireTests : IDisposable
{
    readonly DeviceStage _s = new();
    public void Dispose() => _s.Dispose();

    [Fact]
    public void A_clicked_thing_burns_for_five_seconds_then_leaves_its_remains_in_its_place()
    {
        Node crate = null!;
        _s.Show(s =>
        {
            crate = s.CreateNode("Crate");
            crate.Transform.Position = new Vector3(3, 0, 4);
            var fire = crate.Add<CatchFire>();
            fire.fire = "Flames";
            fire.destroy = "Wreck";
        });
        _s.Frames(1);
        WidgetEvents.Send(crate, WidgetEvent.PointerClick, new PointerEvent());
        // The flames hang under the crate as soon as the click is handled, before another frame.
        var flames = Assert.Single(crate.Children);
        Assert.Equal("Flames", flames.Name);
        Assert.Equal(crate.Transform.Position, flames.Transform.Position);

        _s.Seconds(4.9f);
        Assert.False(crate.IsDestroyed);
        Assert.Empty(_s.Named("Wreck"));
        _s.Seconds(0.2f);
        Assert.True(crate.IsDestroyed);
        Assert.Equal(new Vector3(3, 0, 4), Assert.Single(_s.Named("Wreck")).Transform.Position);
        // As children of the crate, the flames go when it is destroyed.
        Assert.Empty(_s.Named("Flames"));
    }
}
