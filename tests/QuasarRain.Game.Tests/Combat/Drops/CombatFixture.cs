/*
 * Builds the world that the combat tests run in: a runtime with memory-backed platform and
 * scripted input, the game scene, and fakes in place of the ship and the status service. The
 * constructor's order matters, because the scene is built first and the fakes then replace what it
 * registered. Tests drive time through the host, raise events through the fakes and read results
 * through the shortcut properties. Disposing shuts the runtime down before its data folder is
 * deleted.
 */
using System.Numerics;
using QuasarRain.Combat.Drops;
using QuasarRain.Combat.Skills;
using QuasarRain.Content;
using QuasarRain.Engine;
using QuasarRain.Progression;
using QuasarRain.Progression.Roster;
using QuasarRain.Stats;

namespace QuasarRain.Game.Tests.Combat.Drops;

/// <summary>The ship as a collider the test moves, kills and revives.</summary>
internal sealed class FakeShip : ICombatShip
{
    /// <summary>
    /// Null until the fixture assigns it, so Transform must not be read before then.
    /// </summary>
    public SceneObject Body = null!;
    public bool IsDead { get; set; }
    public Transform? Transform => Body.Transform;
    public bool IsShip(Collider other) => ReferenceEquals(other.SceneObject, Body);
    public event Action? OnDeath;
    public event Action? OnRevived;

    public void Die()
    {
        // The flag is set before the event is raised, so that a handler asking IsDead already sees
        // the new state. Revive keeps the same order.
        IsDead = true;
        OnDeath?.Invoke();
    }

    public void Revive()
    {
        IsDead = false;
        OnRevived?.Invoke();
    }
}

/// <summary>Records every status call as one line of text.</summary>
internal sealed class RecordingStatuses : ICombatStatuses
{
    /// <summary>
    /// Entries are in call order, and numbers and flags appear as C# prints them: two seconds of
    /// "drones" without text or strength reads "long drones 2 False 0". The colour of a status text
    /// is not recorded.
    /// </summary>
    public readonly List<string> Calls = new();
    public void AddInstantStatus(string status, float amount, bool allowText) => Calls.Add($"instant {status} {amount} {allowText}");
    public void AddLongStatus(string status, float seconds, bool allowText, float strength) => Calls.Add($"long {status} {seconds} {allowText} {strength}");
    public void ShowStatusText(string emojiName, string text, Color color) => Calls.Add($"text {emojiName} {text}");
    public void RemoveAllDebuffs() => Calls.Add("dispel");
}

internal sealed class FakeScore : IScoreEvents
{
    public event Action<int>? OnScoreChanged;
    public void Raise(int score) => OnScoreChanged?.Invoke(score);
}

/// <summary>
/// The whole game scene in a runtime of its own, with the match copy of the selected ship built, a
/// fake ship collider low on the screen and recorded statuses.
/// </summary>
internal sealed class CombatFixture : IDisposable
{
    public static readonly Vector2 ShipPosition = new(0, -3);

    public readonly MemoryPlatform Platform = new();
    public readonly Runtime Rt;
    public RuntimeGuard Guard { get; } = new();
    public readonly HeadlessHost Host;
    public readonly FakeShip Ship = new();
    public readonly RecordingStatuses Statuses = new();
    public readonly ScriptedInput Input = new();

    public CombatFixture(ulong seed = 1, bool recordStatuses = true)
    {
        // The runtime is made current before anything else, since the systems and templates used
        // below are reached through static accessors.
        Rt = new Runtime(seed, Platform).MakeCurrent();
        Guard.Watch(Rt);
        Rt.Log.Echo = false;
        Host = new HeadlessHost(Rt);
        Rt.InputSource = Input;
        GameScene.Build(Rt);
        Rt.Replace<ICombatShip>(Ship);
        // Pass false to keep the status service that the scene registered, for tests that need
        // statuses to take effect.
        if (recordStatuses) Rt.Replace<ICombatStatuses>(Statuses);
        Ship.Body = Rt.Scene.Create("Ship", GameLayers.Player);
        Ship.Body.AddComponent(new CircleCollider { Radius = 0.2f });
        Ship.Body.Transform.Position = ShipPosition;
        Spaceships.GameOverGemMultiplier = new Stat(1f);
        Spaceships.InitializeStats();
        Host.Step();
        // The fixture plays as in a match, whose start has every pool made.
        QuasarRain.Common.Pooler.Instance.FinishBuilding();
        Host.Step();
    }

    public SpaceshipSystem Spaceships => SpaceshipSystem.Instance;
    public QuasarRain.Player.Spaceships.Spaceship MyShip => Spaceships.MySpaceship;
    public DropSystem Drops => DropSystem.Instance;
    public PlayerSkillsManager Skills => PlayerSkillsManager.Instance;
    public Data Data => DataManager.Data;

    public Template Template(string name)
    {
        Assert.True(TemplateRegistry.Current.TryGet(name, out var t), $"no template {name}");
        return t;
    }

    /// <summary>The pickups in the scene, by name.</summary>
    public List<Bonus> Pickups()
    {
        var list = new List<Bonus>();
        // Looks at root objects only, and skips those destroyed or switched off, so a pickup
        // nested under another object is not counted.
        foreach (var o in Rt.Scene.Roots)
            if (!o.IsDestroyed && o.ActiveInHierarchy && o.GetComponent<Bonus>() is { } b) list.Add(b);
        return list;
    }

    /// <summary>Holds a key for one frame.</summary>
    public void Press(Key key)
    {
        // At frame 10 the key goes down on frame 11 and up on frame 12. Running two frames covers
        // both, so the key is released again on return.
        int next = Rt.Time.FrameCount + 1;
        Input.At(next, s => s.SetKey(key, true)).At(next + 1, s => s.SetKey(key, false));
        Host.Run(2);
    }

    public void Dispose()
    {
        Rt.Dispose();
        try
        {
            // A folder that is missing or still in use raises an IOException, which is ignored so
            // that clean-up cannot fail a test that passed.
            Directory.Delete(Platform.DataFolder, recursive: true);
        }
        catch (IOException)
        {
        }
        Guard.Dispose();
    }
}
