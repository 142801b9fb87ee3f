using QuasarRain.Engine;

namespace QuasarRain.Game.Tests.Progression;

/// <summary>A runtime over a fresh data folder and a clock the test moves.</summary>
internal sealed class SaveFixture : IDisposable
{
    public SaveFixture(DateTime? now = null)
    {
        Folder = Path.Combine(Path.GetTempPath(), "QuasarRain-save-" + Guid.NewGuid().ToString("N"));
        Clock = new ManualClock(now ?? new DateTime(2026, 3, 10, 12, 0, 0, DateTimeKind.Local));
        Platform = new MemoryPlatform(Folder, Clock);
        Runtime = new Runtime(seed: 1, Platform).MakeCurrent();
        Guard.Watch(Runtime);
        Runtime.Log.Echo = false;
    }

    public string Folder { get; }
    public ManualClock Clock { get; }
    public MemoryPlatform Platform { get; }
    public Runtime Runtime { get; private set; }
    public RuntimeGuard Guard { get; } = new();

    /// <summary>Starts a new run over the same folder (what a restart of the game sees).</summary>
    public Runtime Restart()
    {
        Runtime.Dispose();
        Runtime = new Runtime(seed: 1, new MemoryPlatform(Folder, Clock)).MakeCurrent();
        Guard.Watch(Runtime);
        Runtime.Log.Echo = false;
        return Runtime;
    }

    public string PathOf(string relative) => Path.Combine(Folder, relative);

    public void Dispose()
    {
        Runtime.Dispose();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
        Guard.Dispose();
    }
}
