using QuasarRain.Common;
using QuasarRain.Engine;
using QuasarRain.Progression.Roster;

namespace QuasarRain.Combat.Companions;

/// <summary>
/// The ally's shield: a wide faint ring that soaks up every enemy bullet it meets and takes no harm.
/// It fades in over a second and out over half of one.
/// </summary>
public sealed class ArtemisAllyShield : Behaviour, ITakeDamage, IDie
{
    public const float FadeInSeconds = 1f;
    public const float FadeOutSeconds = 0.5f;
    /// <summary>How much of the ship's colour the ring shows at full strength.</summary>
    public const float RingAlpha = 0.5f;

    private SpriteRenderer? _sr;
    private Countdown _fade;
    private bool _fadingOut;

    public Color ShipColor { get; private set; } = Color.White;
    public bool IsUp => SceneObject.ActiveSelf && !_fadingOut;

    protected override void OnCreate() => _sr = GetComponent<SpriteRenderer>();

    public void Spawn()
    {
        SceneObject.SetActive(true);
        ShipColor = GetService<SpaceshipSystem>()?.MySpaceship?.CoreColor ?? Color.White;
        _fadingOut = false;
        _fade.Start(FadeInSeconds);
        Tint(0f);
    }

    public void Despawn()
    {
        if (!SceneObject.ActiveSelf) return;
        _fadingOut = true;
        _fade.Start(FadeOutSeconds);
    }

    public void Death() => Despawn();

    /// <summary>The shield takes nothing: bullets spend themselves on it.</summary>
    public void ReceiveDamage(float damage) { }

    protected override void OnFrame()
    {
        if (!_fade.IsRunning) return;
        bool done = _fade.Step(Time.DeltaTime);
        Tint(_fadingOut ? 1f - _fade.Fraction : _fade.Fraction);
        if (!done) return;
        _fade.Stop();
        if (_fadingOut) SceneObject.SetActive(false);
    }

    private void Tint(float t)
    {
        _sr ??= GetComponent<SpriteRenderer>();
        if (_sr is not null) _sr.Color = (ShipColor * t) with { A = RingAlpha * t };
    }
}
