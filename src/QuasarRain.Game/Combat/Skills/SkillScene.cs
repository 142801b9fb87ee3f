using QuasarRain.Audio;
using QuasarRain.Combat.Effects;
using QuasarRain.Combat.Status;
using QuasarRain.Common;
using QuasarRain.Content;
using QuasarRain.Enemies;
using QuasarRain.Engine;
using QuasarRain.Match;
using QuasarRain.Player;
using QuasarRain.Progression.Roster;
using QuasarRain.ScreenFlow;

namespace QuasarRain.Combat.Skills;

/// <summary>
/// The parts of the scene the advanced skills act on, looked up once by the skills manager and handed to
/// every skill copy. A part the scene lacks is null and the steps that need it are left out.
/// </summary>
public sealed class SkillScene
{
    /// <summary>No scene: a copy that was never handed one does nothing.</summary>
    public static readonly SkillScene Empty = new();

    public PlayerSkillsManager? Manager { get; init; }
    /// <summary>The ship's core: skill routines run on it and stop with its object.</summary>
    public PlayerCore? Core { get; init; }
    public SpaceshipSystem? Spaceships { get; init; }
    public Pooler? Pooler { get; init; }
    public AudioManager? Audio { get; init; }
    public StatusEffectManager? Statuses { get; init; }
    public ColorManager? Colors { get; init; }
    public EnemySpawner? Spawner { get; init; }
    public GameManager? GameManager { get; init; }
    public Camera? Camera { get; init; }
    public TemplateRegistry Templates { get; init; } = new();

    public Transform? ShipTransform => Core is { IsDestroyed: false } core ? core.Transform : Spaceships?.PlayerTransform;

    /// <summary>The current main screen, where the skills' big countdown texts go.</summary>
    public SceneObject? MainScreen => (ScreenFlowSystem.Instance?.CurrentMainUIScreen ?? GameManager?.GameplayScreen)?.SceneObject;

    /// <summary>A random stage colour, different from <paramref name="last"/> when the list allows.</summary>
    public Color RandomColor(Color last) => Colors?.RandomQuasarixColor(last) ?? Color.White;

    /// <summary>Looks the parts up in <paramref name="owner"/>'s scene.</summary>
    public static SkillScene Of(PlayerSkillsManager owner) => new()
    {
        Manager = owner,
        Core = owner.GetService<PlayerCore>(),
        Spaceships = owner.GetService<SpaceshipSystem>(),
        Pooler = owner.GetService<Pooler>(),
        Audio = owner.GetService<AudioManager>(),
        Statuses = owner.GetService<StatusEffectManager>(),
        Colors = owner.GetService<ColorManager>(),
        Spawner = owner.GetService<EnemySpawner>(),
        GameManager = owner.GetService<GameManager>(),
        Camera = owner.GetService<Camera>(),
        Templates = owner.Runtime?.Statics<TemplateRegistry>() ?? new TemplateRegistry(),
    };
}
