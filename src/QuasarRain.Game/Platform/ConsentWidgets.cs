/*
 * Runs the first-start questions, from the age to the accepted terms. UserAgeSlider turns slider
 * movement into whole ages and raises one event, which feeds both the counter's text and the
 * confirm button's state. Confirming closes the age screen, writes the age into the shared consent
 * record and, above the child limit, opens the terms panel. That panel switches both choices on as
 * it opens; the player or the decline button may change them, and the accept button copies what
 * the toggles then show into the record and saves it.
 */
using System.Globalization;
using QuasarRain.Engine;
using QuasarRain.Engine.UI;
using QuasarRain.ScreenFlow;

namespace QuasarRain.Platform;

/// <summary>The age slider: reports every change as a whole age; the arrows move it by one.</summary>
public sealed class UserAgeSlider : Behaviour
{
    public Slider Slider { get; set; } = null!;

    public event Action<int>? OnUserAgeChange;

    /// <summary>The slider's maximum, rounded half to even.</summary>
    public int MaxValue => (int)Math.Round(Slider.MaxValue, MidpointRounding.ToEven);

    /// <summary>
    /// Halves go to the even neighbour: 12.5 reads as 12 and 13.5 as 14. Changed rounds the same
    /// way, so a listener that reads Age and one that takes the event agree.
    /// </summary>
    public int Age => (int)Math.Round(Slider.Value, MidpointRounding.ToEven);

    protected override void OnCreate() => Slider.OnValueChanged += Changed;

    protected override void OnDestroyed() => Slider.OnValueChanged -= Changed;

    private void Changed(float value) => OnUserAgeChange?.Invoke((int)Math.Round(value, MidpointRounding.ToEven));

    /// <summary>
    /// Only writes the slider, so listeners hear of the step through OnValueChanged. No limit is
    /// applied here; keeping the value in range is left to the slider.
    /// </summary>
    public void MoveLeftByOne() => Slider.Value = Slider.Value - 1;

    public void MoveRightByOne() => Slider.Value = Slider.Value + 1;
}

/// <summary>An arrow beside the age slider.</summary>
public sealed class UserAgeArrowButton : Behaviour
{
    public Button Button { get; set; } = null!;

    public UserAgeSlider UserAgeSlider { get; set; } = null!;

    public bool LeftArrow { get; set; }

    protected override void OnCreate() => Button.OnClick += Move;

    private void Move()
    {
        if (LeftArrow) UserAgeSlider.MoveLeftByOne();
        else UserAgeSlider.MoveRightByOne();
    }
}

/// <summary>The age as two digits, or "99+" at the slider's maximum.</summary>
public sealed class UserAgeCounter : Behaviour
{
    public Text AgeText { get; set; } = null!;

    public UserAgeSlider UserAgeSlider { get; set; } = null!;

    protected override void OnCreate()
    {
        UserAgeSlider.OnUserAgeChange += Show;
        // The event reports changes only, so the starting age has to be shown by hand.
        Show(UserAgeSlider.Age);
    }

    /// <summary>
    /// With a maximum of 99, age 7 gives "07", 42 gives "42" and 99 gives "99+". An age above the
    /// maximum also shows the maximum with the plus sign.
    /// </summary>
    public static string Format(int age, int max)
        => age < max ? age.ToString("D2", CultureInfo.InvariantCulture) : string.Format(CultureInfo.InvariantCulture, "{0}+", max);

    private void Show(int age) => AgeText.Value = Format(age, UserAgeSlider.MaxValue);
}

/// <summary>
/// Confirms the age: not pressable at 0. A child's record is complete at once; an adult goes on to
/// the terms.
/// </summary>
public sealed class ConfirmUserAgeButton : Behaviour
{
    public const int MaxChildAge = ConsentRules.MaxChildAge;

    /// <summary>
    /// The last age the slider reported; 0 means no usable answer yet.
    /// </summary>
    private int _currentUserAge;

    public GdprConsentSaveSystem GdprConsentSaveSystem { get; set; } = null!;

    public SectionScreen UiScreenPanel { get; set; } = null!;

    public UserAgeSlider UserAgeSlider { get; set; } = null!;

    public ToSCompliancePanel? CompliancePanel { get; set; }

    public Button Button { get; set; } = null!;

    public Image? ButtonImg { get; set; }

    public Text? ButtonText { get; set; }

    public Color NormalColor { get; set; } = Color.White;

    public Color NonInteractableColor { get; set; } = new(0.4f, 0.4f, 0.4f, 1f);

    public ScreenFlowSystem? ScreenFlowSystem { get; set; }

    public int CurrentUserAge => _currentUserAge;

    protected override void OnCreate()
    {
        UserAgeSlider.OnUserAgeChange += OnAgeChanged;
        Button.OnClick += ConfirmAge;
        // Puts the button in its blocked state and colour until the slider reports an age above 0.
        OnAgeChanged(0);
    }

    private void OnAgeChanged(int age)
    {
        _currentUserAge = age;
        bool usable = age > 0;
        Button.Interactable = usable;
        var color = usable ? NormalColor : NonInteractableColor;
        if (ButtonImg is not null) ButtonImg.Color = color;
        if (ButtonText is not null) ButtonText.Color = color;
    }

    public void ConfirmAge()
    {
        // The method is public, so the age is checked again here and not just through the button's
        // Interactable state.
        if (_currentUserAge <= 0) return;
        var flow = ScreenFlowSystem ?? GetService<ScreenFlowSystem>();
        flow?.TryCloseSectionScreen(UiScreenPanel, true);
        var record = GdprConsentSaveSystem.ConsentSave;
        // The stored age is capped at MaxUserAge, while the child check below uses the age as it
        // was picked.
        ConsentRules.ConfirmAge(record, Math.Min(_currentUserAge, GdprConsentSaveSystem.MaxUserAge));
        // An age equal to MaxChildAge still counts as a child, so the terms stay closed. Open is
        // called directly, without the NeedsTerms check that TryOpen makes.
        if (_currentUserAge > MaxChildAge) CompliancePanel?.Open();
        GdprConsentSaveSystem.Save();
    }
}

/// <summary>A choice of the terms screen: opted in until the player says otherwise.</summary>
public sealed class GdprOptToggle : Behaviour
{
    public Toggle Toggle { get; set; } = null!;

    public bool IsOptIn
    {
        get => Toggle.IsOn;
        // Notifies on purpose, so that listeners of the toggle also follow changes made from code,
        // such as the decline button's.
        set => Toggle.Set(value, notify: true);
    }
}

/// <summary>The terms screen: opens over its screen while an adult has not accepted the terms.</summary>
public sealed class ToSCompliancePanel : Behaviour
{
    private bool _subscribed;

    public GdprConsentSaveSystem GdprConsentSaveSystem { get; set; } = null!;

    public SectionScreen UiScreenPanel { get; set; } = null!;

    public PrimaryScreen? ParentScreen { get; set; }

    public GdprOptToggle? PersonalizedAdsToggle { get; set; }

    public GdprOptToggle? AnalyticsDataToggle { get; set; }

    protected override void OnFirstFrame()
    {
        // A parent that is already open will not announce it again, so the check is made here
        // first; the event below covers later openings. Without a parent this is the only
        // automatic attempt.
        if (ParentScreen is null || ParentScreen.IsOpen) TryOpen();
        if (ParentScreen is not null)
        {
            ParentScreen.OnStateChanged += OnParentStateChanged;
            _subscribed = true;
        }
    }

    protected override void OnDestroyed()
    {
        if (_subscribed && ParentScreen is { IsDestroyed: false }) ParentScreen.OnStateChanged -= OnParentStateChanged;
    }

    private void OnParentStateChanged(bool open)
    {
        if (open) TryOpen();
    }

    private void TryOpen()
    {
        // The record is read at each opening of the parent, so the terms stop appearing once the
        // rules no longer ask for them.
        if (ConsentRules.NeedsTerms(GdprConsentSaveSystem.ConsentSave)) Open();
    }

    /// <summary>Opens the terms with both choices on.</summary>
    public void Open()
    {
        // Leaves an open panel alone; going on would switch both toggles back on and discard what
        // the player has just chosen.
        if (UiScreenPanel.IsOpen) return;
        if (PersonalizedAdsToggle is not null) PersonalizedAdsToggle.IsOptIn = true;
        if (AnalyticsDataToggle is not null) AnalyticsDataToggle.IsOptIn = true;
        (GetService<ScreenFlowSystem>())?.TryOpenSectionScreen(UiScreenPanel, true);
    }
}

/// <summary>"Decline all": the first press turns both choices off; later presses leave them to the player.</summary>
public sealed class GdprSettingsButton : Behaviour
{
    /// <summary>
    /// Set by the first press and kept for as long as this component lives.
    /// </summary>
    private bool _hasAlreadyOptOut;

    public Button Button { get; set; } = null!;

    public GdprOptToggle PersonalizedAdsToggle { get; set; } = null!;

    public GdprOptToggle AnalyticsDataToggle { get; set; } = null!;

    protected override void OnCreate() => Button.OnClick += OptOut;

    public void OptOut()
    {
        if (_hasAlreadyOptOut) return;
        _hasAlreadyOptOut = true;
        PersonalizedAdsToggle.IsOptIn = false;
        AnalyticsDataToggle.IsOptIn = false;
    }
}

/// <summary>Accepts the terms with the two choices shown, saves them and closes the terms.</summary>
public sealed class AcceptTermsButton : Behaviour
{
    public Button Button { get; set; } = null!;

    public GdprConsentSaveSystem GdprConsentSaveSystem { get; set; } = null!;

    public GdprOptToggle PersonalizedAdsToggle { get; set; } = null!;

    public GdprOptToggle AnalyticsDataToggle { get; set; } = null!;

    public SectionScreen? Panel { get; set; }

    protected override void OnCreate() => Button.OnClick += Accept;

    public void Accept()
    {
        // The toggles are read at the moment of the press, so this takes the choices as they
        // stand, whether set by default, by the player or by "Decline all". The record is saved
        // before the panel closes, and also when no Panel is set.
        ConsentRules.AcceptTerms(GdprConsentSaveSystem.ConsentSave, PersonalizedAdsToggle.IsOptIn, AnalyticsDataToggle.IsOptIn);
        GdprConsentSaveSystem.Save();
        if (Panel is not null) GetService<ScreenFlowSystem>()?.TryCloseSectionScreen(Panel, true);
    }
}
