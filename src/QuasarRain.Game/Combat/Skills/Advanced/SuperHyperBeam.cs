using System.Collections;
using System.Numerics;
using QuasarRain.Audio;
using QuasarRain.Combat.Weapons;
using QuasarRain.Common;
using QuasarRain.Content;
using QuasarRain.Enemies;
using QuasarRain.Engine;

namespace QuasarRain.Combat.Skills.Advanced;

/// <summary>
/// An eight-second beam from the ship's nose that flickers through the stage colours and burns the first
/// enemy on its line; the ship holds its fire while it shines.
/// </summary>
public sealed class SuperHyperBeam : Skill
{
    public const float MinWidth = 0.1f;
    public const float MaxWidth = 0.1875f;
    public const float FlickerSeconds = 0.05f;

    public float BaseDamage { get; set; } = 5f;
    public float LaserDamageCooldown { get; set; } = 0.05f;
    public float LaserSeconds { get; set; } = 8f;
    public string Laser { get; set; } = GameClips.Laser;

    private Routine? _routine;

    /// <summary>Hits a second and the largest damage of one, for the skill card.</summary>
    public float HitsPerSecond => LaserDamageCooldown > 0f ? 1f / LaserDamageCooldown : 0f;
    public float MaxDamage => ByDifficulty(BaseDamage, 1f);
    private Laser? _beam;
    private ShootSuspension _suspension;
    private LaserEffect? _hit;

    /// <summary>The beam of the last launch while it shines.</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public Laser? Beam => _beam is { IsOn: true } b ? b : null;

    protected override void ResetState()
    {
        _routine = null;
        _beam = null;
        _suspension = default;
        _hit = null;
    }

    public override void Describe(SkillReferences references) => references.Clip("laser", Laser);

    public override void Activate()
    {
        var gm = Scene.GameManager;
        if (gm is null || !gm.SceneObject.ActiveInHierarchy) return;
        // One beam at a time: a second launch hands the first one's hold on the guns to the new one.
        EndBeam();
        _routine = gm.StartRoutine(Shine());
    }

    // A beam still shining when the ship dies ends with it, and gives the guns back.
    public override void Deactivate() => EndBeam();

    private IEnumerator Shine()
    {
        Play(Laser, 0.05f, 0.4f);
        var ship = Scene.ShipTransform;
        if (ship is null || Scene.Pooler?.SpawnFromPool(Weapons.Laser.PoolTag, ship.Position, 0f)?.GetComponent<Laser>() is not { } beam)
        {
            _routine = null;
            yield break;
        }
        _suspension.Hold(Ship);
        _beam = beam;
        _hit ??= Hit;
        var start = Scene.RandomColor(Color.White);
        var end = Scene.RandomColor(start);
        float width = Width();
        beam.SetUpLaser(0, 1u << GameLayers.Enemy, ship.SceneObject, _hit, ship, ship.Up, width, width, start, end,
            LaserSeconds, LaserDamageCooldown, Vector2.Zero);
        while (beam.IsOn)
        {
            yield return Wait.Seconds(FlickerSeconds);
            start = Scene.RandomColor(end);
            end = Scene.RandomColor(start);
            beam.SetColor(start, end);
            width = Width();
            beam.SetWidth(width, width);
        }
        _routine = null;
        _beam = null;
        _suspension.Release();
    }

    private static float Width() => GameRandom.Range(MinWidth, MaxWidth);

    private void Hit(in RaycastHit hit) => Weapons.Laser.Burn<Enemy>(hit, ByDifficulty(BaseDamage, Difficulty));

    private void EndBeam()
    {
        Stop(ref _routine);
        if (_beam is { IsOn: true } beam) beam.SceneObject.SetActive(false);
        _beam = null;
        _suspension.Release();
    }
}
