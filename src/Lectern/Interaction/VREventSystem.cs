using System.Collections;
using System.Globalization;
using System.Numerics;
using Lectern;
using Lectern.Interaction;
using Lectern.Runtime;

namespace GazeInput;

/// <summary>Which fill template is attached to the cursor.</summary>
public enum CrosshairType { Radial = 0, RadialSimple = 1, Simple = 2, Shrink = 3 }

/// <summary>
/// The one gaze event system of a scene. Every physics step it casts the view ray, keeps the cursor on the
/// item under the gaze and sends it select and deselect events; every frame it turns button, key and
/// touchpad input into clicks on that item; while an item is hovered a dwell timer clicks it.
/// </summary>
public sealed class VREventSystem : Component
{
    public delegate void Hover();
    public delegate void Deselect();

    // Configuration.
    public float scale = 0.5f;
    public float distance_scaler = 3f;
    public float distance_val = 1f;
    public bool growAnim = true;
    public bool autoClick = true;
    public float clickDelay = 1f;
    public bool AutoAddVRInteract = true;
    public float _rayLength = 500f;
    public float autoClickTime = 1f;
    public bool classicCursor = true;
    public CrosshairType fillAnimation = CrosshairType.Radial;
    public Material? dd_ReticleMaterial;
    public bool cardboardTrigger;
    public bool select;
    public bool back;
    public bool screens;
    public bool music;
    public int click_supression = 8;

    // State.
    [State] public PointerEvent? eventSystem;
    VRInteractiveItem? _CurrentInteractible;
    VRInteractiveItem? _LastInteractible;
    [State] public bool clicking;
    [State] public float lookTime;
    Transform? _camera;
    [State] public Node? crosshairCanvas;
    [State] public Node? cursor;
    [State] public Image? cursorImage;
    [State] public Sprite? defaultCrosshair;
    /// <summary>
    /// The cursor on a control, when set: an open ring without the centre dot, so that the label it rests on stays
    /// readable through it.
    /// </summary>
    public Sprite? controlCrosshair;
    [State] public Node? crosshairFillObj;
    [State] public Image? _imageFill;
    [State] public Animator? crosshairAnimator;
    [State] public Animator? fillAnimator;
    [State] public Vector3 crosshairLocation;
    [State] public RaycastHit StoredHit;
    [State] public int multi_click_suppress_down;
    [State] public int left_down;
    [State] public int right_down;

    /// <summary>Class-wide, kept by each runtime: one gaze event system per program, and none shared by runtimes side by side.</summary>
    public sealed class ClassWide
    {
        public Ray gazeRay;
        public event Hover? OnHover;
        public event Deselect? OnDeselect;

        internal void Hovered() => OnHover?.Invoke();
        internal void Deselected() => OnDeselect?.Invoke();
    }

    /// <summary>The class-wide state of <paramref name="runtime"/>: the gaze ray and the hover and deselect events.</summary>
    public static ClassWide Of(Services runtime) => runtime.Shared<ClassWide>();

    ClassWide Shared => Of(Services);

    public static VREventSystem? curEventSystem
    {
        get => Services.CurrentOrNull?.Find<VREventSystem>();
        set => (value?.Node?.Scene?.Services ?? Services.CurrentOrNull)?.Register(value);
    }

    public event Action<RaycastHit>? OnRaycasthit;

    public VRInteractiveItem? CurrentInteractible => _CurrentInteractible;

    /// <summary>The item hovered, or about to be, that has not been deselected yet.</summary>
    public VRInteractiveItem? LastInteractible => _LastInteractible;

    public static VREventSystem? GetCurrent() => curEventSystem;

    /// <summary>The item the last physics step hovered: the gaze has rested on it for two steps or more.</summary>
    public VRInteractiveItem? HoveredItem { get; private set; }

    /// <summary>Whether a click now would be taken: no click sequence is running and none was just made.</summary>
    public bool TakesClicks => !clicking && multi_click_suppress_down == 0;

    static readonly Dictionary<CrosshairType, string> FillTemplates = new()
    {
        [CrosshairType.Radial] = "Radial 1",
        [CrosshairType.RadialSimple] = "Radial 2",
        [CrosshairType.Simple] = "Radial0",
        [CrosshairType.Shrink] = "Radial 3",
    };

    protected override void OnCreated()
    {
        autoClick = false;
        // One event system per scene: a destroyed instance (its scene was unloaded) counts as absent.
        if (Services.Find<VREventSystem>() is { IsDestroyed: false })
        {
            Enabled = false;
            return;
        }
        curEventSystem = this;
        RestoreGazeOptions();
    }

    /// <summary>
    /// Puts back the reader's gaze options, kept across restarts and scenes: look to click, the cursor style and the
    /// ring's time. A scene's own cursor style stands until the reader has chosen one.
    /// </summary>
    void RestoreGazeOptions()
    {
        autoClick = SettingKeys.LookToClick.ReadInRange(Settings) == 1;
        if (SettingKeys.CursorStyle.IsStored(Settings)) classicCursor = SettingKeys.CursorStyle.ReadInRange(Settings) == 0;
        if (SettingKeys.DwellTime.IsStored(Settings)) autoClickTime = SettingKeys.DwellTime.ReadInRange(Settings) / TenthsPerSecond;
    }

    const float TenthsPerSecond = 10f;

    /// <summary>The ring's time as it is stored: whole tenths of a second.</summary>
    public static int StoredDwellTime(float seconds) => (int)MathF.Round(seconds * TenthsPerSecond);

    protected override void BeforeFirstFrame()
    {
        Log.Remote("VREventSystem Start");
        _camera = Camera.MainOf(Scenes.Current)?.Transform;
        Log.Remote("VREventSystem Camera: " + _camera);
        eventSystem = new PointerEvent();
        Log.Remote("VREventSystem EventS: " + eventSystem);
        World.Headset.Recenter();
        SetUp();
    }

    public void SetUp()
    {
        Log.Info("VREventSystem Setup");
        if (AutoAddVRInteract)
        {
            FindNodesWithLayer(Scenes.Current, Scenes.Current.LayerNumberOf("UI"));
            // The parts of the scene built after its first frame get their gaze targets as they come.
            if (Node.Scene is { IsBuilt: false } scene && !__watchingLater)
            {
                __watchingLater = true;
                scene.LaterRootsBuilt += GiveItems;
            }
        }

        crosshairCanvas = Scenes.Instantiate("Crosshair_Canvas", _camera!.Node)!;
        crosshairCanvas.Transform.LocalPosition = new Vector3(0, 0, 1);
        crosshairCanvas.Transform.LocalScale = new Vector3(scale, scale, scale);
        crosshairCanvas.Transform.LocalRotation = Quaternion.Identity;

        // The copy just made holds the cursor; a node tagged so elsewhere in the scene is only a fallback.
        cursor = crosshairCanvas.Subtree().FirstOrDefault(n => n.Tag == "Crosshair") ?? Scenes.FindWithTag("Crosshair").FirstOrDefault();
        cursorImage = cursor!.GetInSubtree<Image>();
        defaultCrosshair = cursorImage!.sprite;

        crosshairFillObj = Scenes.Instantiate(FillTemplates[fillAnimation], cursor)!;
        crosshairFillObj.Transform.LocalPosition = Vector3.Zero;
        crosshairFillObj.Transform.LocalScale = Vector3.One;
        if (fillAnimation == CrosshairType.Simple)
        {
            crosshairFillObj.Transform.LocalRotation = Quaternion.Identity;
            _imageFill = crosshairFillObj.GetInSubtree<Image>(includeInactive: true);
        }

        crosshairAnimator = cursor.GetInSubtree<Animator>();
        fillAnimator = crosshairFillObj.Get<Animator>();
        if (!growAnim && crosshairAnimator != null) crosshairAnimator.speed = 0;
        Log.Info("VREventSystem Setup End");
    }

    /// <summary>
    /// Gives an interactive item (and with it a box collider) to every interface widget at or below an active
    /// node of <paramref name="layer"/> in <paramref name="scene"/>, inactive widgets included.
    /// </summary>
    public static void FindNodesWithLayer(Scene scene, int layer) => GiveItems(scene.AllNodes(), layer);

    bool __watchingLater;

    void GiveItems(IReadOnlyList<Node> roots)
    {
        if (!IsDestroyed && Node.Scene is { } scene) GiveItems(roots.SelectMany(r => r.Subtree()), scene.LayerNumberOf("UI"));
    }

    static void GiveItems(IEnumerable<Node> nodes, int layer)
    {
        foreach (var top in nodes.Where(n => n.ActiveInHierarchy && n.Layer == layer).ToList())
            foreach (var n in top.Subtree())
            {
                if (n.Has<VRInteractiveItem>()) continue;
                if (n.Has<Toggle>() || n.Has<Button>() || n.Has<Slider>() || n.Has<Scrollbar>() || n.Has<EventTrigger>() || n.Has<Dropdown>())
                    n.Add<VRInteractiveItem>();
            }
    }

    static bool Exists(Node? n) => n is { IsDestroyed: false };

    // ---- Every physics step: the gaze ray, hover and the cursor ----

    protected override void EveryPhysicsStep()
    {
        if (_CurrentInteractible == null) ResetCursor();
        if (Exists(crosshairFillObj))
        {
            if (fillAnimator != null) fillAnimator.speed = 2f / autoClickTime;
            if (crosshairAnimator != null) crosshairAnimator.speed = growAnim ? 1f / clickDelay : 0f;
        }
        if (!autoClick && Exists(crosshairFillObj)) crosshairFillObj!.SetActive(false);
        // The division binds first; the image keeps the amount within 0..1.
        if (_imageFill is { IsDestroyed: false }) _imageFill.fillAmount = lookTime - clickDelay / autoClickTime;
        EyeRaycast();
        if (Exists(cursor) && cursor!.ActiveInHierarchy) PlaceCursor();
    }

    void EyeRaycast()
    {
        HoveredItem = null;
        var gazeRay = Shared.gazeRay = new Ray(_camera!.Position, Vector3.Normalize(_camera.Forward));
        if (!Physics.Raycast(gazeRay, out var hit, _rayLength))
        {
            _CurrentInteractible = null;
            if (Exists(crosshairFillObj)) crosshairFillObj!.SetActive(false);
            DeactiveLastInteractible();
            if (Exists(cursor) && !classicCursor) cursor!.SetActive(false);
            return;
        }

        StoredHit = hit;
        // A pointer click lands where the gaze meets the control (a slider takes its value from the point).
        if (eventSystem != null) eventSystem.WorldPosition = hit.point;
        var item = hit.collider.Node.Get<VRInteractiveItem>();
        if (item == null)
        {
            // The last item keeps its state: coming straight back resumes hovering without a new deselect.
            _CurrentInteractible = null;
            return;
        }

        _CurrentInteractible = item;
        if (Exists(crosshairFillObj)) crosshairFillObj!.SetActive(true);
        if (item != _LastInteractible)
        {
            DeactiveLastInteractible();
            // A panel's scroll arrow must not follow the gaze onto a plain button; the panel sets its own again.
            ResetCursor();
        }
        if (item == _LastInteractible)
        {
            HoveredItem = item;
            HandleHover();
            if (Exists(cursor)) cursor!.SetActive(true);
        }
        _LastInteractible = item;
        OnRaycasthit?.Invoke(hit);
    }

    void DeactiveLastInteractible()
    {
        lookTime = 0;
        if (_LastInteractible == null) return;
        Send(_LastInteractible, WidgetEvent.Deselect);
        _LastInteractible = null;
        Shared.Deselected();
    }

    void HandleHover()
    {
        if (_CurrentInteractible == null || clicking) return;
        if (autoClick) HandleAutoClick();
        Shared.Hovered();
        Send(_CurrentInteractible, WidgetEvent.Select);
    }

    void PlaceCursor()
    {
        var t = cursor!.Transform;
        if (_CurrentInteractible == null)
        {
            t.LocalPosition = new Vector3(0, 0, 1);
            t.LocalScale = Vector3.One;
            // Interface faces are seen looking along their forward axis, so it points away from the camera.
            var away = t.Position - _camera!.Position;
            if (away.LengthSquared() > 1e-12f) t.WorldRotation = Rotation.LookRotation(away, _camera.Up);
            return;
        }
        if (!_CurrentInteractible.enlargeIcon) return;
        if (Physics.Raycast(Shared.gazeRay, out var hit)) crosshairLocation = hit.point;
        float s = _CurrentInteractible.iconScale * distance_scaler;
        t.LocalScale = new Vector3(s, s, 0);
        t.Position = crosshairLocation;
        var local = t.LocalPosition;
        t.LocalPosition = new Vector3(local.X, local.Y, distance_val);
    }

    void Send(VRInteractiveItem item, WidgetEvent kind) => WidgetEvents.Send(item.Node, kind, eventSystem!);

    // ---- Cursor image ----

    public void SetCursor(Sprite? cursorSprite)
    {
        if (cursorSprite == null) return;
        Log.Info("SetCursor: " + cursorSprite.Name);
        if (cursorImage != null) cursorImage.sprite = cursorSprite;
        if (dd_ReticleMaterial != null)
        {
            Log.Info("Set Reticle Material: " + cursorSprite.Texture);
            dd_ReticleMaterial.mainTexture = cursorSprite.Texture;
        }
    }

    public void ResetCursor()
    {
        var sprite = _CurrentInteractible != null && controlCrosshair != null ? controlCrosshair : defaultCrosshair;
        if (cursorImage != null && cursorImage.sprite != sprite) cursorImage.sprite = sprite;
        if (dd_ReticleMaterial != null && sprite != null) dd_ReticleMaterial.mainTexture = sprite.Texture;
    }

    /// <summary>Distance from the camera to the last-hovered item, or 1 when there is none.</summary>
    public float CursorDistance() =>
        _LastInteractible == null ? 1f : Vector3.Distance(_LastInteractible.Transform.Position, _camera!.Position);

    // ---- Every frame: the input step ----

    protected override void EveryFrame()
    {
        if (multi_click_suppress_down > 0) multi_click_suppress_down--;

        bool type1 = Input.GetKeyDown(Key.Mouse0) || Input.GetMouseButtonDown(0) || Input.GetKeyDown(Key.Space) || Input.AnyKeyDown || select;
        bool counts = false;
        if (type1)
        {
            Log.Info(Inv($"Received A Click Type1: {multi_click_suppress_down}"));
            counts = multi_click_suppress_down < 1;
        }

        if (counts || select)
        {
            if (multi_click_suppress_down != 0) Log.Info(Inv($"Supressed a multi click: {multi_click_suppress_down}"));
            else
            {
                Log.Info("Google VR: Using Different Click Type");
                ReceivedClickType3();
            }
        }
        else if (cardboardTrigger || Input.GetButtonDown("Fire1"))
        {
            select = false;
            if (multi_click_suppress_down == 0) ReceivedClickType2();
        }
        else if (multi_click_suppress_down > 0) multi_click_suppress_down--;

        if (Input.GetKeyDown(Key.Mouse1) || Input.GetButtonDown("Fire2") || back)
        {
            back = false;
            var journey = Scenes.Find("JourneyButton");
            if (journey != null) journey.Get<Button>()?.onClick.Invoke(journey);
            else World.LoadScene(1);
        }

        var headset = World.Headset;
        if (headset.IsBitHeld(Headset.DpadLeft) || headset.IsBitHeld(Headset.VirtualLeft) || screens)
        {
            screens = false;
            if (left_down != 0) Log.Info("No Left Click");
            else
            {
                Log.Info("Left Click");
                // A scene without a settings menu has no interface to hide.
                Scenes.FindFirst<IHidesInterface>()?.ToggleHideUI();
                left_down = click_supression;
            }
        }
        else if (left_down > 0) left_down--;

        if (headset.IsBitHeld(Headset.DpadRight) || headset.IsBitHeld(Headset.VirtualRight) || music)
        {
            music = false;
            if (right_down == 0)
            {
                Log.Info("Change Music");
                Scenes.FindFirst<AudioInterface>()?.ToggleMusic();
                right_down = click_supression;
            }
        }
        else if (right_down > 0) right_down--;
    }

    void ReceivedClickType2()
    {
        var item = _CurrentInteractible;
        if (item == null) return;
        Log.Info("Received Click Type 2: " + item.Node.Name);
        Press(item);
    }

    void ReceivedClickType3()
    {
        var item = _CurrentInteractible;
        if (item == null) return;
        Log.Info("Received Click Type 3: " + item.Node.Name);
        Press(item);
    }

    /// <summary>
    /// One click from a key, a button or the mouse. It goes the way the dwell click ends, as a pointer click to the
    /// item's node: its control reacts (a button presses, a toggle flips, a slider takes the point looked at) and the
    /// item raises its own click event, each once.
    /// </summary>
    void Press(VRInteractiveItem item)
    {
        Send(item, WidgetEvent.PointerClick);
        if (multi_click_suppress_down == 0) multi_click_suppress_down = click_supression;
    }

    // ---- Dwell click ----

    void HandleAutoClick()
    {
        float step = Clock.FrameTime;
        bool simple = fillAnimation == CrosshairType.Simple;
        if (lookTime <= clickDelay)
        {
            lookTime += step;
            if (!simple && Exists(crosshairFillObj)) crosshairFillObj!.SetActive(false);
            return;
        }
        if (!simple)
        {
            if (Exists(crosshairFillObj)) crosshairFillObj!.SetActive(true);
            if (growAnim) crosshairAnimator?.Play("Start");
            else crosshairAnimator?.StopPlayback();
        }
        if (lookTime > clickDelay + autoClickTime)
        {
            if (Exists(cursor)) cursor!.SetActive(false);
            HandleClick();
            lookTime = 0;
        }
        else lookTime += step;
    }

    /// <summary>Starts the click sequence on the current item.</summary>
    public void HandleClick()
    {
        if (_CurrentInteractible == null || clicking) return;
        clicking = true;
        StartRoutine(preformClick());
    }

    /// <summary>Delivers a pointer click as a toolkit pointer would, one event per frame end.</summary>
    IEnumerator preformClick()
    {
        yield return Wait.EndOfFrame;
        SendCurrent(WidgetEvent.Deselect);
        yield return Wait.EndOfFrame;
        SendCurrent(WidgetEvent.PointerDown);
        yield return Wait.EndOfFrame;
        SendCurrent(WidgetEvent.PointerUp);
        yield return Wait.EndOfFrame;
        SendCurrent(WidgetEvent.PointerClick);
        clicking = false;
        HandleDeselect();
    }

    void SendCurrent(WidgetEvent kind)
    {
        if (_CurrentInteractible != null) Send(_CurrentInteractible, kind);
    }

    void HandleDeselect()
    {
        lookTime = 0;
        if (_LastInteractible == null) return;
        if (_CurrentInteractible != null) Send(_CurrentInteractible, WidgetEvent.Deselect);
        _LastInteractible = _CurrentInteractible;
        Shared.Deselected();
    }

    static string Inv(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
