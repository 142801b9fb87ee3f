using System.Numerics;
using QuasarRain.Combat.Skills;
using QuasarRain.Content;
using QuasarRain.Enemies;
using QuasarRain.Engine;
using QuasarRain.Game.Tests.Content;
using QuasarRain.Match;
using QuasarRain.Player;
using QuasarRain.Player.Spaceships;
using QuasarRain.Progression.Roster;

namespace QuasarRain.Game.Tests.Combat.Skills;

/// <summary>
/// The whole game scene with a match under way, the ship flying <paramref name="skill"/> as its advanced
/// skill and the waves held back, so a test puts its own enemies on the field.
/// </summary>
internal sealed class SkillFixture : IDisposable
{
    private readonly LoadedGameScene _scene = new();

    public Runtime Rt => _scene.Runtime;
    public HeadlessHost Host => _scene.Host;
    public RuntimeGuard Guard => _scene.Guard;

    public SkillFixture(string skill)
    {
        Host.Run(3);
        Ship.AdvancedSkill = skill;
        var gm = GameManager.Instance;
        gm.StartGameplay();
        Assert.True(Host.RunUntil(() => gm.Phase == MatchPhase.Playing, 600), "the match did not begin");
        // No waves: the test's enemies are the only ones.
        var spawner = EnemySpawner.Instance;
        spawner.StopAllRoutines();
        foreach (var e in spawner.ActiveEnemies.ToArray()) e.SceneObject.SetActive(false);
        spawner.ActiveEnemies.Clear();
        // The ship's own guns off, so the hits counted are the skill's.
        Core.BulletSpawner!.Enabled = false;
        Host.Step();
    }

    public Spaceship Ship => SpaceshipSystem.Instance.MySpaceship;
    public PlayerSkillsManager Skills => PlayerSkillsManager.Instance;
    public PlayerCore Core => Rt.Scene.Services.Get<PlayerCore>()!;
    public Vector2 ShipPosition => Core.Transform.Position;

    /// <summary>The life's copy of the skill, as its type.</summary>
    public T Skill<T>() where T : Skill => Assert.IsType<T>(Skills.AdvancedSkill);

    /// <summary>Launches the advanced skill with just enough energy.</summary>
    public void Launch()
    {
        Skills.SetSkillEnergy(SkillType.Advanced, Ship.AdvancedSkillCost);
        Skills.LaunchAdvancedSkill();
        Assert.Equal(0f, Skills.GetSkillEnergy(SkillType.Advanced));
    }

    /// <summary>A still enemy that counts its hits, one the spawner counts as active.</summary>
    public DummyEnemy Enemy(Vector2 at, float radius = 0.2f)
    {
        var o = Rt.Scene.Create("Dummy", GameLayers.Enemy);
        o.AddComponent(new CircleCollider { Radius = radius });
        o.Transform.Position = at;
        var enemy = o.AddComponent<DummyEnemy>();
        EnemySpawner.Instance.ActiveEnemies.Add(enemy);
        return enemy;
    }

    public AlienBullet Bullet(Vector2 at)
    {
        var bullet = EnemyBullets.Instance.Spawn("AlienBulletNormal", at, 0f)!;
        bullet.StaticBullet(true);
        return bullet;
    }

    /// <summary>The live objects of the scene carrying <typeparamref name="T"/>.</summary>
    public List<T> All<T>() where T : class
    {
        var list = new List<T>();
        Rt.Scene.FindObjectsOfType(list);
        return list;
    }

    public void Dispose() => _scene.Dispose();
}
