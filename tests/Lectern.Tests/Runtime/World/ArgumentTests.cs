/*
 * Runs a table of bad calls against a fresh test runtime and checks how each is refused. Every
 * entry pairs a call with the exception type it must throw and a piece of text the message must
 * hold; the theory walks the table by key. A separate test covers the accepted edge of the ranges
 * and the one lookup failure that is logged instead of thrown. To cover another operation, add an
 * entry to the table.
 */
using Lectern.Runtime;
using Lectern.Tests.Support;

namespace Lectern.Tests.Runtime.Composition;

/// <summary>The runtime's operations that take a name or a number refuse a bad one at once, saying what and with what value.</summary>
public sealed class ArgumentTests : IDisposable
{
    readonly TestRuntime _t = new();
    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Gives the CallLater case a component to call on.
    /// </summary>
    sealed class Quiet : Component { public void Ping() { } }

    /// <summary>
    /// Only the keys are handed to xUnit, as plain strings that name each case in the results; the
    /// delegates stay in the table. Being computed on each read, the property does not depend on
    /// the table being initialized before it in the class.
    /// </summary>
    public static TheoryData<string> Cases => new(Operations.Keys);

    /// <summary>
    /// Out-of-range numbers expect "not" and the number, as in "not 32"; a missing name expects
    /// what was being named or where, such as "a scene" or "layer 8". The mesh case needs no
    /// runtime and ignores its argument.
    /// </summary>
    static readonly Dictionary<string, (Action<TestRuntime> call, Type thrown, string says)> Operations = new()
    {
        ["LayerNames.Define below 0"] = (t => t.World.LayerNames.Define(-1, "Water"), typeof(ArgumentOutOfRangeException), "not -1"),
        ["LayerNames.Define above 31"] = (t => t.World.LayerNames.Define(32, "Water"), typeof(ArgumentOutOfRangeException), "not 32"),
        ["LayerNames.Define without a name"] = (t => t.World.LayerNames.Define(8, ""), typeof(ArgumentException), "layer 8"),
        ["LayerNames.NameOf above 31"] = (t => t.World.LayerNames.NameOf(40), typeof(ArgumentOutOfRangeException), "not 40"),
        ["Scene.DeclareLayer above 31"] = (t => t.Scene.DeclareLayer(32, "Water"), typeof(ArgumentOutOfRangeException), "not 32"),
        ["Scene.DeclareLayer without a name"] = (t => t.Scene.DeclareLayer(8, ""), typeof(ArgumentException), "layer 8"),
        ["Node.Layer above 31"] = (t => t.Scene.CreateNode("n").Layer = 33, typeof(ArgumentOutOfRangeException), "not 33"),
        ["Node.LayerName unknown"] = (t => t.Scene.CreateNode("n").LayerName = "Lava", typeof(ArgumentException), "'Lava'"),
        ["LoadScene without a name"] = (t => t.World.LoadScene(""), typeof(ArgumentException), "a scene"),
        ["LoadScene below 0"] = (t => t.World.LoadScene(-2), typeof(ArgumentOutOfRangeException), "not -2"),
        ["LoadSceneNow without a name"] = (t => t.World.LoadSceneNow(null!), typeof(ArgumentException), "null"),
        ["LoadSceneNow below 0"] = (t => t.World.LoadSceneNow(-1), typeof(ArgumentOutOfRangeException), "not -1"),
        ["Instantiate without a name"] = (t => t.World.Instantiate(""), typeof(ArgumentException), "a template"),
        ["Message without an operation"] = (t => t.Scene.CreateNode("n").Message(""), typeof(ArgumentException), "an operation"),
        ["CallLater without an operation"] = (t => t.Scene.CreateNode("n").Add<Quiet>().CallLater("", 1), typeof(ArgumentException), "an operation"),
        ["Headset bit 32"] = (t => t.World.Headset.Hold(32), typeof(ArgumentOutOfRangeException), "not 32"),
        ["Headset bit -1"] = (t => t.World.Headset.IsBitHeld(-1), typeof(ArgumentOutOfRangeException), "not -1"),
        ["mouse button 3"] = (t => t.World.Input.GetMouseButton(3), typeof(ArgumentOutOfRangeException), "not 3"),
        ["submesh past the last"] = (_ => new Mesh { Name = "m" }.GetTriangles(1), typeof(ArgumentOutOfRangeException), "mesh m"),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_bad_name_or_number_is_refused_with_its_value(string operation)
    {
        var (call, thrown, says) = Operations[operation];
        // Must come before the call, since many entries create a node in the runtime's scene.
        _t.NewScene();
        // Assert.Throws wants the exact type, so an ArgumentOutOfRangeException does not pass
        // where a plain ArgumentException is listed.
        var e = Assert.Throws(thrown, () => call(_t));
        Assert.Contains(says, e.Message);
        // The cast holds because both types used in the table are ArgumentException or derive from
        // it.
        Assert.False(string.IsNullOrEmpty(((ArgumentException)e).ParamName));
    }

    [Fact]
    public void Good_names_and_numbers_still_work_and_an_unknown_template_is_logged_not_thrown()
    {
        _t.NewScene();
        // 31 is the highest layer and the highest headset bit accepted; the table above shows 32
        // refused for both.
        _t.World.LayerNames.Define(31, "Water");
        var n = _t.Scene.CreateNode("n");
        // Setting the name must also set the number, which is read back as 31 below.
        n.LayerName = "Water";
        _t.World.Headset.Hold(31);
        _t.Frames(1);
        Assert.Equal((31, "Water", true), (n.Layer, _t.World.LayerNames.NameOf(31), _t.World.Headset.IsBitHeld(31)));

        // An empty name is a caller's mistake and throws, but a well-formed name that matches no
        // template gives null and a log line.
        Assert.Null(_t.World.Instantiate("No Such Template"));
        Assert.Contains("Template 'No Such Template' not found", _t.LogTexts);
    }
}
