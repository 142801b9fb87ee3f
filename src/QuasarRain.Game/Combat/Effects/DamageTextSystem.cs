/*
 * Shows damage numbers that are recycled through a stack instead of being built for each hit. A
 * request takes a text from the stack, or builds one from the template, resets it, then gives it
 * string, size, colour and position. From then on the frame hook advances it until its last
 * transition ends and puts it back. While shown, a text is in the on-screen list and not in the
 * stack, so it is never handed out twice.
 */
using System.Numerics;
using QuasarRain.Common;
using QuasarRain.Engine;
using QuasarRain.ScreenFlow;

namespace QuasarRain.Combat.Effects;

/// <summary>How a damage up to a threshold is drawn.</summary>
public sealed class DamageScaling
{
    public Color Gradient = Color.White;
    public int MaxDamageThreshold = 10;
    public float SizeMultiplier = 1f;
}

/// <summary>A named base size for damage texts.</summary>
public sealed class FontSizeStyle
{
    public string StyleId = "";
    public float FontSize = 0.1f;
}

/// <summary>One step of a damage text's animation.</summary>
public readonly record struct DamageTextEaseTransition(Vector2 Scale, byte Alpha, Easing.Ease Ease, float Duration);

/// <summary>
/// Floating damage numbers, pooled. The game does not call it (damage numbers are off); it is kept
/// working for the day they are wanted. Callers keep the damage within the largest threshold.
/// </summary>
public sealed class DamageTextSystem : LazyReference<DamageTextSystem>
{
    public const int MaxPoolCapacity = 10000;

    public bool ShowDamages { get; set; } = true;
    private Template? _damageText;
    public int DefaultPoolCapacity = 32;
    public List<DamageScaling> DamageScalings = new() { new DamageScaling() };
    private List<FontSizeStyle> _fontSizeStyles = new() { new FontSizeStyle() };

    private readonly List<DamageText> _onScreen = new();
    private readonly Stack<DamageText> _pool = new();
    private bool _prepared;

    public IReadOnlyList<DamageText> OnScreen => _onScreen;

    protected override void OnFirstFrame() => Prepare();

    /// <summary>
    /// Runs once, from the first frame or from an earlier Pool call, whichever comes first. The
    /// sort must precede any threshold lookup, and thresholds added later are not sorted in.
    /// </summary>
    private void Prepare()
    {
        if (_prepared) return;
        _prepared = true;
        _damageText ??= DefaultTemplate;
        DamageScalings.Sort(static (a, b) => a.MaxDamageThreshold.CompareTo(b.MaxDamageThreshold));
        int n = Math.Min(DefaultPoolCapacity, MaxPoolCapacity);
        for (int i = 0; i < n; i++)
        {
            var t = Create();
            if (t is not null) Return(t);
        }
    }

    /// <summary>Shows <paramref name="damage"/> at <paramref name="point"/> in the style of that id.</summary>
    public void Pool(int damage, Vector2 point, string styleId)
    {
        if (!ShowDamages) return;
        Prepare();
        var text = _pool.Count > 0 ? _pool.Pop() : Create();
        if (text is null) return;
        _onScreen.Add(text);
        text.Show();
        // An unknown style id falls back to the first style's size, and an empty list to 0.1.
        float baseSize = _fontSizeStyles.Count > 0 ? _fontSizeStyles[0].FontSize : 0.1f;
        foreach (var s in _fontSizeStyles)
        {
            if (s.StyleId != styleId) continue;
            baseSize = s.FontSize;
            break;
        }
        // The first threshold at or above the damage wins, which relies on the ascending sort:
        // with thresholds 10 and 100, a damage of 10 takes the first and 11 the second.
        foreach (var scaling in DamageScalings)
        {
            if (scaling.MaxDamageThreshold < damage) continue;
            text.Set(damage.ToString(System.Globalization.CultureInfo.InvariantCulture), scaling.SizeMultiplier * baseSize, scaling.Gradient);
            break;
        }
        text.Transform.LocalPosition = point;
    }

    protected override void OnFrame()
    {
        float dt = Time.DeltaTime;
        // Runs backwards because finished texts are removed on the way; the indices still to visit
        // do not shift.
        for (int i = _onScreen.Count - 1; i >= 0; i--)
        {
            var t = _onScreen[i];
            if (!t.Tick(dt)) continue;
            _onScreen.RemoveAt(i);
            Return(t);
        }
    }

    private DamageText? Create()
    {
        var obj = _damageText?.Instantiate(Vector2.Zero, 0f, SceneObject);
        var text = obj?.GetComponent<DamageText>();
        if (text is null) Log.Warning("The damage text template has no DamageText.");
        return text;
    }

    private void Return(DamageText t)
    {
        t.Hide();
        // Beyond the pool's capacity the object is destroyed instead of kept.
        if (_pool.Count < MaxPoolCapacity) _pool.Push(t);
        else t.SceneObject.Destroy();
    }

    public static readonly Template DefaultTemplate = new("DamageText", static () =>
    {
        var o = new SceneObject("DamageText");
        o.AddComponent(new TextRenderer { SortingOrder = 50 });
        o.AddComponent<DamageText>();
        return o;
    });
}

/// <summary>One floating damage number: grows and fades through its transitions, then goes back to the pool.</summary>
public sealed class DamageText : Component
{
    private Vector2 _initialScale = Vector2.One;
    private List<DamageTextEaseTransition> _easeTransitions = new()
    {
        new(new Vector2(0.6f, 0.6f), 255, Easing.Ease.BackEaseOut, 0f),
        new(Vector2.One, 255, Easing.Ease.Linear, 0.2f),
        new(new Vector2(0.8f, 0.8f), 0, Easing.Ease.Linear, 0.5f),
    };

    private int _index;
    private float _elapsed;
    private Color _color = Color.White;

    private TextRenderer? Renderer => SceneObject.GetComponent<TextRenderer>();

    public void Show()
    {
        SceneObject.SetActive(true);
        _index = 0;
        _elapsed = 0f;
        Transform.LocalScale = _initialScale;
        _color = Color.White;
        if (Renderer is { } r) r.Color = Color.White;
    }

    public void Hide() => SceneObject.SetActive(false);

    /// <summary>
    /// Call after Show, which resets the colour to white and would undo this one.
    /// </summary>
    public void Set(string text, float size, Color color)
    {
        _color = color;
        if (Renderer is not { } r) return;
        r.Text = text;
        r.Color = color;
        // The size is in world units per glyph height.
        _initialScale = new Vector2(size / 0.15f, size / 0.15f);
        // A size of 0.1 gives a scale of about 0.67, which Tick multiplies into each transition's
        // own scale.
        Transform.LocalScale = _initialScale;
    }

    /// <summary>Advances by <paramref name="dt"/>; true once the last transition is over.</summary>
    public bool Tick(float dt)
    {
        if (_index + 1 >= _easeTransitions.Count) return true;
        var a = _easeTransitions[_index];
        var b = _easeTransitions[_index + 1];
        _elapsed += dt;
        // The duration comes from the step being entered and the ease from the one being left, so
        // the first entry's duration is never read. The outer clamp cuts off any overshoot of the
        // back ease. A zero duration jumps straight to the end.
        float e = b.Duration > 0f ? Math.Clamp(Easing.GetEase(Math.Clamp(_elapsed / b.Duration, 0f, 1f), a.Ease), 0f, 1f) : 1f;
        var scale = a.Scale + (b.Scale - a.Scale) * e;
        Transform.LocalScale = scale * _initialScale;
        int alpha = (int)(a.Alpha + (b.Alpha - a.Alpha) * e);
        if (Renderer is { } r) r.Color = _color.WithAlpha(alpha / 255f);
        if (_elapsed < b.Duration) return false;
        _index++;
        // Carries the surplus into the next step: 0.25 s spent on a 0.2 s step leaves 0.05 s. With
        // the default steps a text lasts 0.7 s.
        _elapsed -= b.Duration;
        return _index + 1 >= _easeTransitions.Count;
    }
}
