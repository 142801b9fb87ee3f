/*
 * Rebinds keys on the controls screen in a headless runtime and checks the stored options, the row
 * labels and the refusal message. Each test calls `Wait` for an action, steps once so that
 * capturing starts, then taps a key for the screen to take. The nested Fixture joins a save
 * fixture, scripted input and the built screens, so saving and loading options go through that
 * fixture's runtime.
 */
using QuasarRain.Engine;
using QuasarRain.Progression;
using QuasarRain.ScreenFlow;
using QuasarRain.Screens;
using QuasarRain.Game.Tests.Progression;

namespace QuasarRain.Game.Tests.Screens;

public class ControlsScreenTests
{
    private sealed class Fixture : IDisposable
    {
        public readonly SaveFixture Save = new();
        public readonly ScriptedInput Input = new();
        public readonly HeadlessHost Host;
        public readonly GameScreens Screens;
        public readonly ControlsScreen Controls;

        public Fixture()
        {
            var rt = Save.Runtime;
            rt.InputSource = Input;
            Host = new HeadlessHost(rt);
            OptionsManager.LoadOptions();
            rt.Scene.Services.Register(rt.Scene.Create(nameof(QuasarRain.Combat.Effects.ColorManager)).AddComponent<QuasarRain.Combat.Effects.ColorManager>());
            Screens = GameScreens.Build(rt);
            Screens.FlowSystem.DefaultTransitionAnimationOnOpenAction = new ScreenTransitionAnimationNone();
            Host.Step();
            Controls = Screens.ControlsParts.Screen.SceneObject.GetComponent<ControlsScreen>()!;
            Controls.ShowBindings("");
        }

        /// <summary>
        /// Presses in the next frame and releases in the one after, then runs a third frame so the
        /// screen can react to the finished tap.
        /// </summary>
        public void Tap(Key key)
        {
            Input.At(Host.Runtime.Time.FrameCount + 1, s => s.SetKey(key, true));
            Input.At(Host.Runtime.Time.FrameCount + 2, s => s.SetKey(key, false));
            Host.Run(3);
        }

        /// <summary>
        /// The runtime comes from `Save`, so disposing that is enough.
        /// </summary>
        public void Dispose() => Save.Dispose();
    }

    [Fact]
    public void A_pressed_key_becomes_the_binding_is_saved_and_shows_on_its_cell()
    {
        using var f = new Fixture();
        f.Controls.Wait(GameAction.BaseSkill, pad: false);
        f.Host.Step();
        Assert.True(f.Host.Runtime.Input.Capturing);
        f.Tap(Key.J);
        Assert.Null(f.Controls.WaitingFor);
        Assert.False(f.Host.Runtime.Input.Capturing);
        // The whole binding is compared, so the empty second key and the pad button are checked
        // along with the new key.
        Assert.Equal(new Binding(Key.J, Key.None, PadButton.South), OptionsManager.Options.Bindings[GameAction.BaseSkill]);
        // The rows are indexed by the action's enum value.
        Assert.Equal("J", f.Screens.ControlsParts.KeyRows[(int)GameAction.BaseSkill].Tmp!.Value);
        // Saved at once: a fresh read of the file has it.
        OptionsManager.LoadOptions();
        Assert.Equal(Key.J, OptionsManager.Options.Bindings[GameAction.BaseSkill].Key);
    }

    [Fact]
    public void A_key_another_action_holds_is_refused_with_its_name_and_Backspace_keeps_the_binding()
    {
        using var f = new Fixture();
        f.Controls.Wait(GameAction.AdvancedSkill, pad: false);
        f.Host.Step();
        // Space belongs to the base skill, so the capture must leave the advanced skill at its
        // default and name the holder in the message.
        f.Tap(Key.Space);
        Assert.Equal(InputBindings.DefaultOf(GameAction.AdvancedSkill), OptionsManager.Options.Bindings[GameAction.AdvancedSkill]);
        Assert.Equal("Refused: Base skill uses it already.", f.Screens.ControlsParts.Message.Value);

        f.Controls.Wait(GameAction.Back, pad: false);
        f.Host.Step();
        // The cancel key ends the wait without becoming a binding itself.
        f.Tap(ControlsScreen.CancelKey);
        Assert.Null(f.Controls.WaitingFor);
        Assert.True(OptionsManager.Options.Bindings.IsDefault(GameAction.Back));
    }
}
