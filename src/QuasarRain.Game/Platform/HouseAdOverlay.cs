using System.Globalization;
using System.Numerics;
using QuasarRain.Engine;
using QuasarRain.Engine.UI;
using QuasarRain.ScreenFlow;

namespace QuasarRain.Platform;

/// <summary>The house advertisements: cards about the game's own ships and enemies.</summary>
public static class HouseAdCatalog
{
    public static readonly IReadOnlyList<HouseAdCard> Cards =
    [
        new("ShipAthena", "ad_athena_title", "ad_athena_text"),
        new("AlienSpaceship_0", "ad_saucer_title", "ad_saucer_text"),
        new("ShipNemesis", "ad_nemesis_title", "ad_nemesis_text"),
        new("ShipPlutus", "ad_plutus_title", "ad_plutus_text"),
        new("ShipHermes", "ad_hermes_title", "ad_hermes_text"),
    ];
}

/// <summary>
/// Shows a house advertisement over the current screen: the card plays for <see cref="Seconds"/> of
/// interface time with a countdown, then offers to collect the reward. Closing it before that (its
/// close button or the back action) ends it unpaid; once the countdown is over it can only be collected
/// (the back action collects too).
/// </summary>
public sealed class HouseAdOverlay : Behaviour, IHouseAdPresenter
{
    public const float DefaultSeconds = 5f;

    private Action<bool>? _finished;
    private Countdown _countdown;
    private float _clock;
    private bool _watched;
    private bool _subscribed;

    public float Seconds { get; set; } = DefaultSeconds;

    public SectionScreen Screen { get; set; } = null!;
    public Image ShipImage { get; set; } = null!;
    public Text Title { get; set; } = null!;
    public Text Body { get; set; } = null!;
    public Text CountdownText { get; set; } = null!;
    public RectTransform ProgressFill { get; set; } = null!;
    public SelectableButton CloseButton { get; set; } = null!;
    public SelectableButton CollectButton { get; set; } = null!;
    public Image[] Stars { get; set; } = [];
    public Func<string, string> Localize { get; set; } = static key => key;

    /// <summary>A card is showing.</summary>
    public bool IsPresenting => _finished is not null;

    /// <summary>The countdown is over and the reward may be collected.</summary>
    public bool IsComplete => IsPresenting && _countdown.Remaining <= 0;

    public bool CanPresent => !IsDestroyed && SceneObject.ActiveInHierarchy && !IsPresenting;

    public float Remaining => _countdown.Remaining;

    protected override void OnCreate()
    {
        CloseButton.OnClick += () => End(watched: IsComplete);
        CollectButton.OnClick += () => End(watched: IsComplete);
        Screen.OnStateChanged += OnScreenStateChanged;
        _subscribed = true;
    }

    protected override void OnDestroyed()
    {
        if (_subscribed && Screen is { IsDestroyed: false }) Screen.OnStateChanged -= OnScreenStateChanged;
        // A scene that goes away mid-card pays nothing, but the service still hears that it closed.
        var finished = _finished;
        _finished = null;
        finished?.Invoke(false);
    }

    public void Present(HouseAdCard card, Action<bool> finished)
    {
        _finished = finished;
        _watched = false;
        _countdown = new Countdown(Seconds);
        _clock = 0;
        ShipImage.SpriteName = card.SpriteName;
        ShipImage.Sprite = null;
        Title.Value = Localize(card.TitleKey);
        Body.Value = Localize(card.TextKey);
        CollectButton.SceneObject.SetActive(false);
        CloseButton.SceneObject.SetActive(true);
        ShowCountdown();
        GetService<ScreenFlowSystem>()?.TryOpenSectionScreen(Screen, true);
    }

    protected override void OnFrame()
    {
        if (!IsPresenting) return;
        float dt = Time.UnscaledDeltaTime;
        _clock += dt;
        bool wasRunning = _countdown.Remaining > 0;
        _countdown.Step(dt);
        ShowCountdown();
        if (wasRunning && _countdown.Remaining <= 0)
        {
            CollectButton.SceneObject.SetActive(true);
            CloseButton.SceneObject.SetActive(false);
            CollectButton.Select();
        }
        Animate();
    }

    private void ShowCountdown()
    {
        float left = _countdown.Remaining;
        CountdownText.Value = left > 0
            ? string.Format(CultureInfo.InvariantCulture, Localize("ad_countdown"), (int)MathF.Ceiling(left))
            : Localize("ad_ready");
        ProgressFill.AnchorMax = new Vector2(Math.Clamp(_countdown.Fraction, 0, 1), 1);
        ProgressFill.AnchorMin = Vector2.Zero;
        ProgressFill.SizeDelta = Vector2.Zero;
        ProgressFill.AnchoredPosition = Vector2.Zero;
    }

    // The ship bobs, the title breathes and the stars fall behind the card.
    private void Animate()
    {
        var ship = ShipImage.SceneObject.Rect();
        ship.AnchoredPosition = new Vector2(0, 70 + MathF.Round(MathF.Sin(_clock * 3f) * 3f));
        float glow = 0.75f + 0.25f * MathF.Sin(_clock * 5f);
        Title.Color = new Color(1f, 0.86f * glow + 0.14f, 0.35f + 0.4f * glow, 1f);
        for (int i = 0; i < Stars.Length; i++)
        {
            var r = Stars[i].SceneObject.Rect();
            float y = (i * 37 + _clock * (30 + i * 7)) % 150f;
            r.AnchoredPosition = new Vector2(r.AnchoredPosition.X, 30 + MathF.Round(y));
        }
    }

    private void OnScreenStateChanged(bool open)
    {
        // The back action closes the card like its button: unpaid before the end, collected after it.
        if (!open && IsPresenting) Finish(_watched || IsComplete);
    }

    private void End(bool watched)
    {
        if (!IsPresenting) return;
        _watched = watched;
        var flow = GetService<ScreenFlowSystem>();
        if (flow is not null && Screen.IsOpen) flow.TryCloseSectionScreen(Screen, true);
        Finish(watched);
    }

    private void Finish(bool watched)
    {
        var finished = _finished;
        _finished = null;
        finished?.Invoke(watched);
    }
}

/// <summary>The small banner strip shown along the foot of the menu screens while the banner is on.</summary>
public sealed class HouseBannerStrip : Behaviour, IHouseBannerPresenter
{
    private bool _wanted;

    /// <summary>The screens the banner may show on.</summary>
    public List<PrimaryScreen> MenuScreens { get; } = new();

    public SceneObject Strip { get; set; } = null!;

    public bool IsVisible => Strip.ActiveSelf;

    public void SetBannerVisible(bool visible)
    {
        _wanted = visible;
        Refresh();
    }

    protected override void OnFrame() => Refresh();

    private void Refresh()
    {
        bool onMenu = false;
        foreach (var s in MenuScreens)
            if (s.IsOpen) onMenu = true;
        bool show = _wanted && onMenu;
        if (Strip.ActiveSelf != show) Strip.SetActive(show);
    }
}
