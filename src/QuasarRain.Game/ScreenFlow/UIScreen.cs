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
    public Canvas? canvas;
    public CanvasGroup? canvasGroup;
    public EventSystem? eventSystem;
    public GraphicRaycaster? graphicRaycaster;
    public SceneObject? defaultSelection;
    public SceneObject? secondarySelection;
    public ScreenResumeSelectionMode resumeSelectionMode = ScreenResumeSelectionMode.Always;
    public bool startClosed = true;
    /// <summary>Modal: the dark filter is shown behind the screen while it is open.</summary>
    public bool hasDarkRaycastFilterPanel = true;
    public ScreenAction onExitButtonAction = ScreenAction.CloseScreen;
    public SceneObject? executeButtonOnClick;
    public UIScreen? uiScreenToOpen;
    /// <summary>Switch masks, scroll views and layout groups off while closed.</summary>
    public bool controlExpensiveComponents = true;

    private bool _didStart;
    protected ScreenFlowSystem? _screenFlowSystem;
    private readonly List<Component> _scratch = new();

    /// <summary>Raised at the start of every open or close, with the new state.</summary>
    public event Action<bool>? OnStateChange;
    /// <summary>Raised at the end of every open or close.</summary>
    public event Action<bool>? OnStateChanged;

    public bool IsOpen { get; private set; }
    public SceneObject? LastSelection { get; set; }
    public SceneObject? DefaultSelection { get => defaultSelection; set => defaultSelection = value; }
    public bool IsModal => hasDarkRaycastFilterPanel;

    protected override void OnCreate()
    {
        canvas ??= GetComponent<Canvas>();
        canvasGroup ??= GetComponent<CanvasGroup>();
        graphicRaycaster ??= GetComponent<GraphicRaycaster>();
    }

    // Screens take their initial state as soon as they exist, so the flow's first transition
    // (run on its first frame) always finds them already closed or open.
    protected override void OnActivate()
    {
        if (_didStart) return;
        _didStart = true;
        _screenFlowSystem = ScreenFlowSystem.Instance;
        _screenFlowSystem?.Register(this);
        eventSystem ??= EventSystem.Current;
        if (startClosed) CloseInstantaneous();
        else OpenInstantaneous();
        AfterStart();
    }

    /// <summary>Runs once after registration (sections find their primary screen here).</summary>
    protected virtual void AfterStart() { }

    protected override void OnDestroyed()
    {
        if (_didStart) (_screenFlowSystem ?? ScreenFlowSystem.Instance)?.Unregister(this);
    }

    public virtual void OpenInstantaneous() => ChangeState(true);

    public void CloseInstantaneous() => ChangeState(false);

    private void ChangeState(bool open)
    {
        OnStateChange?.Invoke(open);
        IsOpen = open;
        if (canvas is not null) canvas.Enabled = open;
        if (canvasGroup is not null) canvasGroup.Alpha = open ? 1 : 0;
        ChangeInteractability(open);
        if (controlExpensiveComponents) SwitchExpensive(SceneObject, open, root: true);
        OnStateChanged?.Invoke(open);
    }

    /// <summary>The group blocks pointer input and is interactable exactly when <paramref name="openState"/>.</summary>
    public void ChangeInteractability(bool openState)
    {
        if (canvasGroup is not null)
        {
            canvasGroup.BlocksRaycasts = openState;
            canvasGroup.Interactable = openState;
        }
        if (graphicRaycaster is not null) graphicRaycaster.Enabled = openState;
    }

    private void SwitchExpensive(SceneObject o, bool on, bool root)
    {
        if (!root && o.GetComponent<UIScreen>() is not null) return;
        _scratch.Clear();
        foreach (var c in o.Components)
            if (c is RectMask or ScrollView or LayoutGroup) c.Enabled = on;
        foreach (var child in o.Children) SwitchExpensive(child, on, root: false);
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
    public SimpleEaseAnimator? easeAnimator;
    public PrimaryScreen? parentMainUIScreen;
    public bool autoCloseOnParentScreenClose = true;
    public bool hasDynamicPrimaryScreen;
    public bool preserveWorldPositionOnParentChange = true;

    /// <summary>True while the closing animation plays (the section still counts as open).</summary>
    public bool IsClosing { get; internal set; }

    protected override void OnCreate()
    {
        base.OnCreate();
        easeAnimator ??= GetComponent<SimpleEaseAnimator>();
    }

    protected override void AfterStart()
    {
        if (parentMainUIScreen is null)
        {
            for (var p = SceneObject.Parent; p is not null && parentMainUIScreen is null; p = p.Parent)
                parentMainUIScreen = p.GetComponent<PrimaryScreen>();
            if (parentMainUIScreen is null)
            {
                Log.Warning($"Parent screen from section screen {Name} cannot be found!");
                return;
            }
        }
        parentMainUIScreen.OnStateChanged += OnParentStateChanged;
    }

    private void OnParentStateChanged(bool parentOpen)
    {
        if (!parentOpen && autoCloseOnParentScreenClose && IsOpen)
        {
            var flow = _screenFlowSystem ?? ScreenFlowSystem.Instance;
            if (flow is not null) flow.TryCloseSectionScreen(this, false, null);
            else CloseInstantaneous();
            return;
        }
        if (IsOpen) ChangeInteractability(parentOpen);
    }

    /// <summary>Moves the section under the flow's current primary screen (drawn on top of it).</summary>
    internal void AttachToPrimary(PrimaryScreen? current)
    {
        if (current is null || current == parentMainUIScreen) return;
        if (parentMainUIScreen is not null) parentMainUIScreen.OnStateChanged -= OnParentStateChanged;
        parentMainUIScreen = current;
        var rt = GetComponent<RectTransform>();
        var before = rt?.WorldRect;
        SceneObject.SetParent(current.SceneObject);
        SceneObject.SetAsLastSibling();
        if (preserveWorldPositionOnParentChange && rt is not null && before is { } b)
        {
            var after = rt.WorldRect;
            float scale = MathF.Max(0.0001f, current.GetComponent<RectTransform>()?.ContentMatrix.M11 ?? 1);
            rt.AnchoredPosition += (b.Min - after.Min) / scale;
        }
        current.OnStateChanged += OnParentStateChanged;
    }

    protected override void OnDestroyed()
    {
        if (parentMainUIScreen is not null) parentMainUIScreen.OnStateChanged -= OnParentStateChanged;
        base.OnDestroyed();
    }
}
