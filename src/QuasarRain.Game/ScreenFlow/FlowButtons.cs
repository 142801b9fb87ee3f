/*
 * Turns clicks on interface elements into screen changes, sub-page switches and opened links.
 * ClickBehaviour ties a button's click event to OnClicked while the behaviour is active, and its
 * subclasses decide what happens. Screen actions go to ScreenFlowSystem.Instance and link prompts
 * to ScreenFlowContext.Current; both are looked up at click time, and a missing one makes the
 * click do nothing or log a warning. UISubSectionHost keeps the current sub-page that its buttons
 * switch. TextLink works without a button and handles pointer clicks on a text itself.
 */
using QuasarRain.Engine;
using QuasarRain.Engine.UI;

namespace QuasarRain.ScreenFlow;

/// <summary>A behaviour that acts when the button on its element is clicked.</summary>
public abstract class ClickBehaviour : Behaviour
{
    private Button? _button;

    protected override void OnActivate()
    {
        // The button is cached so that OnDeactivate unsubscribes from the same one. A subclass
        // that overrides OnActivate or OnDeactivate must call the base, or its clicks are lost or
        // handled twice after reactivation.
        _button ??= GetComponent<Button>();
        if (_button is not null) _button.OnClick += OnClicked;
    }

    protected override void OnDeactivate()
    {
        if (_button is not null) _button.OnClick -= OnClicked;
    }

    protected abstract void OnClicked();
}

/// <summary>Goes to another primary screen, or back, on click.</summary>
public sealed class ScreenTransitionButton : ClickBehaviour
{
    public bool ToPreviousScreen;
    public PrimaryScreen? NextUIScreen;
    public ScreenTransitionAnimation? OverrideTransitionAnim;

    protected override void OnFirstFrame()
    {
        // Only reports the missing setup; a click on such a button then does nothing.
        if (!ToPreviousScreen && NextUIScreen is null)
            Log.Warning("The next screen has not been set up on the transition button named: " + Name + " under the parent "
                + (SceneObject.Parent?.Name ?? "(none)") + "!");
    }

    protected override void OnClicked()
    {
        var flow = ScreenFlowSystem.Instance;
        if (flow is null) return;
        // Going back takes precedence, so NextUIScreen is ignored while ToPreviousScreen is set.
        if (ToPreviousScreen) flow.TransitionBack(OverrideTransitionAnim);
        else if (NextUIScreen is not null) flow.TransitionTo(NextUIScreen, OverrideTransitionAnim);
    }
}

/// <summary>Opens or closes section screens on click.</summary>
public sealed class SectionScreenTransitionButton : ClickBehaviour
{
    public enum TransitionAction
    {
        Open = 0,
        Close = 1,
        CloseAnyOpen = 2,
    }

    public sealed record Transition(SectionScreen? Screen, TransitionAction Action);

    /// <summary>
    /// Panel and ShouldOpen are the single-screen setup and count only while _transitions is empty.
    /// </summary>
    public SectionScreen? Panel;
    public bool ShouldOpen = true;
    private readonly List<Transition> _transitions = new();

    protected override void OnClicked()
    {
        var flow = ScreenFlowSystem.Instance;
        if (flow is null) return;
        if (_transitions.Count == 0)
        {
            if (Panel is null) return;
            if (ShouldOpen) flow.TryOpenSectionScreen(Panel, true);
            else flow.TryCloseSectionScreen(Panel, true, null);
            return;
        }
        // Runs in list order, so an entry that closes a screen takes effect before a later one
        // that opens another. An entry without a screen is skipped, except CloseAnyOpen, which
        // needs none.
        foreach (var t in _transitions)
        {
            switch (t.Action)
            {
                case TransitionAction.Open: if (t.Screen is not null) flow.TryOpenSectionScreen(t.Screen, true); break;
                case TransitionAction.Close: if (t.Screen is not null) flow.TryCloseSectionScreen(t.Screen, true, null); break;
                case TransitionAction.CloseAnyOpen: flow.TryCloseAnyOpenSectionScreen(); break;
                default: Log.Warning("Not implemented"); break;
            }
        }
    }
}

/// <summary>Hides the dark filter on click, at once or once a screen has closed.</summary>
public sealed class HideDarkRaycastFilter : ClickBehaviour
{
    private bool _delayHideUntilFrameIsFullyClosed = true;
    public UIScreen? TargetUIScreen;

    protected override void OnClicked()
    {
        var flow = ScreenFlowSystem.Instance;
        if (flow is null) return;
        // Without a screen to wait for, the filter is hidden at once even when the delay is on.
        if (!_delayHideUntilFrameIsFullyClosed || TargetUIScreen is null)
        {
            flow.HideDarkRaycasterFilter();
            return;
        }
        // Ignores notifications of opening and removes itself at the first close, so one click
        // hides the filter once. It unsubscribes through the field, so TargetUIScreen must not be
        // changed while a close is awaited.
        void Once(bool open)
        {
            if (open) return;
            TargetUIScreen!.OnStateChanged -= Once;
            flow.HideDarkRaycasterFilter();
        }
        TargetUIScreen.OnStateChanged += Once;
    }
}

/// <summary>A sub-page inside one screen.</summary>
public sealed class UISubSection : Component
{
    private CanvasGroup? _canvasGroup;

    /// <summary>
    /// Looked up on first use, so Open and Close work before any creation step. A failed lookup is
    /// tried again next time.
    /// </summary>
    private CanvasGroup? Group => _canvasGroup ??= GetComponent<CanvasGroup>();

    public void Open()
    {
        if (Group is not { } g) return;
        g.Alpha = 1;
        g.Interactable = true;
        g.BlocksRaycasts = true;
    }

    /// <summary>
    /// Alpha alone would leave an invisible page that still takes clicks, so input is switched off
    /// with it. The object itself stays active.
    /// </summary>
    public void Close()
    {
        if (Group is not { } g) return;
        g.Alpha = 0;
        g.Interactable = false;
        g.BlocksRaycasts = false;
    }
}

/// <summary>Shows one of its sub-sections at a time.</summary>
public sealed class UISubSectionHost : Behaviour
{
    public UISubSection? Default;
    public readonly List<UISubSection> All = new();
    private UISubSection? _current;

    public UISubSection? Current => _current;

    /// <summary>
    /// Closes the listed pages first, so that whatever was left visible does not show beside the
    /// default. Pages missing from All are not closed here.
    /// </summary>
    protected override void OnCreate()
    {
        foreach (var s in All) s.Close();
        _current = null;
        if (Default is not null) Switch(Default);
    }

    public void Switch(UISubSection target)
    {
        // Choosing the current page again does nothing. Opening or closing a page directly
        // bypasses _current, and this check would then skip a switch that is needed.
        if (target == _current) return;
        _current?.Close();
        _current = target;
        target.Open();
    }
}

public sealed class UISubSectionTransitionButton : ClickBehaviour
{
    public UISubSectionHost? Host;
    public UISubSection? Target;

    protected override void OnClicked()
    {
        if (Host is not null && Target is not null) Host.Switch(Target);
    }
}

/// <summary>Opens a fixed address through the platform on click (http and https only).</summary>
public sealed class DirectOpenURLButton : ClickBehaviour
{
    private string _url = "";

    /// <summary>
    /// Null is stored as an empty string, so UrlOpening.Open does not receive null.
    /// </summary>
    public string URL { get => _url; set => _url = value ?? ""; }

    protected override void OnClicked() => UrlOpening.Open(_url);
}

/// <summary>Asks through the open-link prompt before opening an address.</summary>
public sealed class RequestOpenURLButton : ClickBehaviour
{
    /// <summary>
    /// RuntimePlatform must equal a value of RunningPlatform exactly, including case: "Windows",
    /// "OSX" or "Linux".
    /// </summary>
    public sealed record PlatformOverride(string RuntimePlatform, string Url);

    public bool UseLocalizedApplicationName;
    private string _applicationNameLocalized = "";
    private string _applicationName = "";
    private string _url = "";
    private readonly List<PlatformOverride> _platformOverrides = new();

    /// <summary>The platform the overrides are matched against.</summary>
    public static string RunningPlatform => OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "OSX" : "Linux";

    protected override void OnClicked()
    {
        string url = _url;
        // The first override for the running platform wins; with no match the general address
        // stays.
        foreach (var o in _platformOverrides)
            if (o.RuntimePlatform == RunningPlatform) { url = o.Url; break; }
        string name = UseLocalizedApplicationName ? UrlOpening.Localize(_applicationNameLocalized) : _applicationName;
        var prompt = ScreenFlowContext.Current.OpenUrlPrompt;
        if (prompt is null)
        {
            Log.Warning("There is no open-link prompt in the scene.");
            return;
        }
        prompt.Open(url, name);
    }
}

internal static class UrlOpening
{
    public static void Open(string url)
    {
        // The platform refuses anything but http/https and never goes through a shell.
        if (!Runtime.Current.Platform.OpenUrl(url)) Log.Warning($"The address '{url}' could not be opened.");
    }

    /// <summary>
    /// Falls back to the key itself when there is no localizer or it returns null, so a plain name
    /// can be passed as a key.
    /// </summary>
    public static string Localize(string key) => ScreenFlowContext.Current.Localize?.Invoke(key) ?? key;
}

/// <summary>Opens the link prompt for the &lt;link=id&gt; stretch of a text that was clicked.</summary>
public sealed class TextLink : Behaviour, IPointerClickHandler
{
    public sealed record TextLinkToUrl(string TextLinkId, string ApplicationName, string Url);

    private Text? _tmp;
    public readonly List<TextLinkToUrl> TextLinksToUrls = new();

    protected override void OnCreate()
    {
        _tmp ??= GetComponent<Text>();
        // The text must take the press for its links to be found.
        if (_tmp is not null) _tmp.RaycastTarget = true;
    }

    public void OnPointerClick(PointerEventData e)
    {
        // Null when the click missed every link or there is no text component; such clicks are
        // ignored.
        var id = _tmp?.FindLinkAt(e.Position);
        if (id is null) return;
        var prompt = ScreenFlowContext.Current.OpenUrlPrompt;
        foreach (var entry in TextLinksToUrls)
        {
            if (entry.TextLinkId != id) continue;
            // Checked only after an entry matched, so a link without an entry is passed over
            // without a warning.
            if (prompt is null)
            {
                Log.Warning("There is no open-link prompt in the scene.");
                return;
            }
            prompt.Open(entry.Url, UrlOpening.Localize(entry.ApplicationName));
        }
    }
}
