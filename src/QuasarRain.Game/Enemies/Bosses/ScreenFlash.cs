using System.Numerics;
using QuasarRain.Common;
using QuasarRain.Engine;

namespace QuasarRain.Enemies.Bosses;

/// <summary>
/// A white veil over the whole field that rises fast and fades slowly: one flash per call, never a
/// strobe. Under reduce motion it is fainter and gentler.
/// </summary>
public sealed class ScreenFlash : Behaviour
{
    public const string PoolTag = "ScreenFlash";
    /// <summary>The brightest the veil gets (reduce motion: half of it).</summary>
    public const float PeakAlpha = 0.55f;

    public SpriteRenderer? Veil;
    private Countdown _life;
    private float _peak, _rise;

    /// <summary>Flashes for <paramref name="seconds"/>; null when the pool is missing.</summary>
    public static ScreenFlash? Play(Pooler pooler, float seconds, bool reduceMotion)
    {
        var half = UtilityManager.CameraOrthographicSize();
        var flash = pooler.SpawnFromPool(PoolTag, Vector2.Zero, 0f)?.GetComponent<ScreenFlash>();
        if (flash is null) return null;
        flash.Transform.LocalScale = half * 2f * Sprite.DefaultPixelsPerUnit;
        flash._peak = reduceMotion ? PeakAlpha * 0.5f : PeakAlpha;
        flash._rise = reduceMotion ? 0.3f : 0.08f;
        flash._life.Start(Math.Max(seconds, flash._rise + 0.05f));
        flash.Apply();
        return flash;
    }

    /// <summary>The veil's opacity now.</summary>
    public float Alpha { get; private set; }

    protected override void OnFrame()
    {
        if (_life.Step(Time.DeltaTime))
        {
            SceneObject.SetActive(false);
            return;
        }
        Apply();
    }

    private void Apply()
    {
        float t = _life.Elapsed;
        Alpha = t < _rise ? _peak * t / _rise : _peak * (1f - (t - _rise) / Math.Max(_life.Duration - _rise, 0.0001f));
        if (Veil is not null) Veil.Color = new Color(1f, 0.97f, 0.85f, Math.Clamp(Alpha, 0f, 1f));
    }
}
