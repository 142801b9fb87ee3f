using System.Numerics;
using QuasarRain.Engine;
using QuasarRain.Engine.UI;
using QuasarRain.Progression;

namespace QuasarRain.Combat.Skills;

/// <summary>
/// The options' switch between left- and right-handed skill buttons: moves both buttons to the chosen
/// bottom corner, the status icons to the same side, and stores the choice at once.
/// </summary>
public sealed class SkillLayoutButton : Behaviour, IPointerClickHandler, ISubmitHandler
{
    public const float EdgeOffset = 20f;

    public Sprite? Left;
    public Sprite? Right;
    private LayoutGroup? _bonusesLayout;

    /// <summary>Finds the status icons' layout when it is built after this switch.</summary>
    public Func<LayoutGroup?>? FindBonusesLayout;
    public RectTransform? BasicSkill;
    public RectTransform? AdvancedSkill;
    private Image? _image;

    /// <summary>The side applied last.</summary>
    public bool IsLeft { get; private set; }

    protected override void OnCreate()
    {
        _image ??= GetComponent<Image>();
        Apply(OptionsManager.Options.SkillLayoutLeft, save: false);
    }

    public void OnPointerClick(PointerEventData e) => Toggle();

    public void OnSubmit() => Toggle();

    public void Toggle() => Apply(!IsLeft, save: true);

    /// <summary>Shows the side, moves the buttons and the status icons, and (when asked) saves the options.</summary>
    public void Apply(bool leftSide, bool save)
    {
        IsLeft = leftSide;
        if (_image is not null) _image.Sprite = leftSide ? Left : Right;
        if (_bonusesLayout is null || _bonusesLayout.IsDestroyed) _bonusesLayout = FindBonusesLayout?.Invoke();
        if (_bonusesLayout?.SceneObject.GetComponent<RectTransform>() is { } icons)
        {
            // Middle-left or middle-right: the row of status icons hugs the chosen side.
            var anchor = new Vector2(leftSide ? 0f : 1f, icons.AnchorMin.Y);
            icons.AnchorMin = icons.AnchorMax = anchor;
            icons.Pivot = new Vector2(anchor.X, 0.5f);
            _bonusesLayout.Arrange();
        }
        Place(BasicSkill, leftSide);
        Place(AdvancedSkill, leftSide);
        if (OptionsManager.Options.SkillLayoutLeft != leftSide || save)
        {
            OptionsManager.Options.SkillLayoutLeft = leftSide;
            if (save) OptionsManager.SaveOptions();
        }
    }

    /// <summary>Anchors and pivots a button at the bottom-left or bottom-right corner (interface y runs down).</summary>
    private static void Place(RectTransform? rect, bool leftSide)
    {
        if (rect is null) return;
        var corner = new Vector2(leftSide ? 0f : 1f, 1f);
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = corner;
        rect.AnchoredPosition = new Vector2(leftSide ? EdgeOffset : -EdgeOffset, rect.AnchoredPosition.Y);
    }
}
