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

    public SkillType SkillType;
    /// <summary>The bound action that launches this skill from the keyboard or the gamepad.</summary>
    public GameAction Action = GameAction.BaseSkill;

    /// <summary>Shows the bound key under the button.</summary>
    public Text? KeyHint;
    private Key _hintShows = Key.Count;
    public Image? SkillIcon;
    public Image? SkillCharge;
    public Image? SkillIconCharge;
    public Image? FullyChargedEffect;
    public Text? ErrorText;
    public Animator? ErrorAnimator;
    private Color _errorColor = new(0.85f, 0.34f, 0.39f, 1f);
    private string _insufficientSP = GameClips.Error;
    private GameManager? _gameManager;
    private PlayerSkillsManager? _skillsManager;

    /// <summary>Height of the charge fill at a full charge, in interface pixels.</summary>
    public float ChargeHeight = 30f;

    private Color _color = Color.White;
    private Routine? _errorFade;

    /// <summary>The fill shown, 0…1.</summary>
    public float FillAmount { get; private set; }

    /// <summary>The text of the last error.</summary>
    public string LastError => ErrorText?.Value ?? "";

    private PlayerSkillsManager? Skills => _skillsManager is { IsDestroyed: false } m ? m : _skillsManager = GetService<PlayerSkillsManager>();

    private GameManager? Match => _gameManager is { IsDestroyed: false } g ? g : _gameManager = GetService<GameManager>();

    /// <summary>Dresses the button with the skill's icon and colour.</summary>
    public void Initiate(Sprite? skillSprite, Color color)
    {
        _color = color;
        if (FullyChargedEffect is not null) FullyChargedEffect.Color = color;
        if (SkillCharge is not null) SkillCharge.Color = color.WithAlpha(0.6f);
        if (SkillIconCharge is not null)
        {
            SkillIconCharge.Sprite = skillSprite;
            SkillIconCharge.Color = color.WithAlpha(FillAmount >= 1f ? 1f : UnchargedIconAlpha);
        }
        if (SkillIcon is not null) SkillIcon.Sprite = skillSprite;
        // Whole-pixel scale keeps the icon's pixels square.
        if (skillSprite is not null)
        {
            var size = new Vector2(skillSprite.Region.Width, skillSprite.Region.Height) * 2f;
            if (SkillIcon?.SceneObject.GetComponent<RectTransform>() is { } a) a.SizeDelta = size;
            if (SkillIconCharge?.SceneObject.GetComponent<RectTransform>() is { } b) b.SizeDelta = size;
        }
    }

    /// <summary>Shows the charge; the full-charge frame shows exactly when the ratio reaches 1.</summary>
    public void UpdateEnergy(float newEnergyRatio)
    {
        FillAmount = Math.Clamp(newEnergyRatio, 0f, 1f);
        if (SkillCharge is not null && SkillCharge.SceneObject.GetComponent<RectTransform>() is { } rect)
            rect.SizeDelta = new Vector2(rect.SizeDelta.X, ChargeHeight * FillAmount);
        if (SkillIconCharge is not null) SkillIconCharge.Color = _color.WithAlpha(FillAmount >= 1f ? 1f : UnchargedIconAlpha);
        FullyChargedEffect?.SceneObject.SetActive(newEnergyRatio >= 1f);
    }

    /// <summary>The feedback of a launch that cannot happen.</summary>
    public void ShowError(string error)
    {
        AudioManager.InstanceOrNull?.PlaySound(_insufficientSP, 0.05f, false, 0.35f);
        if (ErrorText is not null)
        {
            ErrorText.Value = error;
            ErrorText.Color = _errorColor;
            if (IsActiveAndEnabled)
            {
                StopRoutine(_errorFade);
                _errorFade = StartRoutine(FadeError(ErrorText));
            }
        }
        ErrorAnimator?.SetTrigger(InsufficientSpTrigger);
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
            text.Color = _errorColor.WithAlpha(Math.Clamp(a, 0f, 1f));
            yield return null;
        }
        text.Color = _errorColor.WithAlpha(0f);
    }

    public void OnPointerDown(PointerEventData e) => Launch();

    protected override void OnFrame()
    {
        // Only a changed binding writes the text.
        var key = Runtime!.Input.Bindings[Action].Key;
        if (KeyHint is not null && key != _hintShows)
        {
            _hintShows = key;
            KeyHint.Value = InputBindings.NameOf(key);
        }
        if (Match is not { HasMatchStarted: true }) return;
        // Paused or on the summary the world stands still; keys wait with it.
        if (Time.TimeScale <= 0f) return;
        var input = Runtime!.Input;
        if (input.WasPressed(Action)) Launch();
    }

    private void Launch()
    {
        var skills = Skills;
        if (skills is null) return;
        if (SkillType == SkillType.Advanced) skills.LaunchAdvancedSkill();
        else skills.LaunchBasicSkill();
    }
}
