using System.Numerics;
using QuasarRain.Engine;
using QuasarRain.Engine.UI;

namespace QuasarRain.Combat.Skills;

/// <summary>Builds the two skill buttons of the gameplay screen: base below, advanced above, in the bottom-right corner.</summary>
public static class SkillButtons
{
    public const float Size = 30f;
    public const float Margin = 6f;
    public static readonly Color Panel = new(0.08f, 0.1f, 0.2f, 0.85f);
    public static readonly Color Dim = new(1f, 1f, 1f, 0.25f);

    /// <summary>A skill button under <paramref name="parent"/>, its bottom edge <paramref name="bottom"/> pixels above the parent's.</summary>
    public static SkillButton Build(SceneObject parent, SkillType type, float bottom)
    {
        var o = UiFactory.Element(parent, type == SkillType.Base ? "Base Skill Button" : "Advanced Skill Button",
            new Vector2(1f, 1f), new Vector2(-SkillLayoutButton.EdgeOffset, -bottom), new Vector2(Size, Size));
        o.AddImage(Panel, "UiPanel", sliced: true);
        return Dress(o, type);
    }

    /// <summary>
    /// Turns an interface element into a skill button: a charge that rises from its bottom edge, the
    /// skill's icon dim and in colour, the full-charge frame and the error text above it.
    /// </summary>
    public static SkillButton Dress(SceneObject o, SkillType type)
    {
        var size = o.Rect().SizeDelta;
        var fill = UiFactory.Element(o, "Charge", new Vector2(0.5f, 1f), new Vector2(0, -2), new Vector2(size.X - 6, 0));
        var charge = fill.AddImage(Color.White);
        charge.RaycastTarget = false;

        var icon = Child(o, "Icon", Dim);
        var iconCharge = Child(o, "Icon Charge", Color.White);

        var frameObject = UiFactory.Element(o, "Fully Charged", new Vector2(0.5f, 0.5f), Vector2.Zero, size + new Vector2(2, 2));
        var frame = frameObject.AddImage(Color.White, "SkillFrame", sliced: true);
        frame.RaycastTarget = false;
        frameObject.SetActive(false);

        var errorObject = UiFactory.Element(o, "Error", new Vector2(0.5f, 0f), new Vector2(0, -6), new Vector2(40, 8));
        var error = errorObject.AddText("", new Color(0.85f, 0.34f, 0.39f, 0f));
        error.RaycastTarget = false;
        var animator = errorObject.AddComponent(new Animator { Controller = ErrorController() });

        // The key that launches it, kept to the binding by the button.
        var hint = UiFactory.Element(o, "KeyHint", new Vector2(0.5f, 1f), new Vector2(0, 5), new Vector2(size.X, 8))
            .AddText("", new Color(0.75f, 0.8f, 0.95f, 0.8f));
        hint.RaycastTarget = false;

        bool advanced = type == SkillType.Advanced;
        return o.AddComponent(new SkillButton
        {
            SkillType = type,
            Action = advanced ? GameAction.AdvancedSkill : GameAction.BaseSkill,
            KeyHint = hint,
            SkillIcon = icon,
            SkillCharge = charge,
            SkillIconCharge = iconCharge,
            FullyChargedEffect = frame,
            ErrorText = error,
            ErrorAnimator = animator,
            ChargeHeight = size.Y - 4,
        });
    }

    private static Image Child(SceneObject parent, string name, Color color)
    {
        var img = UiFactory.Element(parent, name, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(18, 18)).AddImage(color);
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>The error text pops up (its button fades it out).</summary>
    private static AnimatorController ErrorController()
    {
        var controller = new AnimatorController();
        var layer = controller.AddLayer();
        var idle = new AnimationClip("ErrorIdle").Scale(0f, Vector2.One);
        var show = new AnimationClip(SkillButton.InsufficientSpTrigger)
            .Scale(0f, new Vector2(1.5f)).Scale(0.08f, new Vector2(0.9f)).Scale(0.16f, Vector2.One).Scale(0.9f, Vector2.One);
        layer.AddState("Idle", idle);
        layer.AddState(SkillButton.InsufficientSpTrigger, show, next: "Idle");
        layer.DefaultState = "Idle";
        layer.AddTransition(null, SkillButton.InsufficientSpTrigger, SkillButton.InsufficientSpTrigger);
        return controller;
    }
}
