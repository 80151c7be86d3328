/*
 * Checks that a repeated query for a scene's audio sources returns a cached list, and that the
 * list is replaced when the hierarchy changes. A theory row names one change; the test gathers,
 * applies it, gathers again, then compares the enabled names and the identity of the two lists.
 * Hidden components stay in the gathered list, so the caller filters by IsActiveAndEnabled.
 */
using Lectern.Runtime;
using Lectern.Tests.Support;

namespace Lectern.Tests.Runtime.Core;

/// <summary>What the renderer asks of a scene every frame is kept between changes, and is never stale after one.</summary>
public sealed class GatherTests : IDisposable
{
    readonly TestRuntime _t = new();

    public void Dispose() => _t.Dispose();

    public static TheoryData<string, string[]> Changes => new()
    {
        { "nothing", ["A", "B"] },
        { "component added", ["A", "B", "C"] },
        { "node hidden", ["B"] },
        { "parent hidden", ["A"] },
        { "component destroyed", ["A"] },
        { "node destroyed", ["B"] },
        { "node moved under a hidden one", ["A"] },
    };

    [Theory, MemberData(nameof(Changes))]
    public void The_gathered_components_follow_every_change_of_the_hierarchy(string change, string[] shown)
    {
        // Assigned inside the scene callback, which must have run by the time NewScene returns
        // because the switch below uses them.
        Node a = null!, b = null!, hidden = null!;
        var scene = _t.NewScene("Gather", s =>
        {
            a = s.CreateNode("A");
            a.Add<AudioSource>();
            var group = s.CreateNode("Group");
            b = s.CreateNode("B", group);
            b.Add<AudioSource>();
            hidden = s.CreateNode("Hidden");
            hidden.SetActive(false);
        });
        var before = scene.Gather<AudioSource>();
        Assert.Same(before, scene.Gather<AudioSource>());

        switch (change)
        {
            case "component added": scene.CreateNode("C").Add<AudioSource>(); break;
            case "node hidden": a.SetActive(false); break;
            // B's parent is Group, so B drops out of the shown names although its own active flag
            // is untouched.
            case "parent hidden": b.Parent!.SetActive(false); break;
            case "component destroyed": b.Get<AudioSource>()!.Destroy(); break;
            case "node destroyed": a.Destroy(); break;
            // B stays active itself but now has an inactive parent; unlike plain hiding, the move
            // must also yield a new list.
            case "node moved under a hidden one": hidden.AddChild(b); break;
        }

        var after = scene.Gather<AudioSource>();
        Assert.Equal(shown, after.Where(s => s.IsActiveAndEnabled).Select(s => s.Node.Name));
        // Showing and hiding keeps the list; only nodes or components coming, going or moving make a new one.
        Assert.Equal(change is "nothing" or "node hidden" or "parent hidden", ReferenceEquals(before, after));
    }
}
