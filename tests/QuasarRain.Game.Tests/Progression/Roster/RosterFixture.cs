/*
 * Builds a small headless game for the roster tests. The constructor makes a runtime current, puts
 * the gem system, shop hint and spaceship system on one object, registers them as scene services
 * and steps one frame, so a test starts with a running SpaceshipSystem. Tests then drive that
 * system directly or through BrowseTo, read saved state through Data, and dispose the fixture to
 * remove its data folder. FakeAds stands in for the advertisement service when a test assigns it
 * to the system.
 */
using QuasarRain.Engine;
using QuasarRain.Player.Spaceships;
using QuasarRain.Progression;
using QuasarRain.Progression.Roster;
using QuasarRain.Stats;

namespace QuasarRain.Game.Tests.Progression.Roster;

/// <summary>A runtime with the gem system, the shop hint and the spaceship system over the authored roster.</summary>
internal sealed class RosterFixture : IDisposable
{
    public RosterFixture(int selectedIndex = 0, List<Spaceship>? roster = null)
    {
        Platform = new MemoryPlatform();
        Runtime = new Runtime(seed: 1, Platform).MakeCurrent();
        Guard.Watch(Runtime);
        Runtime.Log.Echo = false;
        Host = new HeadlessHost(Runtime);
        // The selection has to be in place before the system joins the scene and the first Step
        // runs, because the ship in use is taken from this index.
        OptionsManager.Options.SpaceshipIndex = selectedIndex;
        var managers = new SceneObject("Managers");
        Gems = managers.AddComponent<GemSystem>();
        Shop = managers.AddComponent<OpenShopPanel>();
        System = new SpaceshipSystem();
        // A test's own roster replaces the list before the component is added; null keeps the
        // authored ships.
        if (roster is not null) System.Spaceships = roster;
        managers.AddComponent(System);
        Player = new SceneObject("Player", 8);
        Runtime.Scene.Add(managers);
        Runtime.Scene.Services.Register(Gems);
        Runtime.Scene.Services.Register(Shop);
        Runtime.Scene.Services.Register(System);
        Runtime.Scene.Add(Player);
        // What the progression and roster installers register.
        Gems.Init(Shop);
        Runtime.Scene.Services.Register(Gems);
        Runtime.Scene.Services.Register(Shop);
        Runtime.Scene.Services.Register(System);
        System.PlayerTransform = Player.Transform;
        System.GameOverGemMultiplier = GemMultiplier;
        Host.Step();
    }

    public MemoryPlatform Platform { get; }
    public Runtime Runtime { get; }
    public RuntimeGuard Guard { get; } = new();
    public HeadlessHost Host { get; }
    public GemSystem Gems { get; }
    public OpenShopPanel Shop { get; }
    public SpaceshipSystem System { get; }
    public SceneObject Player { get; }
    public Stat GemMultiplier { get; } = new(1f);
    public Data Data => DataManager.Data;

    public int IndexOf(string title) => System.Spaceships.FindIndex(s => s.Title == title);

    /// <summary>Browses forward until <paramref name="title"/> is shown.</summary>
    public void BrowseTo(string title)
    {
        // Stops after one full round, so an unknown title ends in the failed assertion below and
        // not in an endless loop.
        for (int i = 0; i < System.Spaceships.Count && System.SpaceshipWatching.Title != title; i++) System.ShowSpaceship(next: true);
        Assert.Equal(title, System.SpaceshipWatching.Title);
    }

    public void Dispose()
    {
        Runtime.Dispose();
        // A folder that cannot be deleted must not fail a test that has already passed, so an
        // IOException is swallowed.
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

/// <summary>An advertisement service that pays out at once, or is unavailable.</summary>
internal sealed class FakeAds(bool available) : IRewardedAds
{
    public List<string> Shown { get; } = new();

    public event Action<string>? OnRewardedAdReward;

    public bool TryShowRewardedAd(string placement)
    {
        if (!available) return false;
        Shown.Add(placement);
        // The reward is raised before the method returns, so a caller sees its effect without
        // stepping a frame.
        OnRewardedAdReward?.Invoke(placement);
        return true;
    }

    public void Reward(string placement) => OnRewardedAdReward?.Invoke(placement);
}
