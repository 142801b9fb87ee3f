using System.Numerics;
using QuasarRain.Engine;
using QuasarRain.Engine.UI;

namespace QuasarRain.Combat.Status;

/// <summary>
/// A status icon: the icon and its border, each over a dimmed copy, the bright parts draining from the
/// top as the time runs out. The bright parts sit in masks whose height is the fill.
/// </summary>
public sealed class BonusUI : Component
{
    public const int Size = 14;
    public const int IconSize = 10;
    public static readonly Color BuffColor = new(0f, 1f, 0f, 1f);
    public static readonly Color DebuffColor = new(1f, 0f, 0f, 1f);
    public static readonly Color NeutralColor = new(1f, 0.92156863f, 0.015686275f, 1f);

    public Image? EffectValue;
    private Image? _effectBackground;
    public Image? BorderValue;
    public Image? BorderBackground;

    /// <summary>The fill of the bright parts, 0…1.</summary>
    public float FillAmount { get; private set; } = 1f;

    public void SetGraphics(Sprite? sprite, StatusType status)
    {
        if (EffectValue is not null) EffectValue.Sprite = sprite;
        if (_effectBackground is not null) _effectBackground.Sprite = sprite;
        SetBorder(status);
    }

    /// <summary>The same with the icon named; the sprite is resolved when the icon is first drawn.</summary>
    public void SetGraphics(string spriteName, StatusType status)
    {
        foreach (var img in (ReadOnlySpan<Image?>)[EffectValue, _effectBackground])
        {
            if (img is null) continue;
            img.Sprite = null;
            img.SpriteName = spriteName.Length == 0 ? null : spriteName;
        }
        SetBorder(status);
    }

    /// <summary>The border colour of a status type.</summary>
    public static Color BorderColor(StatusType status, bool warn = false)
    {
        switch (status)
        {
            case StatusType.Buff: return BuffColor;
            case StatusType.Debuff: return DebuffColor;
            case StatusType.Neutral: return NeutralColor;
            default:
                if (warn) Log.Warning("Unhandled state.");
                return NeutralColor;
        }
    }

    private void SetBorder(StatusType status)
    {
        var c = BorderColor(status, warn: true);
        if (BorderValue is not null) BorderValue.Color = c.WithAlpha(1f);
        if (BorderBackground is not null) BorderBackground.Color = c.WithAlpha(0.5f);
    }

    public void UpdateTimeLeft(float timeLeft, float conditionTime)
    {
        // An endless status keeps a full icon.
        if (float.IsInfinity(timeLeft)) return;
        float fill = conditionTime > 0f ? Math.Clamp(timeLeft / conditionTime, 0f, 1f) : 0f;
        FillAmount = fill;
        SetFill(EffectValue, fill);
        SetFill(BorderValue, fill);
    }

    private static void SetFill(Image? image, float fill)
    {
        var mask = image?.SceneObject.Parent?.GetComponent<RectTransform>();
        if (mask is null) return;
        var full = image!.SceneObject.Rect().SizeDelta;
        mask.SizeDelta = new Vector2(full.X, MathF.Round(full.Y * fill));
    }

    /// <summary>Builds an icon under <paramref name="parent"/>.</summary>
    public static BonusUI Create(SceneObject parent)
    {
        var bottom = new Vector2(0.5f, 1f);
        var root = UiFactory.Element(parent, "StatusIcon", Vector2.Zero, Vector2.Zero, new Vector2(Size, Size));
        var ui = new BonusUI();
        ui.BorderBackground = Layer(root, "BorderBackground", Size, bottom, null, out _);
        ui.BorderValue = Layer(root, "BorderValue", Size, bottom, null, out _, masked: true);
        var inner = UiFactory.Element(root, "Inner", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(Size - 2, Size - 2));
        inner.AddImage(new Color(0.05f, 0.05f, 0.12f, 1f)).RaycastTarget = false;
        // The spent part stays legible so the icon still names its status as it runs down.
        ui._effectBackground = Layer(root, "EffectBackground", IconSize, new Vector2(0.5f, 0.5f), new Color(1f, 1f, 1f, 0.5f), out _);
        ui.EffectValue = Layer(root, "EffectValue", IconSize, new Vector2(0.5f, 0.5f), Color.White, out _, masked: true);
        root.AddComponent(ui);
        return ui;
    }

    private static Image Layer(SceneObject root, string name, int size, Vector2 anchor, Color? color, out SceneObject holder, bool masked = false)
    {
        holder = root;
        var bottom = new Vector2(0.5f, 1f);
        if (masked)
        {
            // The mask keeps the element's bottom edge; the image inside keeps its full size.
            var offset = anchor == bottom ? Vector2.Zero : new Vector2(0f, -(Size - size) / 2f);
            holder = UiFactory.Element(root, name + "Mask", bottom, offset, new Vector2(size, size));
            holder.AddComponent<RectMask>();
        }
        var o = UiFactory.Element(holder, name, masked ? bottom : anchor, Vector2.Zero, new Vector2(size, size));
        var img = o.AddImage(color ?? Color.White);
        img.RaycastTarget = false;
        return img;
    }
}
