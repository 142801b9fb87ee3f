using System.Globalization;
using System.Numerics;
using QuasarRain.Engine;
using QuasarRain.Engine.UI;

namespace QuasarRain.Combat.Skills;

/// <summary>
/// The big countdown of the timed skills ("Time Slack 100" … "0"), the first child of the current main
/// screen so the screen's own widgets draw over it. The text is rebuilt only when the number changes.
/// </summary>
public sealed class SkillCountdownText
{
    /// <summary>The text's box: most of the field's width, above the middle.</summary>
    public static readonly Vector2 Size = new(240f, 80f);
    public static readonly Vector2 Anchor = new(0.5f, 0.3f);

    private readonly string _prefix;
    private readonly string?[] _texts = new string?[101];
    private SceneObject? _object;
    private Text? _text;
    private int _shown = -1;

    public SkillCountdownText(string prefix) => _prefix = prefix;

    public Text? Text => _text is { IsDestroyed: false } t ? t : null;

    /// <summary>Shows the text on <paramref name="screen"/>; without a screen the skill runs without it.</summary>
    public void Show(SceneObject? screen, Color color)
    {
        Destroy();
        if (screen is null || screen.IsDestroyed) return;
        _object = UiFactory.Element(screen, "Skill Countdown", Anchor, Vector2.Zero, Size);
        _object.SetAsFirstSibling();
        _text = _object.AddText("", color, TextAnchor.MiddleCenter, 2);
        _text.RaycastTarget = false;
        _shown = -1;
    }

    /// <summary>The prefix followed by <paramref name="number"/> (0…100).</summary>
    public void SetNumber(int number)
    {
        if (Text is not { } text || number == _shown) return;
        _shown = number;
        number = Math.Clamp(number, 0, 100);
        text.Value = _texts[number] ??= _prefix + number.ToString(CultureInfo.InvariantCulture);
    }

    public void SetColor(Color color)
    {
        if (Text is { } text) text.Color = color;
    }

    public void Destroy()
    {
        if (_object is { IsDestroyed: false } o) o.Destroy();
        _object = null;
        _text = null;
    }
}
