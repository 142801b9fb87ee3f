using System.Numerics;
using QuasarRain.Common;
using QuasarRain.Engine;

namespace QuasarRain.Enemies.Bosses;

/// <summary>
/// The bar across the top of the field while a boss lives: a dark track, the hit points in the boss's
/// colour, and a pale trail that falls behind the fill so a big hit reads as one.
/// </summary>
public sealed class BossHealthBar : Behaviour
{
    public const string PoolTag = "BossHealthBar";
    /// <summary>Width and height in world units (the field is 5.625 wide).</summary>
    public static readonly Vector2 Size = new(5f, 0.09f);
    /// <summary>How far below the top edge the bar sits: under the hearts, score, pause button and the status icons.</summary>
    public const float BelowHud = 1.02f;

    public SpriteRenderer? Track, Fill, Trail, Frame;
    /// <summary>The boss's name, under the bar.</summary>
    public TextRenderer? Label;
    private Boss? _boss;
    private float _trail = 1f;

    /// <summary>The fraction the fill shows (the boss's hit points over its ceiling).</summary>
    public float Fraction { get; private set; }

    public Boss? Boss => _boss;

    /// <summary>Spawns the bar for <paramref name="boss"/>; null (and nothing shown) when the pool is missing.</summary>
    public static BossHealthBar? Show(Pooler pooler, Boss boss)
    {
        var half = UtilityManager.CameraOrthographicSize();
        var bar = pooler.SpawnFromPool(PoolTag, new Vector2(0, half.Y - BelowHud), 0f)?.GetComponent<BossHealthBar>();
        if (bar is null) return null;
        bar._boss = boss;
        bar._trail = 1f;
        if (bar.Label is not null)
        {
            string key = boss.BossInfo.title;
            bar.Label.Text = key.Length > 0 && Content.GameContent.Current?.Strings is { } strings && strings.TryGet(key, out var name) ? name : "";
        }
        bar.Refresh();
        return bar;
    }

    public void Hide()
    {
        _boss = null;
        SceneObject.SetActive(false);
    }

    protected override void OnFrame()
    {
        if (_boss is null || !_boss.SceneObject.ActiveInHierarchy)
        {
            Hide();
            return;
        }
        Refresh();
    }

    private void Refresh()
    {
        if (_boss is null) return;
        Fraction = _boss.MaxHp > 0 ? Math.Clamp(_boss.Hp / _boss.MaxHp, 0f, 1f) : 0f;
        // The trail catches up at a third of the bar per second, never below the fill.
        _trail = Math.Max(Fraction, _trail - Time.DeltaTime / 3f);
        Place(Fill, Fraction);
        Place(Trail, _trail);
        if (Fill is not null) Fill.Color = _boss.BarColor;
    }

    private static void Place(SpriteRenderer? sr, float f)
    {
        if (sr is null) return;
        // An empty part is switched off rather than drawn at no width.
        sr.Enabled = f > 0.0005f;
        sr.Transform.LocalScale = new Vector2(Size.X * f, Size.Y) * Sprite.DefaultPixelsPerUnit;
        sr.Transform.LocalPosition = new Vector2(-Size.X * (1f - f) * 0.5f, 0);
    }
}

/// <summary>The blinking banner that tells a boss is coming, shown for the first seconds of its entry.</summary>
public sealed class BossWarning : Behaviour
{
    public const string PoolTag = "BossWarning";
    public const float Seconds = 2.4f;
    public SpriteRenderer? Banner;
    private Countdown _life;

    public static BossWarning? Show(Pooler pooler)
    {
        var w = pooler.SpawnFromPool(PoolTag, new Vector2(0, 1.2f), 0f, new Vector2(2f, 2f))?.GetComponent<BossWarning>();
        w?._life.Start(Seconds);
        return w;
    }

    protected override void OnFrame()
    {
        if (_life.Step(Time.DeltaTime))
        {
            SceneObject.SetActive(false);
            return;
        }
        // Blinks four times a second: slow enough for the flash limits.
        if (Banner is not null) Banner.Color = ((int)(_life.Elapsed * 4f) & 1) == 0 ? Color.White : new Color(1f, 1f, 1f, 0.25f);
    }
}
