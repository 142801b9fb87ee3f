using QuasarRain.Desktop;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using QuasarRain.Combat.Skills;
using QuasarRain.Combat.Status;
using QuasarRain.Common;
using QuasarRain.Content;
using QuasarRain.Enemies;
using QuasarRain.Engine;
using QuasarRain.Match;
using QuasarRain.Progression.Roster;

namespace QuasarRain.Benchmarks.Enemies;

/// <summary>
/// One frame (physics and update) of a stress fight in the whole game scene (60 aliens of all kinds
/// firing, 600 alien bullets kept on the field: what the authored pool holds), with one of the heaviest advanced skills kept going: the Aion swords at their fullest rows
/// (seven buffs running: ten swords a row, twenty-four rows), the hyper beam, bomb mayhem launched twice
/// a second, or five breaker balls ("None": the same fight with no skill, for comparison).
/// </summary>
[MemoryDiagnoser]
public class SkillStressBenchmark
{
    public const int AlienBullets = 600;
    public const int Aliens = 60;
    /// <summary>Frames between two bomb-mayhem launches: twice a second.</summary>
    public const int BombEveryFrames = 30;

    private static readonly string[] Buffs = ["damage", "critrate", "attackspeedmultiplier", "piercing", "missiles", "drones", "reflect"];

    [Params("None", "AionSwords", "SuperHyperBeam", "BombMayhem", "AlienBreaker")]
    public string Skill { get; set; } = "AionSwords";

    private Runtime _rt = null!;
    private HeadlessHost _host = null!;
    private Pooler _pooler = null!;
    private PlayerSkillsManager _skills = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        (_rt, _host) = StressScene.Start();
        _rt.RegisterScene(0, GameScene.Build);
        _rt.LoadSceneNow(0);
        _host.Run(3);
        SpaceshipSystem.Instance.MySpaceship.AdvancedSkill = Skill == "None" ? "BombMayhem" : Skill;
        var gm = GameManager.Instance;
        gm.StartGameplay();
        _host.RunUntil(() => gm.Phase == MatchPhase.Playing, 600);
        var spawner = EnemySpawner.Instance;
        spawner.StopAllRoutines();
        foreach (var e in spawner.ActiveEnemies.ToArray()) e.SceneObject.SetActive(false);
        spawner.ActiveEnemies.Clear();

        _pooler = Pooler.Instance;
        _skills = PlayerSkillsManager.Instance;
        var statuses = StatusEffectManager.Instance;
        // The ship outlives the storm; the buffs fill the swords' rows.
        statuses.AddLongStatus("invincibility", float.PositiveInfinity, false, 0f);
        if (Skill == "AionSwords")
            foreach (var buff in Buffs) statuses.AddLongStatus(buff, float.PositiveInfinity, false, 1f);
        StressCrowd.PlaceAliens(_pooler, Aliens);
        _host.Run(2);
        // The aliens outlast the storm, so every frame measured has the same crowd (their death sequences
        // are the enemies' cost, measured elsewhere).
        foreach (var e in spawner.ActiveEnemies)
        {
            e.MaxHp = 1e12f;
            e.Hp = 1e12f;
        }
        if (Skill == "AlienBreaker")
        {
            // A floor under the field keeps the five balls in play, so every frame has all five.
            var floor = _rt.Scene.Create("Floor", GameLayers.Enemy);
            floor.AddComponent(new CircleCollider { Radius = 5.5f });
            floor.Transform.Position = new Vector2(0f, -10f);
            spawner.ActiveEnemies.Add(floor.AddComponent<Floor>());
            for (int i = 0; i < 5; i++) Launch();
        }
        // Places taken, pools grown, the skill under way before measuring.
        for (int i = 0; i < 1200; i++) Step();
    }

    [Benchmark(Description = "physics + update, stress fight with the skill running")]
    public void Step()
    {
        _frame++;
        KeepSkillGoing();
        TopUp();
        _host.Step();
    }

    private void KeepSkillGoing()
    {
        switch (Skill)
        {
            case "BombMayhem":
                if (_frame % BombEveryFrames == 0) Launch();
                break;
            case "SuperHyperBeam":
                if (_rt.Scene.Services.Get<SpaceshipSystem>()!.MySpaceship.DisableShootStacks == 0) Launch();
                break;
            case "AionSwords":
                // Twenty-four rows a second apart: a fresh volley as the last row goes out.
                if (_frame % (24 * 60) == 1) Launch();
                break;
            case "AlienBreaker":
                if (_skills.AdvancedSkill is Combat.Skills.Advanced.AlienBreaker { Balls.Count: < 5 }) Launch();
                break;
        }
    }

    private void Launch()
    {
        _skills.SetSkillEnergy(SkillType.Advanced, 1000f);
        _skills.LaunchAdvancedSkill();
    }

    private void TopUp() => StressCrowd.TopUp(_rt, AlienBullets);

    [GlobalCleanup]
    public void Cleanup() => _rt.Dispose();

    /// <summary>An enemy that only bounces balls back up.</summary>
    private sealed class Floor : Enemy
    {
        public override bool IsOnScreen => true;
        public override void Spawn() { }
        public override void Death() { }
        public override void ReceiveDamage(float damage) { }
    }
}
