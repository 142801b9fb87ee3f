using System.Numerics;
using QuasarRain.Combat.Drops;
using QuasarRain.Combat.Effects;
using QuasarRain.Combat.Skills;
using QuasarRain.Content;
using QuasarRain.Engine;
using QuasarRain.Enemies;
using QuasarRain.Progression.Roster;

namespace QuasarRain.Combat.Companions;

/// <summary>
/// The graze detector around the ship of the unmatched-skills skill: an enemy bullet that brushes past
/// the ship while it can be hurt gives 20 skill energy, each bullet once in five seconds.
/// </summary>
public sealed class NemesisDodger : Behaviour, IBulletTouch
{
    public const string TemplateName = "NemesisDodger";
    public const float Energy = 20f;
    public const float MemorySeconds = 5f;
    public const string Emoji = "StarEmoji";
    public const string Text = "Graze";
    /// <summary>Where the detector sits on the ship.</summary>
    public static readonly Vector2 Offset = new(0f, 0.125f);

    private readonly List<(AlienBullet Bullet, float Until)> _counted = new(32);
    private SpaceshipSystem? _spaceshipSystem;
    private PlayerSkillsManager? _skills;
    private ICombatStatuses? _statuses;
    private float _clock;

    public int Counted => _counted.Count;

    /// <summary>A detector on <paramref name="ship"/>; null when there is no template.</summary>
    public static NemesisDodger? Attach(Transform ship)
    {
        if (!TemplateRegistry.Current.TryGet(TemplateName, out var template)) return null;
        var o = template.Instantiate(ship.Position + Offset, 0f, ship.SceneObject);
        o.Transform.LocalPosition = Offset;
        return o.GetComponent<NemesisDodger>();
    }

    protected override void OnCreate()
    {
        _spaceshipSystem = GetService<SpaceshipSystem>();
        _skills = GetService<PlayerSkillsManager>();
        _statuses = CombatServices.Statuses(this);
    }

    protected override void OnFrame()
    {
        _clock += Time.DeltaTime;
        for (int i = _counted.Count - 1; i >= 0; i--)
            if (_counted[i].Until <= _clock) _counted.RemoveAt(i);
    }

    public void OnBulletTouch(AlienBullet bullet)
    {
        if (bullet.IsReflected) return;
        var ship = _spaceshipSystem?.MySpaceship;
        if (ship is null || ship.Invincibility || ship.Damaged) return;
        for (int i = 0; i < _counted.Count; i++)
            if (ReferenceEquals(_counted[i].Bullet, bullet)) return;
        _counted.Add((bullet, _clock + MemorySeconds));
        _skills?.IncrementAllSkillsEnergy(Energy);
        _statuses?.ShowStatusText(Emoji, Text, SpecialColor.Purple);
    }

    public void Death() => SceneObject.Destroy();
}
