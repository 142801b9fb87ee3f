using System.Numerics;
using BenchmarkDotNet.Attributes;
using QuasarRain.Common;
using QuasarRain.Content;
using QuasarRain.Engine;
using QuasarRain.Player;
using QuasarRain.Player.Spaceships;
using QuasarRain.Progression;
using QuasarRain.Progression.Roster;
using QuasarRain.Stats;

namespace QuasarRain.Benchmarks;

/// <summary>
/// One second of the player's guns at their busiest: the roster's fastest-firing ship (Hermes, most
/// volleys a second) and its most bullets a second (Aion, the widest top phase), each at the top
/// attack speed in the top phase with amplified missiles and a damage buff, firing into a wall of
/// targets. Shots fly, touch, spawn their hit effects and end; the figure to watch is the allocation,
/// which must be zero once the hit effects' pools are warm.
/// </summary>
[MemoryDiagnoser]
public class PlayerFiringBenchmarks
{
    private const float FrameDelta = 1f / 60f;

    private Runtime _runtime = null!;
    private PlayerBulletSpawner _spawner = null!;

    [Params("Hermes", "Aion")]
    public string Ship { get; set; } = "Hermes";

    [Params(false, true)]
    public bool Piercing { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new Runtime(seed: 5).MakeCurrent();
        _runtime.Log.Echo = false;
        GameLayers.Apply(_runtime.Physics.Layers);
        var templates = _runtime.Statics<TemplateRegistry>();
        // Every folder's templates, so the shipped pool list reads without a complaint.
        foreach (var installer in SceneInstallers.All) installer.RegisterTemplates?.Invoke(templates);
        var camera = new SceneObject(GameScene.CameraName);
        camera.AddComponent<Camera>();
        camera.AddComponent<MainCameraReference>();
        _runtime.Scene.Add(camera);
        var pooler = new SceneObject(GameScene.PoolerName).AddComponent<Pooler>();
        // The ship's pools and the hit effect it shares with the aliens.
        // The shots' pools size the shot store, as in the game scene.
        pooler.SetPools(PlayerShots.TakeShotPools(_runtime, PoolList.Load(templates).Pools.FindAll(p => p.Tag.StartsWith("PlayerBullet", StringComparison.Ordinal)
            || p.Tag is PlayerTemplates.MissileBullet or PlayerTemplates.BulletHit or PlayerTemplates.CriticalHit or PlayerTemplates.DoubleDamagePS)));
        _runtime.Scene.Add(pooler.SceneObject);
        _runtime.Scene.Services.Register(pooler);

        var system = new SpaceshipSystem { GameOverGemMultiplier = new Stat(1f) };
        OptionsManager.Options.SpaceshipIndex = system.Spaceships.FindIndex(s => s.Title == Ship);
        _runtime.Scene.Add(new SceneObject("Managers")).AddComponent(system);
        _runtime.Scene.Services.Register(system);
        _runtime.Scene.Services.Register<IPlayerSounds>(new Silent());

        var ship = templates.Get(PlayerTemplates.PlayerShip)!.Instantiate(new Vector2(0f, -3.5f));
        _spawner = ship.GetComponent<PlayerCore>()!.BulletSpawner!;
        system.ChangeAttackSpeed(Spaceship.AttackSpeedCounterLimit);
        system.ChangeAttackPhase(Spaceship.MaxAttackPhase);
        var live = system.MySpaceship;
        live.MissilesAmplified = true;
        live.DamageMultiplier = 2f;
        live.Piercing = Piercing;
        live.CritChance = 10f;
        _spawner.Enabled = true;

        // A wall of targets across the field, two rows deep.
        for (int row = 0; row < 2; row++)
            for (int x = 0; x < 20; x++)
            {
                var o = new SceneObject("Target", GameLayers.Enemy);
                o.Transform.LocalPosition = new Vector2(-2.6f + x * 0.275f, 2.5f + row * 0.6f);
                o.AddComponent(new BoxCollider { Size = new Vector2(0.25f, 0.25f) });
                o.AddComponent(new Sponge());
                _runtime.Scene.Add(o);
            }

        // Warm up: let the pools grow to what a steady stream needs.
        for (int i = 0; i < 600; i++) _runtime.Step(FrameDelta);
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    /// <summary>Sixty frames: volleys, missiles, flight, contacts, hit effects, returns to the pools.</summary>
    [Benchmark]
    public int OneSecondOfFiring()
    {
        int before = _spawner.VolleysFired;
        for (int i = 0; i < 60; i++) _runtime.Step(FrameDelta);
        return _spawner.VolleysFired - before;
    }

    private sealed class Sponge : Behaviour, ITakeDamage
    {
        public float Taken;
        public void ReceiveDamage(float damage) => Taken += damage;
    }

    private sealed class Silent : IPlayerSounds
    {
        public void PlaySound(string clip, float pitchRandomisation, bool loop, float volume) { }
        public void PlayBulletSound() { }
    }
}
