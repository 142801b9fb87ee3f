using QuasarRain.Engine;
using QuasarRain.Engine.UI;

namespace QuasarRain.ScreenFlow;

/// <summary>What the back action does on a screen.</summary>
public enum ScreenAction
{
    /// <summary>The screen is skipped: the back action looks further down the history.</summary>
    Ignore = -1,
    CloseScreen = 0,
    ExecuteButtonClick = 1,
    Nothing = 2,
    OpenScreen = 3,
}

/// <summary>When a screen gives back its last selection.</summary>
public enum ScreenResumeSelectionMode
{
    Never = 0,
    Always = 1,
    OnOpen = 2,
    OnSectionClose = 3,
}

/// <summary>
/// A screen of the flow: opened and closed as a whole (drawing switch, opacity, interactivity),
/// remembering the element selected last inside it. Authored values are the public fields.
/// </summary>
public abstract class UIScreen : Behaviour
{
    private Canvas? _canvas;
    public CanvasGroup? CanvasGroup;
    private EventSystem? _eventSystem;
    private GraphicRaycaster? _graphicRaycaster;
    public SceneObject? SecondarySelection;
    public ScreenResumeSelectionMode ResumeSelectionMode = ScreenResumeSelectionMode.Always;
    private bool _startClosed = true;
    /// <summary>Modal: the dark filter is shown behind the screen while it is open.</summary>
    public bool HasDarkRaycastFilterPanel = true;
    public ScreenAction OnExitButtonAction = ScreenAction.CloseScreen;
    public SceneObject? ExecuteButtonOnClick;
    public UIScreen? UiScreenToOpen;
    /// <summary>Switch masks, scroll views and layout groups off while closed.</summary>
    private bool _controlExpensiveComponents = true;

    private bool _didStart;
    protected ScreenFlowSystem? ScreenFlowSystem;
    private readonly List<Component> _scratch = new();

    /// <summary>Raised at the start of every open or close, with the new state.</summary>
    public event Action<bool>? OnStateChange;
    /// <summary>Raised at the end of every open or close.</summary>
    public event Action<bool>? OnStateChanged;

    public bool IsOpen { get; private set; }
    public SceneObject? LastSelection { get; set; }
    public SceneObject? DefaultSelection { get; set; }
    public bool IsModal => HasDarkRaycastFilterPanel;

    protected override void OnCreate()
    {
        _canvas ??= GetComponent<Canvas>();
        CanvasGroup ??= GetComponent<CanvasGroup>();
        _graphicRaycaster ??= GetComponent<GraphicRaycaster>();
    }

    // Screens take their initial state as soon as they exist, so the flow's first transition
    // (run on its first frame) always finds them already closed or open.
    protected override void OnActivate()
    {
        if (_didStart) return;
        _didStart = true;
        ScreenFlowSystem = ScreenFlowSystem.Instance;
        ScreenFlowSystem?.Register(this);
        _eventSystem ??= EventSystem.Current;
        if (_startClosed) CloseInstantaneous();
        else OpenInstantaneous();
        AfterStart();
    }

    /// <summary>Runs once after registration (sections find their primary screen here).</summary>
    protected virtual void AfterStart() { }

    protected override void OnDestroyed()
    {
        if (_didStart) (ScreenFlowSystem ?? ScreenFlowSystem.Instance)?.Unregister(this);
    }

    public virtual void OpenInstantaneous() => ChangeState(true);

    public void CloseInstantaneous() => ChangeState(false);

    private void ChangeState(bool open)
    {
        OnStateChange?.Invoke(open);
        IsOpen = open;
        if (_canvas is not null) _canvas.Enabled = open;
        if (CanvasGroup is not null) CanvasGroup.Alpha = open ? 1 : 0;
        ChangeInteractability(open);
        if (_controlExpensiveComponents) SwitchExpensive(SceneObject, open, root: true);
        OnStateChanged?.Invoke(open);
    }

    /// <summary>The group blocks pointer input and is interactable exactly when <paramref name="openState"/>.</summary>
    public void ChangeInteractability(bool openState)
    {
        if (CanvasGroup is not null)
        {
            CanvasGroup.BlocksRaycasts = openState;
            CanvasGroup.Interactable = openState;
        }
        if (_graphicRaycaster is not null) _graphicRaycaster.Enabled = openState;
    }

    private void SwitchExpensive(SceneObject o, bool on, bool root)
    {
        if (!root && o.GetComponent<UIScreen>() is not null) return;
        _scratch.Clear();
        // Indexed: a foreach over the read-only lists would box an enumerator for every object of the screen.
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is RectMask or ScrollView or LayoutGroup) components[i].Enabled = on;
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) SwitchExpensive(children[i], on, root: false);
    }
}

/// <summary>A screen that fills the display; primary screens form the back stack.</summary>
public class PrimaryScreen : UIScreen
{
}

/// <summary>
/// A panel opened over a primary screen, animated in and out; modal (dark filter behind it) or not
/// (it closes when the selection leaves it).
/// </summary>
public class SectionScreen : UIScreen
{
    public SimpleEaseAnimator? EaseAnimator;
    public PrimaryScreen? ParentMainUIScreen;
    private bool _autoCloseOnParentScreenClose = true;
    public bool HasDynamicPrimaryScreen;
    private bool _preserveWorldPositionOnParentChange = true;

    /// <summary>True while the closing animation plays (the section still counts as open).</summary>
    public bool IsClosing { get; internal set; }

    protected override void OnCreate()
    {
        base.OnCreate();
        EaseAnimator ??= GetComponent<SimpleEaseAnimator>();
    }

    protected override void AfterStart()
    {
        if (ParentMainUIScreen is null)
        {
            for (var p = SceneObject.Parent; p is not null && ParentMainUIScreen is null; p = p.Parent)
                ParentMainUIScreen = p.GetComponent<PrimaryScreen>();
            if (ParentMainUIScreen is null)
            {
                Log.Warning($"Parent screen from section screen {Name} cannot be found!");
                return;
            }
        }
        ParentMainUIScreen.OnStateChanged += OnParentStateChanged;
    }

    private void OnParentStateChanged(bool parentOpen)
    {
        if (!parentOpen && _autoCloseOnParentScreenClose && IsOpen)
        {
            var flow = ScreenFlowSystem ?? ScreenFlowSystem.Instance;
            if (flow is not null) flow.TryCloseSectionScreen(this, false, null);
            else CloseInstantaneous();
            return;
        }
        if (IsOpen) ChangeInteractability(parentOpen);
    }

    /// <summary>Moves the section under the flow's current primary screen (drawn on top of it).</summary>
    internal void AttachToPrimary(PrimaryScreen? current)
    {
        if (current is null || current == ParentMainUIScreen) return;
        if (ParentMainUIScreen is not null) ParentMainUIScreen.OnStateChanged -= OnParentStateChanged;
        ParentMainUIScreen = current;
        var rt = GetComponent<RectTransform>();
        var before = rt?.WorldRect;
        SceneObject.SetParent(current.SceneObject);
        SceneObject.SetAsLastSibling();
        if (_preserveWorldPositionOnParentChange && rt is not null && before is { } b)
        {
            var after = rt.WorldRect;
            float scale = MathF.Max(0.0001f, current.GetComponent<RectTransform>()?.ContentMatrix.M11 ?? 1);
            rt.AnchoredPosition += (b.Min - after.Min) / scale;
        }
        current.OnStateChanged += OnParentStateChanged;
    }

    protected override void OnDestroyed()
    {
        if (ParentMainUIScreen is not null) ParentMainUIScreen.OnStateChanged -= OnParentStateChanged;
        base.OnDestroyed();
    }
}
