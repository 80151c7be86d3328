/*
 * Checks where interface carried by the head is placed along the gaze. The constructor sets the
 * eye 1.6 m up looking along +z, with a cursor parented to the camera and a panel that stands free
 * in the world. One test casts the gaze at a wall, the other asks a view of fixed depth where each
 * canvas goes; null means it stays where it is.
 */
using System.Numerics;
using Lectern.Desktop.Window;
using Lectern.Runtime;
using Lectern.Tests.Support;

namespace Lectern.Tests.Desktop.Window;

public sealed class EyeViewTests : IDisposable
{
    readonly TestRuntime _t = new();
    Node _camera = null!;
    Canvas _cursor = null!, _panel = null!;

    public EyeViewTests() => _t.NewScene("Eyes", s =>
    {
        _camera = s.CreateNode("Main Camera");
        _camera.Transform.Position = new Vector3(0, 1.6f, 0);
        _cursor = s.CreateNode("Cursor", _camera).Add<Canvas>();
        _cursor.Transform.LocalPosition = new Vector3(0, 0, 1);
        _panel = s.CreateNode("Panel").Add<Canvas>();
        _panel.Transform.Position = new Vector3(0, 1.6f, 2);
    });

    public void Dispose() { _t.Dispose(); _t.World.Dispose(); }

    void Wall(float distance)
    {
        var wall = _t.Scene.CreateNode("Wall");
        wall.Transform.Position = new Vector3(0, 1.6f, distance);
        // Zero thickness puts the wall's face at exactly the given distance, so a wall at 3 m is
        // met at 3 and gives 2.91, just in front of it.
        wall.Add<BoxCollider>().size = new Vector3(4, 4, 0);
    }

    [Theory]
    [InlineData(3f, 2.91f)]
    [InlineData(0.3f, EyeView.ComfortNear)]
    [InlineData(40f, EyeView.ComfortFar)]
    [InlineData(-1f, EyeView.ComfortFar)]
    public void Head_carried_interface_meets_the_gaze_at_a_comfortable_depth(float wallAt, float depth)
    {
        // A negative distance builds no wall: the gaze meets nothing and the far limit is
        // expected.
        if (wallAt > 0) Wall(wallAt);
        Assert.Equal(depth, EyeView.DepthOfGaze(_t.World.Physics, _camera.Transform), 3);
    }

    [Fact]
    public void The_cursor_is_moved_to_that_depth_keeping_its_apparent_size_and_world_panels_stay_put()
    {
        var view = new EyeView(0.032f, 2.5f);
        var m = view.Placement(_cursor, _camera.Transform)!.Value;
        Assert.Equal(new Vector3(0, 1.6f, 2.5f), Vector3.Transform(Vector3.Zero, m));
        // Two and a half times as far and as large: the same angle at the eye.
        var edge = Vector3.Transform(new Vector3(0.1f, 0, 0), m);
        Assert.Equal(0.25f, edge.X, 4);
        Assert.Null(view.Placement(_panel, _camera.Transform));
    }
}
