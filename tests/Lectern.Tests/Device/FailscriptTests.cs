/*
 * Tests the watch that follows a customer's height, shows a warning while it falls and puts it
 * back at its start. The first test lets physics drop a rigid body and records height and text
 * after each step until the reset; the second destroys the customer and expects silence.
 */
using System.Numerics;
using Lectern.Device;
using Lectern.Runtime;
using Lectern.Tests.Support;

namespace Lectern.Tests.Device;

public sealed class FailscriptTests : IDisposable
{
    readonly TestRuntime _t = new();
    public void Dispose() { _t.Dispose(); _t.World.Dispose(); }

    [Fact]
    public void A_falling_customer_brings_uh_oh_below_minus_3_and_is_put_back_at_rest_below_minus_30()
    {
        var start = new Vector3(2, 1, 5);
        failscript watch = null!;
        Node customer = null!;
        _t.NewScene("Fall", s =>
        {
            customer = s.CreateNode("Customer");
            customer.Transform.Position = start;
            customer.Add<RigidBody>();
            watch = s.CreateNode("Watch").Add<failscript>();
            watch.customer = customer.Transform;
        });

        var seen = new List<(float height, string text)>();
        bool reset = false;
        // At most 400 steps of 0.02 s, or 8 s; a fall of 31 m at 9.81 m/s² takes about 2.5 s.
        for (int i = 0; i < 400 && !reset; i++)
        {
            float before = customer.Transform.Position.Y;
            _t.Frames(1, 0.02f);
            float after = customer.Transform.Position.Y;
            // A falling body only loses height, so a rise means that it was put back.
            reset = after > before;
            seen.Add((after, watch.OnScreenText));
        }

        Assert.True(reset, "the customer was never put back");
        Assert.All(seen.Where(s => s.height >= -3), s => Assert.Equal("", s.text));
        Assert.All(seen.Where(s => s.height is < -3 and >= -30), s => Assert.Equal("Uh oh!", s.text));
        Assert.Equal(start, customer.Transform.Position);
        Assert.Equal("", watch.OnScreenText);
        Assert.Equal(Vector3.Zero, customer.Get<RigidBody>()!.velocity);

        // The next fall starts from rest, as slowly as the first.
        _t.Frames(10, 0.02f);
        // From rest, 0.2 s of fall is about 0.2 m; speed left over from the long fall would carry
        // it metres down.
        Assert.InRange(customer.Transform.Position.Y, start.Y - 0.3f, start.Y);
    }

    [Fact]
    public void Without_its_customer_the_watch_does_nothing()
    {
        failscript watch = null!;
        Node customer = null!;
        _t.NewScene("Fall", s =>
        {
            customer = s.CreateNode("Customer");
            watch = s.CreateNode("Watch").Add<failscript>();
            watch.customer = customer.Transform;
        });
        _t.Frames(1);
        // At -10 a living customer would bring up "Uh oh!", so an empty text shows that the
        // destroyed one is ignored.
        customer.Transform.Position = new Vector3(0, -10, 0);
        customer.Destroy();
        _t.Frames(3);
        Assert.Equal("", watch.OnScreenText);
        Assert.DoesNotContain(_t.LogTexts, l => l.Contains("Exception"));
    }
}
