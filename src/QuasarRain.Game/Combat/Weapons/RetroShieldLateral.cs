using System.Numerics;
using QuasarRain.Combat.Drops;
using QuasarRain.Content;
using QuasarRain.Engine;
using QuasarRain.Enemies;
using QuasarRain.Progression.Roster;

namespace QuasarRain.Combat.Weapons;

/// <summary>
/// One of the two side shields of the retro-style skill: it rides beside the ship and destroys every
/// enemy bullet that reaches it, flashing at each bullet or enemy it meets. It has no health; it goes
/// with the ship's death and comes back with its revival.
/// </summary>
public sealed class RetroShieldLateral : Behaviour, IBulletTouch
{
    public const string TemplateName = "RetroShieldLateral";
    /// <summary>How far beside the ship each shield rides.</summary>
    public const float Spacing = 0.6f;
    /// <summary>Where the skill puts them when it makes them.</summary>
    public const float LaunchSpacing = 0.65f;
    public const float FlashSeconds = 0.25f;
    public const float SettleSeconds = 1f;

    private SpriteRenderer? _sr;
    private ICombatShip? _ship;
    private Action? _setInactive;
    private Action? _setActive;
    private Color _coreColor = Color.White;
    private Countdown _settle;
    private Countdown _flash;
    private bool _leftShield;

    public bool IsLeft => _leftShield;
    public bool IsFlashing => _flash.IsRunning;

    /// <summary>The pair beside <paramref name="shipPosition"/>, left then right; none when there is no template.</summary>
    public static (RetroShieldLateral? Left, RetroShieldLateral? Right) CreatePair(Vector2 shipPosition)
    {
        if (!TemplateRegistry.Current.TryGet(TemplateName, out var template)) return (null, null);
        var left = template.Instantiate(shipPosition - new Vector2(LaunchSpacing, 0f)).GetComponent<RetroShieldLateral>();
        var right = template.Instantiate(shipPosition + new Vector2(LaunchSpacing, 0f)).GetComponent<RetroShieldLateral>();
        return (left, right);
    }

    protected override void OnCreate()
    {
        _sr = GetComponent<SpriteRenderer>();
        _setInactive = SetInactive;
        _setActive = SetActive;
    }

    protected override void OnFirstFrame()
    {
        _ship = CombatServices.Ship(this);
        _coreColor = GetService<SpaceshipSystem>()?.MySpaceship?.CoreColor ?? Color.White;
        if (_sr is not null) _sr.Color = _coreColor;
        _leftShield = Transform.Position.X < (_ship.Transform?.Position.X ?? 0f);
        if (_sr is not null) _sr.FlipX = _leftShield;
        _settle.Start(SettleSeconds);
        _ship.OnDeath += _setInactive;
        _ship.OnRevived += _setActive;
    }

    protected override void OnDestroyed()
    {
        if (_ship is null) return;
        _ship.OnDeath -= _setInactive;
        _ship.OnRevived -= _setActive;
    }

    public void SetInactive() => SceneObject.SetActive(false);

    public void SetActive() => SceneObject.SetActive(true);

    protected override void OnFrame()
    {
        float dt = Time.DeltaTime;
        if (_settle.IsRunning)
        {
            bool done = _settle.Step(dt);
            Transform.LocalScale = new Vector2(1f, 1f - 0.25f * _settle.Fraction);
            if (done) _settle.Stop();
        }
        if (!_flash.IsRunning) return;
        bool over = _flash.Step(dt);
        // Out to a faint green over a quarter second and back over the next.
        float t = 1f - MathF.Abs(2f * _flash.Fraction - 1f);
        if (_sr is not null) _sr.Color = Color.Lerp(_coreColor, new Color(0f, _coreColor.G, 0f, 0.75f), t);
        if (over)
        {
            _flash.Stop();
            if (_sr is not null) _sr.Color = _coreColor;
        }
    }

    protected override void OnAfterFrame()
    {
        if (_ship?.Transform is not { } ship) return;
        var p = ship.Position;
        Transform.Position = new Vector2(p.X + (_leftShield ? -Spacing : Spacing), p.Y);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.GetComponent<Enemy>() is not null) Flash();
    }

    public void OnBulletTouch(AlienBullet bullet)
    {
        bullet.Death();
        Flash();
    }

    private void Flash() => _flash.Start(2f * FlashSeconds);
}
