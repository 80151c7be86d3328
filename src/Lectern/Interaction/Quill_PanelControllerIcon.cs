using System.Numerics;
using GazeInput;
using Lectern.Runtime;

namespace Lectern.Interaction;

/// <summary>
/// A gaze-operated panel: grows a target node while the gaze rests on the panel, turns smoothly toward a
/// target rotation, toggles a companion panel, and reports hover and click phases to overridable operations.
/// </summary>
public class Quill_PanelControllerIcon : Component
{
    public bool enable_hover_fx;
    public float hoverAnimationSpeed = 0.2f;
    public float hoverGrowthSize = 1.2f;
    public Node? targetObject;
    public float flip_speed = 40f;
    public Node? enable_panel;
    [State] public RectTransform? rectTrans;
    public Vector3 __startScale;
    public VRInteractiveItem? __hotspot;
    public List<VRInteractiveItem> __children = new();
    public VREventSystem? __eventSystem;
    public Vector3 __targetRotation;

    protected override void OnCreated()
    {
        World.AntiAliasing = 2;
        rectTrans = Node.Get<RectTransform>();
        __eventSystem = Scenes.FindFirst<VREventSystem>();
        __startScale = targetObject?.Transform.LocalScale ?? Vector3.One;
        __hotspot = Node.Get<VRInteractiveItem>();
        __children = Node.GetAllInSubtree<VRInteractiveItem>();
        __targetRotation = Transform.EulerAngles;
        MyAwake();
    }

    protected override void EveryFrame()
    {
        var current = __eventSystem!.CurrentInteractible;
        if (current != null && current == __hotspot)
        {
            OnHover();
            if (Input.GetMouseButtonDown(0)) ClickBegin();
            else if (Input.GetMouseButtonUp(0)) ClickEnd();
            else if (Input.GetMouseButton(0)) ClickInProgress();
        }
        else if (current != null && __children.Contains(current))
        {
            OnHover();
            __eventSystem.SetCursor(current.crossHair);
        }
        else UnHover();

        Turn();
        MyUpdate();
    }

    void Turn()
    {
        var now = Transform.EulerAngles;
        float f = Math.Min(1f, Clock.FrameTime * flip_speed);
        // Euler angles read back within 0..360; a target of exactly 360 is the same yaw as 0, and chasing it
        // from below would wrap and spin the panel round for ever.
        var target = new Vector3(Wrap(__targetRotation.X), Wrap(__targetRotation.Y), Wrap(__targetRotation.Z));
        var next = Vector3.Lerp(now, target, f);
        if (Vector3.DistanceSquared(next, now) > 1e-10f) Transform.EulerAngles = next;
    }

    static float Wrap(float d) => ((d % 360f) + 360f) % 360f;

    public void FlipBy180Degrees()
    {
        __targetRotation.Y += 180;
        if (__targetRotation.Y > 360) __targetRotation.Y -= 360;
    }

    public void ToggleEnablePanel()
    {
        if (enable_panel != null) enable_panel.SetActive(!enable_panel.ActiveSelf);
    }

    public virtual void MyAwake() { }
    public virtual void MyUpdate() { }

    public virtual void OnHover()
    {
        if (enable_hover_fx) ScaleToward(__startScale * hoverGrowthSize);
    }

    public virtual void UnHover()
    {
        if (enable_hover_fx) ScaleToward(__startScale);
    }

    void ScaleToward(Vector3 goal)
    {
        var t = targetObject!.Transform;
        t.LocalScale = Vector3.Lerp(t.LocalScale, goal, Math.Clamp(Clock.FrameTime * hoverAnimationSpeed, 0f, 1f));
    }

    public virtual void ClickBegin() { }
    public virtual void ClickEnd() { }
    public virtual void ClickInProgress() { }
}
