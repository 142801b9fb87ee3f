using QuasarRain.Combat.Status;
using QuasarRain.Engine;
using QuasarRain.Enemies;

namespace QuasarRain.Combat.Weapons;

/// <summary>
/// The bubble of the "reflect" status around the ship: every enemy bullet that touches it is turned
/// back against the enemies. It sits on the player-bullet layer, so it meets enemy bullets and enemies
/// but never the ship's pickups. Its sparkles and outline fade out over the status's last two seconds.
/// </summary>
public sealed class Reflect : Behaviour, IStatusReflect, IBulletTouch
{
    public const string TemplateName = "Reflect";
    public const float FadeSeconds = 2f;

    private ParticleSystem? _ps;
    private CircleCollider? _collider;
    private SpriteRenderer? _outline;
    private Color _outlineColor = Color.White;
    private Color _sparkColor = Color.White;
    private bool _taken;

    public ParticleSystem? PS => _ps;
    public CircleCollider? Collider => _collider;

    protected override void OnCreate() => Take();

    // The authored colours are read once, before any fade dims them.
    private void Take()
    {
        if (_taken) return;
        _taken = true;
        _ps = GetComponent<ParticleSystem>();
        _collider = GetComponent<CircleCollider>();
        _outline = GetComponent<SpriteRenderer>();
        if (_outline is not null) _outlineColor = _outline.Color;
        if (_ps is not null) _sparkColor = _ps.StartColor;
    }

    /// <summary>Starts a use: the status manager keeps the bubble between uses, so the last fade is undone.</summary>
    public void Activate()
    {
        Take();
        if (_outline is not null) _outline.Color = _outlineColor;
        if (_ps is null) return;
        _ps.StartColor = _sparkColor;
        foreach (ref var p in _ps.LiveParticles) p.StartColor = _sparkColor;
        _ps.Play();
    }

    public void FadeOff(float timeLeft)
    {
        if (timeLeft > FadeSeconds) return;
        float a = Math.Clamp(timeLeft * 0.5f, 0f, 1f);
        if (_ps is not null)
        {
            var c = _ps.StartColor with { A = a };
            // Sparkles born during the fade start as faint as the ones already out.
            _ps.StartColor = c;
            foreach (ref var p in _ps.LiveParticles) p.StartColor = c;
        }
        if (_outline is not null) _outline.Color = _outlineColor with { A = _outlineColor.A * a };
    }

    public void OnBulletTouch(AlienBullet bullet)
    {
        if (!bullet.IsReflected) bullet.Reflected(true);
    }
}
