using System.Numerics;
using Lectern.Interaction;
using Lectern.Runtime;

namespace GazeInput;

/// <summary>
/// Marks a node as a gaze target and carries its click event. The gaze ray only reacts to colliders
/// whose node has one, so the item brings its own box collider. Every click reaches the node as one pointer
/// click (the select key, the mouse, the gamepad and the dwell alike), which raises the click event once.
/// </summary>
[Requires(typeof(BoxCollider))]
public sealed class VRInteractiveItem : Component, IWidgetEventHandler
{
    public ClickEvent OnClick = new();
    /// <summary>Cursor image that panels show while the gaze rests on this item.</summary>
    public Sprite? crossHair;
    public bool enlargeIcon = true;
    public float iconScale = 1f;
    public bool autoScale = true;
    [State] public Button? attachedButton;

    protected override void BeforeFirstFrame()
    {
        attachedButton = Node.Get<Button>();
        if (Node.Get<AddVRCrossHair>() is { } add) crossHair = add.crossHair;

        var rect = Node.Get<RectTransform>();
        var box = Node.Get<BoxCollider>();
        if (rect == null || !autoScale || box == null) return;
        box.size = new Vector3(rect.Width, rect.Height, 0);
        // The collider sits on the node's origin, which is the rectangle's pivot: centre it on the rectangle,
        // so a button pivoted at a corner is hit where it is drawn.
        var middle = rect.Size * (new Vector2(0.5f) - rect.pivot);
        box.center = new Vector3(middle.X, middle.Y, box.center.Z);
        // A scrollbar inside a scroll view is hittable along the whole height of the view.
        if (Node.Parent is { } parent && parent.Has<ScrollView>() && Node.Has<Scrollbar>() && parent.Get<RectTransform>() is { } parentRect)
            box.size = new Vector3(box.size.X, parentRect.Height, box.size.Z);
    }

    protected override void AfterFrame()
    {
        // An opened dropdown shows its entries under a child "Dropdown List"; each entry becomes a gaze target.
        var list = Node.FindChild("Dropdown List");
        if (list == null) return;
        foreach (var toggle in list.GetAllInSubtree<Toggle>())
            if (!toggle.Node.Has<VRInteractiveItem>()) toggle.Node.Add<VRInteractiveItem>();
    }

    public void OnWidgetEvent(WidgetEvent kind, PointerEvent data)
    {
        if (kind != WidgetEvent.PointerClick) return;
        // A control shown as unavailable (a greyed button) takes no click, however it comes.
        if (Node.Get<Selectable>() is { } control && (!control.IsActiveAndEnabled || !control.IsInteractable())) return;
        Click();
    }

    public void Click()
    {
        Log.Info($"{Node.Name}: Received a VR Interactive click: {attachedButton}");
        OnClick?.Invoke();
    }
}
