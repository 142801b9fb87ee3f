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

    public Sprite? left;
    public Sprite? right;
    public LayoutGroup? bonusesLayout;

    /// <summary>Finds the status icons' layout when it is built after this switch.</summary>
    public Func<LayoutGroup?>? findBonusesLayout;
    public RectTransform? basicSkill;
    public RectTransform? advancedSkill;
    public Image? image;

    /// <summary>The side applied last.</summary>
    public bool IsLeft { get; private set; }

    protected override void OnCreate()
    {
        image ??= GetComponent<Image>();
        Apply(OptionsManager.Options.skillLayoutLeft, save: false);
    }

    public void OnPointerClick(PointerEventData e) => Toggle();

    public void OnSubmit() => Toggle();

    public void Toggle() => Apply(!IsLeft, save: true);

    /// <summary>Shows the side, moves the buttons and the status icons, and (when asked) saves the options.</summary>
    public void Apply(bool leftSide, bool save)
    {
        IsLeft = leftSide;
        if (image is not null) image.Sprite = leftSide ? left : right;
        if (bonusesLayout is null || bonusesLayout.IsDestroyed) bonusesLayout = findBonusesLayout?.Invoke();
        if (bonusesLayout?.SceneObject.GetComponent<RectTransform>() is { } icons)
        {
            // Middle-left or middle-right: the row of status icons hugs the chosen side.
            var anchor = new Vector2(leftSide ? 0f : 1f, icons.AnchorMin.Y);
            icons.AnchorMin = icons.AnchorMax = anchor;
            icons.Pivot = new Vector2(anchor.X, 0.5f);
            bonusesLayout.Arrange();
        }
        Place(basicSkill, leftSide);
        Place(advancedSkill, leftSide);
        if (OptionsManager.Options.skillLayoutLeft != leftSide || save)
        {
            OptionsManager.Options.skillLayoutLeft = leftSide;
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
