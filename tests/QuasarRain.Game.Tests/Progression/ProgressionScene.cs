using QuasarRain.Engine;
using QuasarRain.Game.Tests.Content;
using QuasarRain.Progression;

namespace QuasarRain.Game.Tests.Progression;

/// <summary>
/// The whole game started over a save prepared by the test (best wave, gems, masteries…), as a player
/// who comes back with that progress sees it.
/// </summary>
internal sealed class ProgressionScene : IDisposable
{
    public readonly WiredScene World;

    public ProgressionScene(Action<Data>? progress = null, string? optionsJson = null)
    {
        World = new WiredScene(optionsJson);
        if (progress is null) return;
        progress(DataManager.Data);
        Assert.True(DataManager.Save());
        World.Restart();
    }

    public Runtime Runtime => World.Runtime;
    public HeadlessHost Host => World.Host;
    public ManualClock Clock => World.Save.Clock;
    public MemoryPlatform Platform => (MemoryPlatform)Runtime.Platform;
    public RuntimeGuard Guard => World.Guard;
    public QuasarRain.Screens.GameScreens Screens => World.Screens;

    public T Service<T>() where T : class => Runtime.Scene.Services.Require<T>();

    public void Dispose() => World.Dispose();
}
