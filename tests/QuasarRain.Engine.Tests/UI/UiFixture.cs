/*
 * Gives a UI test a headless runtime with an event system, a canvas and scripted input. The field
 * initialiser makes the runtime current before the constructor body builds the UI objects on it.
 * Tests add buttons, then send input with Tap or Click, which also advance the frames themselves.
 */
using System.Numerics;
using QuasarRain.Engine;
using QuasarRain.Engine.UI;

namespace QuasarRain.Engine.Tests.UI;

internal sealed class UiFixture : IDisposable
{
    public readonly Runtime Rt = new Runtime(seed: 1).MakeCurrent();
    public readonly RuntimeGuard Guard;
    public readonly ScriptedInput Input = new();
    public readonly HeadlessHost Host;
    public readonly SceneObject Canvas;
    public readonly EventSystem Events;

    public UiFixture()
    {
        Guard = new RuntimeGuard(Rt);
        Rt.Log.Echo = false;
        Rt.InputSource = Input;
        Host = new HeadlessHost(Rt);
        Events = UiFactory.EventSystem(Rt);
        Canvas = UiFactory.Canvas(Rt);
    }

    public Button Button(string name, Vector2 topLeft, SceneObject? parent = null)
        => UiFactory.Button(parent ?? Canvas, name, name, Vector2.Zero, topLeft, new Vector2(40, 16), Color.Gray, Color.White, null);

    /// <summary>
    /// Press and release are scheduled for the next two frames, which then run: called at frame 7,
    /// the key goes down at 8 and up at 9.
    /// </summary>
    public void Tap(Key key)
    {
        Input.At(Rt.Time.FrameCount + 1, s => s.SetKey(key, true));
        Input.At(Rt.Time.FrameCount + 2, s => s.SetKey(key, false));
        Host.Run(2);
    }

    public void Click(Vector2 at)
    {
        Input.Hold(at);
        Host.Step();
        Input.Release();
        Host.Step();
    }

    public void Dispose()
    {
        Rt.Dispose();
        Guard.Dispose();
    }
}
