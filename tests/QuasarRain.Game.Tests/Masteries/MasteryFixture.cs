/*
 * Sets up a headless game around the mastery screen for the tests to act on and read back. The
 * constructor makes the runtime current, registers the gem, shop and spaceship services, and only
 * then adds the screen and runs one step. Tests reach masteries through Find and read what the
 * screen said from Messages.
 */
using QuasarRain.Engine;
using QuasarRain.Progression;
using QuasarRain.Progression.Masteries;
using QuasarRain.Progression.Roster;

namespace QuasarRain.Game.Tests.Masteries;

/// <summary>A runtime with the gem system, the shop hint and the mastery screen over the authored masteries.</summary>
internal sealed class MasteryFixture : IDisposable
{
    public MasteryFixture()
    {
        Platform = new MemoryPlatform();
        Runtime = new Runtime(seed: 7, Platform).MakeCurrent();
        Runtime.Log.Echo = false;
        Host = new HeadlessHost(Runtime);
        var managers = new SceneObject("Managers");
        Gems = managers.AddComponent<GemSystem>();
        Shop = managers.AddComponent<OpenShopPanel>();
        Runtime.Scene.Add(managers);
        Runtime.Scene.Services.Register(Gems);
        Runtime.Scene.Services.Register(Shop);
        Runtime.Scene.Services.Register(Runtime.Scene.Create(nameof(SpaceshipSystem)).AddComponent<SpaceshipSystem>());
        Screen = new SceneObject("Masteries").AddComponent<MasterySystem>();
        // Subscribed before the screen enters the scene, so messages from its first step are
        // recorded too.
        Screen.OnLogText += (text, positive) => Messages.Add((text, positive));
        Runtime.Scene.Add(Screen.SceneObject);
        Host.Step();
    }

    public MemoryPlatform Platform { get; }
    public Runtime Runtime { get; }
    public HeadlessHost Host { get; }
    public GemSystem Gems { get; }
    public OpenShopPanel Shop { get; }
    public MasterySystem Screen { get; }
    public List<(string Text, bool Positive)> Messages { get; } = new();
    public Data Data => DataManager.Data;

    /// <summary>
    /// Looks through the stat masteries first, then the special ones, and throws if there is no
    /// match, so a test never gets null.
    /// </summary>
    public T Find<T>() where T : Mastery
    {
        foreach (var m in Screen.StatMasteryUpgrades) if (m is T t) return t;
        foreach (var m in Screen.SpecialMasteryUpgrades) if (m is T t) return t;
        throw new InvalidOperationException($"No {typeof(T).Name} on the screen.");
    }

    public void Dispose()
    {
        // The runtime goes before its data folder, and a folder that is missing or still in use
        // does not fail the test.
        Runtime.Dispose();
        try
        {
            Directory.Delete(Platform.DataFolder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
