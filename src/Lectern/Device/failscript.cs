using System.Numerics;
using Lectern.Runtime;

namespace Lectern.Device;

#pragma warning disable CS8981 // the class keeps the name scene files know it by
/// <summary>
/// Watches a falling customer: below −3 it shows "Uh oh!" over the view; below −30 it clears the text and puts the
/// customer back where it stood at the start, at rest, so the fall begins afresh.
/// </summary>
public sealed class failscript : Component, IOnScreenText
#pragma warning restore CS8981
{
    public const string Warning = "Uh oh!";
    const float WarnBelow = -3f, ResetBelow = -30f;

    public Transform? customer;
    Vector3 startpos;
    string _text = "";

    /// <summary>The warning in the reader's language: it is drawn over the view, where no label's translator reaches.</summary>
    public string OnScreenText => InterfaceText.In(InterfaceText.LanguageOf(SettingKeys.Language.Read(Settings)), _text);

    protected override void BeforeFirstFrame()
    {
        if (customer != null) startpos = customer.Position;
    }

    protected override void EveryFrame()
    {
        if (customer is not { Node.IsDestroyed: false }) return;
        float height = customer.Position.Y;
        if (height < WarnBelow) _text = Warning;
        if (height < ResetBelow)
        {
            _text = "";
            customer.Position = startpos;
            // Without this the customer would come back already falling, faster each time round.
            if (customer.Node.Get<RigidBody>() is { } body) body.velocity = Vector3.Zero;
        }
    }
}
