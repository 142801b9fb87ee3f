using System.Numerics;
using QuasarRain.Content;
using QuasarRain.Engine;
using QuasarRain.Player.Spaceships;

namespace QuasarRain.Progression.Roster;

/// <summary>
/// How the match ship looks: its body sprite, core colour, exhaust, and the aura it gets at the top
/// attack phase.
/// </summary>
public sealed class ShipLook
{
    private const int FireGradientSamples = 8;

    // Built switched off with the ship, so reaching the top phase mid-match only switches it on.
    private SceneObject? _currentParticlesGroup;
    private Template? _auraTemplate;
    private bool _auraShown;

    /// <summary>The aura shown this match, if any.</summary>
    public SceneObject? CurrentParticlesGroup => _auraShown ? _currentParticlesGroup : null;

    /// <summary>The ship's body on the field.</summary>
    public SpriteRenderer? SpaceshipRenderer { get; set; }

    /// <summary>The ship's core, tinted with the ship's core colour.</summary>
    public SpriteRenderer? CoreRenderer { get; set; }

    /// <summary>The exhaust particles.</summary>
    public ParticleSystem? ParticleFire { get; set; }

    /// <summary>The exhaust flame's animated sprite.</summary>
    public ShipFlame? Flame { get; set; }

    /// <summary>Where the aura is attached: the player's ship.</summary>
    public Transform? PlayerTransform { get; set; }

    /// <summary>Finds an effect template by name (the aura); the built-in aura unless set.</summary>
    public Func<string, Template?> TemplateLookup { get; set; } = static name =>
        TemplateRegistry.Current.TryGet(name, out var t) ? t : ShipAura.Find(name);

    /// <summary>Dresses the field's ship as <paramref name="ship"/>.</summary>
    public void Apply(Spaceship ship)
    {
        if (SpaceshipRenderer is not null) SpaceshipRenderer.Sprite = ship.Sprite;
        if (CoreRenderer is not null) CoreRenderer.Color = ship.CoreColor;
        if (ParticleFire is not null)
        {
            ParticleFire.ColorOverLifetime = ship.FireGradient.Sample(new Color[FireGradientSamples]);
            ParticleFire.StartLifetime = new Vector2(ship.FireLifetime, ship.FireLifetime);
            ParticleFire.Transform.LocalPosition = ship.FirePosition;
        }
        if (Flame is not null)
        {
            Flame.Show(ship);
            Flame.Transform.LocalPosition = ship.FirePosition;
        }
    }

    /// <summary>Plays the aura again, spawning it when it is gone.</summary>
    public void ReplayAura(Spaceship ship)
    {
        if (!_auraShown || _currentParticlesGroup is null || _currentParticlesGroup.IsDestroyed) SpawnAura(ship);
        else PlayAura(_currentParticlesGroup);
    }

    /// <summary>
    /// Builds <paramref name="ship"/>'s aura on the player's ship, switched off, for the match ahead. A ship
    /// with no aura or no player ship yet builds nothing: showing it says why.
    /// </summary>
    public void PrepareAura(Spaceship ship)
    {
        _auraShown = false;
        var template = AuraTemplateOf(ship);
        if (template is null || PlayerTransform is null || PlayerTransform.SceneObject.IsDestroyed)
        {
            _currentParticlesGroup?.SetActive(false);
            return;
        }
        if (!IsReady(template)) Build(template);
        _currentParticlesGroup!.SetActive(false);
    }

    /// <summary>Spawns <paramref name="ship"/>'s aura on the player's ship, tinted with its core colour, and plays it.</summary>
    public void SpawnAura(Spaceship ship)
    {
        var template = AuraTemplateOf(ship);
        if (template is null)
        {
            Log.Warning($"{ship.Title} has no aura effect '{ship.ParticlesGroupName}'.");
            return;
        }
        if (PlayerTransform is null || PlayerTransform.SceneObject.IsDestroyed)
        {
            Log.Warning("The aura has no player ship to follow.");
            return;
        }
        if (!IsReady(template)) Build(template);
        var aura = _currentParticlesGroup!;
        aura.SetActive(true);
        _auraShown = true;
        aura.GetComponent<ShipAura>()?.Tint(ship.CoreColor);
        PlayAura(aura);
    }

    private Template? AuraTemplateOf(Spaceship ship)
        => ship.ParticlesGroup ?? (ship.ParticlesGroupName.Length > 0 ? TemplateLookup(ship.ParticlesGroupName) : null);

    // The built aura serves while it is this template's and still sits on the player's ship.
    private bool IsReady(Template template)
        => _currentParticlesGroup is { IsDestroyed: false } aura && ReferenceEquals(_auraTemplate, template)
            && aura.Parent == PlayerTransform!.SceneObject;

    private void Build(Template template)
    {
        if (_currentParticlesGroup is { IsDestroyed: false } old) old.Destroy();
        _currentParticlesGroup = template.Instantiate(Vector2.Zero, 0f, PlayerTransform!.SceneObject);
        _auraTemplate = template;
        CollectAuraParts(_currentParticlesGroup);
    }

    // The aura's parts, found once per built aura: a play in the match (the top attack phase, a revival) makes no lists.
    private readonly List<ParticleSystem> _auraParticles = new(2);
    private readonly List<ShipAura> _auraRings = new(1);
    private SceneObject? _auraPartsOf;

    private void PlayAura(SceneObject aura)
    {
        if (!ReferenceEquals(_auraPartsOf, aura)) CollectAuraParts(aura);
        foreach (var p in _auraParticles) p.Play();
        foreach (var ring in _auraRings) ring.Play();
    }

    private void CollectAuraParts(SceneObject aura)
    {
        _auraParticles.Clear();
        aura.GetComponentsInChildren(_auraParticles, includeInactive: true);
        _auraRings.Clear();
        aura.GetComponentsInChildren(_auraRings, includeInactive: true);
        _auraPartsOf = aura;
    }
}
