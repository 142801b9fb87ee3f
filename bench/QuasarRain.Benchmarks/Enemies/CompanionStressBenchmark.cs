using System.Numerics;
using BenchmarkDotNet.Attributes;
using QuasarRain.Combat.Companions;
using QuasarRain.Combat.Weapons;
using QuasarRain.Content;
using QuasarRain.Engine;
using QuasarRain.Enemies;

namespace QuasarRain.Benchmarks.Enemies;

/// <summary>
/// The crowded fight with five Athena drones holding their beams on the nearest aliens and four Nemesis
/// drones beaming straight up. The drones' own bodies stay out of the contacts, so 3,000 bullets do
/// not kill them before the measurement starts; their beams are what is measured.
/// </summary>
[MemoryDiagnoser]
public class CompanionStressBenchmark : EnemyStressBenchmark
{
    public const int AthenaDrones = 5;
    public const int NemesisDrones = 4;

    private readonly AthenaFlight _athena = new();
    private readonly NemesisFormation _nemesis = new();

    public IReadOnlyList<AthenaDrone> Athena => _athena.Drones;
    public IReadOnlyList<NemesisDrone> Nemesis => _nemesis.Drones;

    protected override IReadOnlyList<SceneInstaller> Installers =>
        [EnemyInstaller.Installer, WeaponsInstaller.Installer, CompanionsInstaller.Installer];

    protected override void Populate()
    {
        // The aliens outlast the beams, so the drones keep lasering for the whole run.
        foreach (var enemy in EnemySpawner.Instance.ActiveEnemies)
        {
            enemy.MaxHp = 1e9f;
            enemy.Hp = 1e9f;
        }
        for (int i = 0; i < AthenaDrones; i++) Shelter(_athena.Launch(new Vector2(-2f + i, -3.5f))!.SceneObject);
        for (int i = 0; i < NemesisDrones; i++) Shelter(_nemesis.Launch(new Vector2(0f, -3f))!.SceneObject);
    }

    protected override void Settled()
    {
        int athena = 0, nemesis = 0;
        foreach (var d in _athena.Drones) if (d.Beam is not null) athena++;
        foreach (var d in _nemesis.Drones) if (d.Beam is not null) nemesis++;
        Console.WriteLine($"// Beams on: Athena {athena}/{_athena.Drones.Count}, Nemesis {nemesis}/{_nemesis.Drones.Count}; aliens {EnemySpawner.Instance.ActiveEnemies.Count}.");
    }

    private static void Shelter(SceneObject drone)
    {
        var colliders = new List<Collider>();
        drone.GetComponentsInChildren(colliders, includeInactive: true);
        foreach (var c in colliders) c.Enabled = false;
    }
}
