/*
 * Builds the scene that the mastery tests share: a headless runtime, the services that masteries
 * depend on, and a MasterySystem whose messages are collected in Messages. The constructor
 * registers the services before it adds the screen to the scene, then steps the host once, so a
 * test starts with a running screen. Tests change levels and gems through Data, pick a mastery
 * with Find, and dispose the fixture to remove its save folder.
 */
using QuasarRain.Combat.Effects;
using QuasarRain.Engine;
using QuasarRain.Progression;
using QuasarRain.Progression.Masteries;
using QuasarRain.Progression.Roster;

namespace QuasarRain.Game.Tests.Progression.Masteries;

/// <summary>A runtime with the gem system, the shop hint and the mastery screen over the authored masteries.</summary>
internal sealed class MasteryFixture : IDisposable
{
    public MasteryFixture()
    {
        Platform = new MemoryPlatform();
        Runtime = new Runtime(seed: 7, Platform).MakeCurrent();
        Guard.Watch(Runtime);
        Runtime.Log.Echo = false;
        Host = new HeadlessHost(Runtime);
        var managers = new SceneObject("Managers");
        Gems = managers.AddComponent<GemSystem>();
        Shop = managers.AddComponent<OpenShopPanel>();
        Runtime.Scene.Add(managers);
        // The progression installer's registrations; the descriptions read the spaceship system's prestige buff.
        Gems.Init(Shop);
        Runtime.Scene.Services.Register(Gems);
        Runtime.Scene.Services.Register(Shop);
        Runtime.Scene.Services.Register(managers.AddComponent<SpaceshipSystem>());
        // The shimmer's colours: the interface colour is the first, white.
        Colors = managers.AddComponent<ColorManager>();
        Colors.UseStageColors(Palette);
        Runtime.Scene.Services.Register(Colors);
        Screen = new SceneObject("Masteries").AddComponent<MasterySystem>();
        // Subscribed before the screen enters the scene, so messages from its very first frame
        // would be recorded too.
        Screen.OnLogText += (text, positive) => Messages.Add((text, positive));
        Runtime.Scene.Add(Screen.SceneObject);
        Host.Step();
    }

    public static readonly Color[] Palette = [Color.White, new(1f, 0f, 0f, 1f), new(0f, 1f, 0f, 1f), new(0f, 0f, 1f, 1f)];

    public MemoryPlatform Platform { get; }
    public ColorManager Colors { get; }
    public Runtime Runtime { get; }
    public RuntimeGuard Guard { get; } = new();
    public HeadlessHost Host { get; }
    public GemSystem Gems { get; }
    public OpenShopPanel Shop { get; }
    public MasterySystem Screen { get; }
    public List<(string Text, bool Positive)> Messages { get; } = new();
    /// <summary>
    /// Looks the record up on each access, so a test does not keep hold of an old one after
    /// DataManager.Load.
    /// </summary>
    public Data Data => DataManager.Data;

    /// <summary>
    /// Searches the stat list, then the special list, and throws on an unknown id so that a typing
    /// error fails at once instead of as a null later on.
    /// </summary>
    public Mastery Find(string id)
    {
        foreach (var m in Screen.StatMasteryUpgrades) if (m.Id == id) return m;
        foreach (var m in Screen.SpecialMasteryUpgrades) if (m.Id == id) return m;
        throw new InvalidOperationException($"No {id} on the screen.");
    }

    public void Dispose()
    {
        Runtime.Dispose();
        // The folder is missing if nothing was ever saved, and DirectoryNotFoundException is an
        // IOException, so that case ends quietly here. The guard is disposed after this, once the
        // runtime it watches has gone.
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
