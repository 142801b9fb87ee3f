using System.Collections;
using System.Numerics;
using QuasarRain.Engine;
using QuasarRain.Engine.UI;

namespace QuasarRain.ScreenFlow;

/// <summary>The message pop-up: a title and a description in a section screen.</summary>
public sealed class PopupPanel : Behaviour
{
    public SectionScreen? UiScreenPanel;
    public Text? Title;
    public Text? Description;

    public static PopupPanel? Instance => ScreenFlowContext.Current.Popup;

    protected override void OnCreate() => ScreenFlowContext.Current.Popup = this;

    public void Open(string title, string description)
    {
        if (Title is not null) Title.Value = title;
        if (Description is not null) Description.Value = description;
        if (UiScreenPanel is not null) ScreenFlowSystem.Instance?.TryOpenSectionScreen(UiScreenPanel, true);
    }

    /// <summary>The same with text keys, resolved through the string tables first.</summary>
    public void OpenLocalized(string titleKey, string descriptionKey)
        => Open(UrlOpening.Localize(titleKey), UrlOpening.Localize(descriptionKey));
}

/// <summary>The loading panel: "Loading" with dots counting up and a walking alien.</summary>
public sealed class LoadingPanel : Behaviour
{
    public const float DotInterval = 0.2f;

    public SectionScreen? SectionScreen;
    public Text? LoadText;
    public Image? AlienImage;
    public Sprite? AlienWalk0;
    public Sprite? AlienWalk1;

    private Routine? _loading;

    public static LoadingPanel? Instance => ScreenFlowContext.Current.Loading;

    protected override void OnCreate() => ScreenFlowContext.Current.Loading = this;

    public void Open()
    {
        if (SectionScreen is null) return;
        ScreenFlowSystem.Instance?.TryOpenSectionScreen(SectionScreen, true);
        StopRoutine(_loading);
        _loading = StartRoutine(Loading());
    }

    public void Close()
    {
        if (SectionScreen is not null) ScreenFlowSystem.Instance?.TryCloseSectionScreen(SectionScreen, false, null);
    }

    private IEnumerator Loading()
    {
        var wait = new WaitForSecondsRealtime(DotInterval);
        int dots = 0;
        bool frame = false;
        while (SectionScreen is { IsOpen: true })
        {
            if (LoadText is not null) LoadText.Value = dots switch { 0 => "Loading", 1 => "Loading.", 2 => "Loading..", _ => "Loading..." };
            if (AlienImage is not null) AlienImage.Sprite = frame ? AlienWalk1 : AlienWalk0;
            yield return wait;
            dots = (dots + 1) % 4;
            frame = !frame;
        }
    }
}

/// <summary>A tooltip frame placed beside an element, on the side facing the screen's centre.</summary>
public sealed class FloatingDescriptionPanel : Behaviour
{
    public const float ArrowDistance = 6f;

    public SectionScreen? UiScreenPanel;
    public RectTransform? FramePanelRT;
    public Text? TitleTmp;
    public Text? Description;
    public Text? Footer;
    public Image? Arrow;
    public Sprite? RightArrow;
    public Sprite? LeftArrow;

    public static FloatingDescriptionPanel? Instance => ScreenFlowContext.Current.FloatingDescription;

    protected override void OnCreate() => ScreenFlowContext.Current.FloatingDescription = this;

    public void Open(SceneObject source, float offset, string title, string description, string footer)
    {
        var flow = ScreenFlowSystem.Instance;
        if (UiScreenPanel is not null && UiScreenPanel.IsOpen) UiScreenPanel.CloseInstantaneous();
        if (TitleTmp is not null) TitleTmp.Value = title;
        if (Description is not null) Description.Value = description;
        if (Footer is not null) Footer.Value = footer;
        var srcRt = source.GetComponent<RectTransform>();
        if (FramePanelRT is not null && srcRt is not null)
        {
            FramePanelRT.SceneObject.SetParent(source);
            var rect = srcRt.WorldRect;
            bool rightHalf = rect.Center.X / UiSystem.TargetWidth >= 0.5f;
            // Anchored at the source's middle edge facing the centre, pivot on the far side.
            FramePanelRT.AnchorMin = FramePanelRT.AnchorMax = new Vector2(rightHalf ? 0 : 1, 0.5f);
            FramePanelRT.Pivot = new Vector2(rightHalf ? 1 : 0, 0.5f);
            FramePanelRT.AnchoredPosition = new Vector2(rightHalf ? -offset : offset, 0);
            if (Arrow is not null)
            {
                Arrow.Sprite = rightHalf ? RightArrow : LeftArrow;
                var art = Arrow.GetComponent<RectTransform>();
                if (art is not null)
                {
                    art.AnchorMin = art.AnchorMax = new Vector2(rightHalf ? 1 : 0, 0.5f);
                    art.AnchoredPosition = new Vector2(rightHalf ? ArrowDistance : -ArrowDistance, 0);
                }
            }
        }
        if (UiScreenPanel is not null && flow is not null)
        {
            // Opening needs it closed in the flow's eyes too.
            flow.TryOpenSectionScreen(UiScreenPanel, true);
        }
    }
}

/// <summary>Asks before leaving the game for a web address.</summary>
public sealed class OpenURLPrompt : Behaviour
{
    public SectionScreen? UiScreenPanel;
    public Button? ConfirmButton;
    /// <summary>The message with an {application} variable.</summary>
    private string _messageLocalization = "Open {application} in your browser?";
    public Text? MessageText;

    private string _url = "";

    public static OpenURLPrompt? Instance => ScreenFlowContext.Current.OpenUrlPrompt;

    public string PendingUrl => _url;

    protected override void OnCreate()
    {
        ScreenFlowContext.Current.OpenUrlPrompt = this;
        if (ConfirmButton is not null) ConfirmButton.OnClick += Confirm;
    }

    protected override void OnDestroyed()
    {
        if (ConfirmButton is not null) ConfirmButton.OnClick -= Confirm;
    }

    public void Open(string url, string applicationName)
    {
        _url = url ?? "";
        string template = UrlOpening.Localize(_messageLocalization);
        if (MessageText is not null) MessageText.Value = template.Replace("{application}", applicationName, StringComparison.Ordinal);
        if (UiScreenPanel is not null) ScreenFlowSystem.Instance?.TryOpenSectionScreen(UiScreenPanel, true);
    }

    private void Confirm()
    {
        UrlOpening.Open(_url);
        if (UiScreenPanel is not null) ScreenFlowSystem.Instance?.TryCloseSectionScreen(UiScreenPanel, true, null);
    }
}

/// <summary>Blocks pointer input with its image until the platform's splash screen has finished.</summary>
public sealed class BlockRaycastsWhileSplashScreen : Behaviour
{
    public Image? MyImg;

    protected override void OnFirstFrame()
    {
        MyImg ??= GetComponent<Image>();
        if (MyImg is not null) MyImg.RaycastTarget = true;
    }

    protected override void OnFrame()
    {
        if (MyImg is null || !ScreenFlowContext.Current.SplashFinished()) return;
        MyImg.RaycastTarget = false;
        Enabled = false;
    }
}

/// <summary>Fits an element to the display's safe area (the whole window on the desktop).</summary>
public sealed class SafeAreaHandler : Component
{
    private Canvas? _parentCanvas;
    private RectTransform? _rect;

    /// <summary>Applies a safe area <paramref name="safe"/> of a display <paramref name="display"/> (target pixels, y down).</summary>
    public void Apply(UiRect safe, Vector2 display)
    {
        _rect ??= GetComponent<RectTransform>();
        _parentCanvas ??= SceneObject.GetComponentInParent<Canvas>();
        if (_rect is null) return;
        float s = MathF.Max(0.0001f, _parentCanvas?.ScaleFactor ?? 1);
        var lowerLeft = new Vector2(safe.X, safe.Y) / s;
        var upperRight = -new Vector2(display.X - (safe.X + safe.Width), display.Y - (safe.Y + safe.Height)) / s;
        _rect.AnchorMin = Vector2.Zero;
        _rect.AnchorMax = Vector2.One;
        _rect.Pivot = new Vector2(0.5f, 0.5f);
        _rect.SizeDelta = upperRight - lowerLeft;
        _rect.AnchoredPosition = (lowerLeft + upperRight) * 0.5f;
    }
}

/// <summary>Keeps the safe-area handlers it is given fitted to the display's safe area when it changes.</summary>
public sealed class SafeAreaSystem : Behaviour
{
    private readonly List<SafeAreaHandler> _handlers = new();
    private UiRect? _applied;

    /// <summary>Reads the safe area; the desktop's is the full target.</summary>
    public Func<UiRect> SafeArea = static () => new UiRect(0, 0, UiSystem.TargetWidth, UiSystem.TargetHeight);

    /// <summary>Keeps <paramref name="handler"/> fitted from the next check on.</summary>
    public void Add(SafeAreaHandler handler)
    {
        _handlers.Add(handler);
        _applied = null;
    }

    protected override void OnFirstFrame() => Check();

    protected override void OnAfterFrame() => Check();

    private void Check()
    {
        var area = SafeArea();
        if (_applied == area) return;
        _applied = area;
        foreach (var h in _handlers)
            if (!h.IsDestroyed) h.Apply(area, new Vector2(UiSystem.TargetWidth, UiSystem.TargetHeight));
    }
}
