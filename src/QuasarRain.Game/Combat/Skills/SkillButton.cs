using System.Collections;
using System.Numerics;
using QuasarRain.Audio;
using QuasarRain.Common;
using QuasarRain.Engine;
using QuasarRain.Engine.UI;
using QuasarRain.Match;

namespace QuasarRain.Combat.Skills;

/// <summary>
/// One skill button of the gameplay screen: pressing it (pointer down, not release) or its keys and
/// gamepad button launches its skill; it shows the skill's charge and answers a launch that cannot
/// happen with an error, a sound, a shake of its text and a vibration.
/// </summary>
public sealed class SkillButton : Behaviour, IPointerDownHandler
{
    public const string InsufficientSpTrigger = "InsufficientSP";
    public const float UnchargedIconAlpha = 0.35f;
    public const float ErrorHoldSeconds = 0.6f;
    public const float ErrorFadeSeconds = 0.3f;

    public SkillType skillType;
    public Key _triggerKey = Key.Space;
    public Key _alternateKey = Key.Q;
    public PadButton _padButton = PadButton.South;
    public Image? skillIcon;
    public Image? skillCharge;
    public Image? skillIconCharge;
    public Image? fullyChargedEffect;
    public Text? errorText;
    public Animator? errorAnimator;
    public Color errorColor = new(0.85f, 0.34f, 0.39f, 1f);
    public string insufficientSP = GameClips.Error;
    public GameManager? gameManager;
    public PlayerSkillsManager? skillsManager;

    /// <summary>Height of the charge fill at a full charge, in interface pixels.</summary>
    public float chargeHeight = 30f;

    private Color _color = Color.White;
    private Routine? _errorFade;

    /// <summary>The fill shown, 0…1.</summary>
    public float FillAmount { get; private set; }

    /// <summary>The text of the last error.</summary>
    public string LastError => errorText?.Value ?? "";

    private PlayerSkillsManager? Skills => skillsManager is { IsDestroyed: false } m ? m : skillsManager = GetService<PlayerSkillsManager>();

    private GameManager? Match => gameManager is { IsDestroyed: false } g ? g : gameManager = GetService<GameManager>();

    /// <summary>Dresses the button with the skill's icon and colour.</summary>
    public void Initiate(Sprite? skillSprite, Color color)
    {
        _color = color;
        if (fullyChargedEffect is not null) fullyChargedEffect.Color = color;
        if (skillCharge is not null) skillCharge.Color = color.WithAlpha(0.6f);
        if (skillIconCharge is not null)
        {
            skillIconCharge.Sprite = skillSprite;
            skillIconCharge.Color = color.WithAlpha(FillAmount >= 1f ? 1f : UnchargedIconAlpha);
        }
        if (skillIcon is not null) skillIcon.Sprite = skillSprite;
        // Whole-pixel scale keeps the icon's pixels square.
        if (skillSprite is not null)
        {
            var size = new Vector2(skillSprite.Region.Width, skillSprite.Region.Height) * 2f;
            if (skillIcon?.SceneObject.GetComponent<RectTransform>() is { } a) a.SizeDelta = size;
            if (skillIconCharge?.SceneObject.GetComponent<RectTransform>() is { } b) b.SizeDelta = size;
        }
    }

    /// <summary>Shows the charge; the full-charge frame shows exactly when the ratio reaches 1.</summary>
    public void UpdateEnergy(float newEnergyRatio)
    {
        FillAmount = Math.Clamp(newEnergyRatio, 0f, 1f);
        if (skillCharge is not null && skillCharge.SceneObject.GetComponent<RectTransform>() is { } rect)
            rect.SizeDelta = new Vector2(rect.SizeDelta.X, chargeHeight * FillAmount);
        if (skillIconCharge is not null) skillIconCharge.Color = _color.WithAlpha(FillAmount >= 1f ? 1f : UnchargedIconAlpha);
        fullyChargedEffect?.SceneObject.SetActive(newEnergyRatio >= 1f);
    }

    /// <summary>The feedback of a launch that cannot happen.</summary>
    public void ShowError(string error)
    {
        AudioManager.InstanceOrNull?.PlaySound(insufficientSP, 0.05f, false, 0.35f);
        if (errorText is not null)
        {
            errorText.Value = error;
            errorText.Color = errorColor;
            if (IsActiveAndEnabled)
            {
                StopRoutine(_errorFade);
                _errorFade = StartRoutine(FadeError(errorText));
            }
        }
        errorAnimator?.SetTrigger(InsufficientSpTrigger);
        UtilityManager.Vibrate();
    }

    /// <summary>The error stays a moment, then fades; on unscaled time, so it also shows while paused.</summary>
    private IEnumerator FadeError(Text text)
    {
        float t = 0f;
        while (t < ErrorHoldSeconds + ErrorFadeSeconds)
        {
            t += Time.UnscaledDeltaTime;
            float a = t <= ErrorHoldSeconds ? 1f : 1f - (t - ErrorHoldSeconds) / ErrorFadeSeconds;
            text.Color = errorColor.WithAlpha(Math.Clamp(a, 0f, 1f));
            yield return null;
        }
        text.Color = errorColor.WithAlpha(0f);
    }

    public void OnPointerDown(PointerEventData e) => Launch();

    protected override void OnFrame()
    {
        if (Match is not { HasMatchStarted: true }) return;
        // Paused or on the summary the world stands still; keys wait with it.
        if (Time.TimeScale <= 0f) return;
        var input = Runtime!.Input;
        if (input.WasPressed(_triggerKey) || input.WasPressed(_alternateKey) || input.WasPressed(_padButton)) Launch();
    }

    private void Launch()
    {
        var skills = Skills;
        if (skills is null) return;
        if (skillType == SkillType.Advanced) skills.LaunchAdvancedSkill();
        else skills.LaunchBasicSkill();
    }
}
