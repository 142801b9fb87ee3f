using QuasarRain.Content;
using QuasarRain.Engine;

namespace QuasarRain.Game.Tests.Content;

/// <summary>
/// A fresh runtime with the game scene loaded and no frame stepped yet, without a data folder
/// (<see cref="WiredScene"/> is the whole start-up over saved records).
/// </summary>
internal sealed class LoadedGameScene : IDisposable
{
    public readonly Runtime Runtime;
    public readonly RuntimeGuard Guard;
    public readonly HeadlessHost Host;

    public LoadedGameScene()
    {
        Runtime = new Runtime(seed: 1).MakeCurrent();
        Guard = new RuntimeGuard(Runtime);
        Runtime.Log.Echo = false;
        Host = new HeadlessHost(Runtime);
        Runtime.RegisterScene(0, GameScene.Build);
        Runtime.LoadSceneNow(0);
    }

    public void Deconstruct(out Runtime runtime, out HeadlessHost host) => (runtime, host) = (Runtime, Host);

    public void Dispose()
    {
        Guard.Dispose();
        Runtime.Dispose();
    }
}
