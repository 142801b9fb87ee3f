using System.Numerics;
using QuasarRain.Common;
using QuasarRain.Engine;

namespace QuasarRain.Enemies.Bosses;

/// <summary>
/// The bubble the Madness hides in. It sits on the enemy layer, a little wider than the boss, so the
/// ship's shots and beams meet it first and spend themselves on it; it takes no harm itself. It stays
/// where it was raised and goes away when its owner dies.
/// </summary>
public sealed class QuasarusShield : Behaviour, ITakeDamage
{
    /// <summary>The enemy it belongs to (set by the template).</summary>
    public Enemy? Target;
    private SpriteRenderer? _sr;
    private Vector2 _pos;
    private Action? _disable;

    public Vector2 Pos => _pos;

    protected override void OnCreate()
    {
        _sr = GetComponent<SpriteRenderer>();
        _disable = Disable;
    }

    /// <summary>Raises the shield at <paramref name="pos"/>, in the gameplay colour.</summary>
    public void Initialize(Vector2 pos)
    {
        SceneObject.SetActive(true);
        // See-through, so the boss shows shaking inside it.
        if (_sr is not null && Target is not null) _sr.Color = Target.EnemySpawner.Services.Colors.CurrentGameColor with { A = 0.55f };
        _pos = pos;
        Transform.Position = pos;
    }

    public void Disable() => SceneObject.SetActive(false);

    protected override void OnActivate()
    {
        if (Target is not null) Target.OnDeath += _disable;
    }

    protected override void OnDeactivate()
    {
        if (Target is not null) Target.OnDeath -= _disable;
    }

    // The boss shakes inside it; the shield holds still.
    protected override void OnAfterFrame() => Transform.Position = _pos;

    /// <summary>Absorbs what hits it.</summary>
    public void ReceiveDamage(float damage)
    {
    }
}
