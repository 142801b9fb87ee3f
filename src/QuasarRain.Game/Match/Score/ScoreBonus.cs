/*
 * Each pool spawn restarts the countdown and records the start position, Show fills in the text,
 * and the frame hook then moves and fades it until the countdown ends and the object is
 * deactivated.
 */
using System.Numerics;
using QuasarRain.Common;
using QuasarRain.Engine;

namespace QuasarRain.Match.Score;

/// <summary>The floating "+n" where an enemy died: rises a little, fades, and goes back to its pool.</summary>
public sealed class ScoreBonus : Behaviour, IPooledObject
{
    public const string TemplateName = "ScoreBonus";
    private const float LifetimeSeconds = 0.7f;
    private float _rise = 0.6f;

    private Countdown _life = new(LifetimeSeconds);
    private Vector2 _start;
    private TextRenderer? _text;

    public void OnPoolSpawn()
    {
        _life.Restart();
        // The frame hook places the object relative to this point instead of adding to its
        // position, so a reused object needs it taken afresh.
        _start = Transform.LocalPosition;
    }

    public void Show(string text)
    {
        _text ??= SceneObject.GetComponent<TextRenderer>();
        if (_text is null) return;
        _text.Text = text;
        _text.Color = Color.White;
    }

    protected override void OnFrame()
    {
        _life.Step(Time.DeltaTime);
        float t = _life.Fraction;
        Transform.LocalPosition = _start + new Vector2(0f, _rise * t);
        // Squaring keeps the text readable for longer: at half its life alpha is still 0.75.
        if (_text is not null) _text.Color = Color.White.WithAlpha(1f - t * t);
        if (t >= 1f) SceneObject.SetActive(false);
    }

    public static readonly Template Template = new(TemplateName, static () =>
    {
        var o = new SceneObject(TemplateName);
        o.AddComponent(new TextRenderer { SortingOrder = 60 });
        o.AddComponent<ScoreBonus>();
        return o;
    });
}
