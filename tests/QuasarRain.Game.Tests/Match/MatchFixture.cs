/*
 * Sets up a small match for tests of GameManager: a headless runtime, the match screens, a bare
 * ship, and fakes for the parts the manager calls. The constructor wires these together and runs
 * one frame. StartMatch then takes the manager from the menu into play, and tests read what the
 * fakes recorded or use them to cause events such as a death or a wave jump. The fixture makes its
 * runtime the current one, so it has to be disposed, which also removes its data folder.
 */
using QuasarRain.Content;
using QuasarRain.Engine;
using QuasarRain.Enemies;
using QuasarRain.Match;

namespace QuasarRain.Game.Tests.Match;

/// <summary>A stand-in steering or shooting component; only its enabled flag matters here.</summary>
public sealed class ShipPart : Behaviour
{
}

/// <summary>
/// Dying happens only when a test calls Die, which raises OnDeath. Revive is merely counted and
/// changes nothing on the ship.
/// </summary>
public sealed class FakeCore : IPlayerCore
{
    public event Action? OnDeath;
    public Component? Movement { get; set; }
    public Component? Shooting { get; set; }
    public int Revives;
    public void Revive() => Revives++;
    public void Die() => OnDeath?.Invoke();
}

/// <summary>
/// The test decides whether a revival is allowed; no time rule is applied here.
/// </summary>
public sealed class FakeRevival : IRevivalPanel
{
    public bool Allowed;
    public bool IsReviveAllowed() => Allowed;
}

public sealed class FakeGameOver : IGameOverSystem
{
    public int Begun;
    /// <summary>
    /// The value -1 means that no game over has begun, since 0 could be a real time.
    /// </summary>
    public double BegunAt = -1;
    public void BeginGameOver()
    {
        Begun++;
        BegunAt = Time.TimeSinceStart;
    }
}

/// <summary>
/// Holds the jump the manager reads. HasJumped stays true after Jump until something sets it back,
/// as the panel never clears it.
/// </summary>
public sealed class FakeJumpPanel : IWaveJumpPanel
{
    public int CurrentPossibleWaveJumpAmount { get; set; }
    public int CurrentWaveJumpAmount { get; set; }
    public bool HasJumped { get; set; }
    public Color JumpColor { get; set; } = GameManager.DefaultJumpColor;
    public int Activations, Deactivations;
    public void Activate() => Activations++;
    public void Deactivate() => Deactivations++;

    /// <summary>What the panel's jump button does: choose and confirm.</summary>
    public void Jump(int k, Color color)
    {
        CurrentWaveJumpAmount = k;
        JumpColor = color;
        HasJumped = true;
    }
}

public sealed class FakeGlow : ITextGlow
{
    public int Glows, Stops;
    public void Glow() => Glows++;
    public void StopGlow() => Stops++;
}

/// <summary>
/// Keeps each call as one line of text in call order, so a test can compare whole calls.
/// AddLongStatus("x", 3f, true, 1f) is kept as "long x 3 True 1".
/// </summary>
public sealed class FakeStatuses : IShipStatuses
{
    public readonly List<string> Calls = new();
    public void AddInstantStatus(string status, float amount, bool allowText) => Calls.Add($"instant {status} {amount} {allowText}");
    public void AddLongStatus(string status, float seconds, bool allowText, float strength) => Calls.Add($"long {status} {seconds} {allowText} {strength}");
}

public sealed class FakeSkills : IPlayerSkills
{
    public readonly List<string> Calls = new();
    public void FullyRecoverSkillsEnergy() => Calls.Add("recover");
    public void SpawnRadiantBomb() => Calls.Add("bomb");
}

/// <summary>
/// One match scene in a runtime of its own: the match screens, the ship with its two parts, a game
/// manager wired to fakes of the parts other folders own, and optionally the enemy spawner.
/// </summary>
public sealed class MatchFixture : IDisposable
{
    public readonly Runtime Rt;
    public RuntimeGuard Guard { get; } = new();
    public readonly HeadlessHost Host;
    public readonly MemoryPlatform Platform;
    public readonly MatchScreens Screens;
    public readonly SceneObject Ship;
    public readonly ShipPart Movement;
    public readonly ShipPart Shooting;
    public readonly FakeCore Core = new();
    public readonly FakeRevival Revival = new();
    public readonly FakeGameOver GameOverSystem = new();
    public readonly FakeJumpPanel JumpPanel = new();
    public readonly FakeGlow Glow = new();
    public readonly FakeStatuses Statuses = new();
    public readonly FakeSkills Skills = new();
    public readonly GameManager Gm;
    /// <summary>
    /// Null unless the fixture was made with withSpawner.
    /// </summary>
    public readonly EnemySpawner? Spawner;

    /// <summary>
    /// At the default frame length, 60 steps make one second. The before callback gets the current
    /// runtime while the fixture has not yet put anything in the scene, for settings that must be
    /// there first.
    /// </summary>
    public MatchFixture(float frameDelta = 1f / 60f, bool withSpawner = false, Action<Runtime>? before = null)
    {
        Platform = new MemoryPlatform();
        Rt = new Runtime(seed: 1, Platform).MakeCurrent();
        Guard.Watch(Rt);
        // The fixture leaves out what the match would summon: the spawner, or the spawner's rock pools.
        if (withSpawner) Guard.Allow("Pool with tag");
        else Guard.Allow("There is no enemy spawner in the scene; no wave is summoned.");
        Rt.Log.Echo = false;
        Host = new HeadlessHost(Rt, frameDelta);
        before?.Invoke(Rt);
        GameLayers.Apply(Rt.Physics.Layers);
        if (withSpawner)
        {
            // An empty pool: the waves ask for tags it does not have, which the allowance above covers.
            Rt.Scene.Services.Register(Rt.Scene.Create("Pooler").AddComponent<QuasarRain.Common.Pooler>());
            // Registered after the pooler, which the waves take their objects from.
            Spawner = Rt.Scene.Services.Register(Rt.Scene.Create("EnemySpawner").AddComponent<EnemySpawner>());
        }
        // The menu's texts take the interface colours.
        Rt.Scene.Services.Register(Rt.Scene.Create("Colors").AddComponent<QuasarRain.Combat.Effects.ColorManager>());
        Screens = MatchScreens.Build(Rt, QuasarRain.Screens.GameScreens.Build(Rt));

        Ship = new SceneObject("Player", GameLayers.Player);
        Movement = Ship.AddComponent<ShipPart>();
        Shooting = Ship.AddComponent<ShipPart>();
        // The ship enters the scene inactive, as it is in the game until the start button launches
        // it.
        Ship.SetActive(false);
        Rt.Scene.Add(Ship);
        Core.Movement = Movement;
        Core.Shooting = Shooting;

        var o = new SceneObject("GameManager");
        Gm = o.AddComponent<GameManager>();
        // The manager gets its parts and the core before its object joins the scene, so they are
        // there when the scene first runs it.
        Gm.Init(
            playerTr: Ship.Transform,
            gameplay: Screens.Gameplay,
            gameOver: Screens.GameOver,
            pausePanel: Screens.Pause,
            gameplayText: Screens.Banner,
            gameplayTextGlowy: Glow,
            rateGameMessage: Screens.RatePrompt,
            messageBox: Screens.RateDialog,
            revivalPanel: Revival,
            gameOverSystem: GameOverSystem,
            waveJumpPanel: JumpPanel,
            shipStatuses: Statuses,
            playerSkills: Skills,
            settings: new MatchSettings { storeUrl = "https://store.example.com/quasar-rain" });
        Gm.PlayerCore = Core;
        Rt.Scene.Add(o);
        // One frame lets the new objects go through their first update before a test touches them.
        Host.Step();
    }

    /// <summary>Presses start and runs until the match has begun.</summary>
    public void StartMatch()
    {
        Gm.StartGameplay();
        // Starting only begins the launch, and the match follows some frames later. The limit of
        // 600 frames is ten seconds at the default step.
        Assert.True(Host.RunUntil(() => Gm.HasMatchStarted, 600), "the match did not begin");
    }

    public void Dispose()
    {
        // The runtime goes before the folder it uses. An IOException leaves the folder behind
        // instead of failing the test, and the guard is disposed last, after the runtime it
        // watches.
        Rt.Dispose();
        try
        {
            Directory.Delete(Platform.DataFolder, recursive: true);
        }
        catch (IOException)
        {
        }
        Guard.Dispose();
    }
}
