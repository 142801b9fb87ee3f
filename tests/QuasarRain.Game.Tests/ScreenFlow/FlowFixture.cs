/*
 * Sets up a running flow system for the screen tests and turns simple calls into frames of input.
 * The constructor builds everything in dependency order and ends with one step, so a test starts
 * with Main already open. Both default animations are the None kind, which leaves a test to choose
 * an animated transition itself. Input takes effect only as frames run, so Press and Key step the
 * host as well.
 */
using System.Numerics;
using QuasarRain.Engine;
using QuasarRain.Engine.UI;
using QuasarRain.ScreenFlow;

namespace QuasarRain.Game.Tests.ScreenFlow;

/// <summary>A runtime with a flow system, two primary screens and scripted input.</summary>
internal sealed class FlowFixture : IDisposable
{
    public readonly Runtime Rt;
    public RuntimeGuard Guard { get; } = new();
    public readonly HeadlessHost Host;
    public readonly ScriptedInput Input = new();
    public readonly ScreenFlowBuilder.Flow Flow;
    public readonly PrimaryScreen Main;
    public readonly SelectableButton MainButton;

    public FlowFixture()
    {
        Rt = new Runtime(seed: 1).MakeCurrent();
        Guard.Watch(Rt);
        Rt.Log.Echo = false;
        Rt.InputSource = Input;
        Host = new HeadlessHost(Rt);
        Flow = ScreenFlowBuilder.CreateFlow(Rt);
        Flow.System.DefaultTransitionAnimationOnOpenAction = new ScreenTransitionAnimationNone();
        Flow.System.DefaultTransitionAnimationOnBackAction = new ScreenTransitionAnimationNone();
        Main = AddPrimary("Main");
        MainButton = Button(Main.SceneObject, "MainButton", new Vector2(0, -100));
        // Set before Main becomes the initial screen, so that its first opening already has
        // something to select.
        Main.DefaultSelection = MainButton.SceneObject;
        Flow.System.InitialScreen = Main;
        Host.Step();
    }

    public ScreenFlowSystem System => Flow.System;

    public PrimaryScreen AddPrimary(string name) => ScreenFlowBuilder.AddPrimaryScreen(Flow.Screens, name);

    public SelectableButton Button(SceneObject parent, string name, Vector2 position)
        => ScreenFlowBuilder.AddButton(parent, name, name, new Vector2(0.5f, 0.5f), position, new Vector2(80, 16), Color.Gray, Color.White, sprite: null);

    public SectionScreen AddSection(string name, bool modal, ScreenAction action = ScreenAction.CloseScreen, SceneObject? parent = null)
    {
        var s = ScreenFlowBuilder.AddSectionScreen(parent ?? Main.SceneObject, name, new Vector2(120, 80), modal, backAction: action);
        // Gives the panel a graphic over its whole area, so a press inside can land on the panel
        // itself.
        s.SceneObject.AddImage(Color.White);
        return s;
    }

    public void Press(Vector2 at)
    {
        Input.Hold(at);
        Host.Step();
        Input.Release();
        Host.Step();
    }

    /// <summary>
    /// The key goes down in the next frame and up in the one after, and the two steps play exactly
    /// those frames.
    /// </summary>
    public void Key(Key key)
    {
        Input.At(Rt.Time.FrameCount + 1, s => s.SetKey(key, true));
        Input.At(Rt.Time.FrameCount + 2, s => s.SetKey(key, false));
        Host.Step();
        Host.Step();
    }

    public SceneObject? Selected => Flow.Events.CurrentSelected;

    public void Dispose()
    {
        Rt.Dispose();
        Guard.Dispose();
    }
}
