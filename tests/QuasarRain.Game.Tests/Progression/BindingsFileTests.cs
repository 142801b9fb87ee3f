/*
 * Checks that key bindings are read from options.json, that bad entries are refused one by one,
 * and that good ones survive a save. Each test writes the JSON by hand into the fixture's folder,
 * calls OptionsManager.LoadOptions, and then reads the static OptionsManager.Options.
 */
using QuasarRain.Engine;
using QuasarRain.Progression;

namespace QuasarRain.Game.Tests.Progression;

public class BindingsFileTests
{
    [Fact]
    public void An_older_file_without_bindings_loads_the_defaults_and_the_input_reads_them()
    {
        using var f = new SaveFixture();
        File.WriteAllText(f.PathOf("options.json"), """{ "music": 0.5 }""");
        OptionsManager.LoadOptions();
        for (var a = (GameAction)0; a < GameAction.Count; a++) Assert.True(OptionsManager.Options.Bindings.IsDefault(a), a.ToString());
        // The input must hold the very object the load produced; an equal copy would miss later
        // changes to the options.
        Assert.Same(OptionsManager.Options.Bindings, f.Runtime.Input.Bindings);
    }

    [Fact]
    public void Saved_bindings_come_back_and_each_bad_entry_costs_only_its_action()
    {
        using var f = new SaveFixture();
        // The message names the entries in file order. BaseSkill is in it because SteerUp, read
        // from the same file, keeps the key I; Jump has only this message as proof, as no action
        // exists to ask.
        f.Guard.Expect("The options file 'options.json' has unusable values for bindings.SteerDown, bindings.BaseSkill, bindings.TabLeft, bindings.Jump, bindings.Back; those settings use their defaults.");
        File.WriteAllText(f.PathOf("options.json"), """
            {
              "bindings": {
                "SteerUp": { "key": "I", "pad": "DpadUp" },
                "SteerDown": { "key": "Banana" },
                "BaseSkill": { "key": "I" },
                "AdvancedSkill": { "key": "O", "alternate": "None", "pad": "North" },
                "TabLeft": { "key": 5 },
                "Jump": { "key": "J" },
                "Back": "Escape"
              }
            }
            """);
        OptionsManager.LoadOptions();
        var b = OptionsManager.Options.Bindings;
        Assert.Equal(new Binding(Key.I, Key.None, PadButton.DpadUp), b[GameAction.SteerUp]);
        Assert.Equal(new Binding(Key.O, Key.None, PadButton.North), b[GameAction.AdvancedSkill]);
        // Unknown key name, a key another action of the match holds, a number, an unknown action, not an object.
        Assert.True(b.IsDefault(GameAction.SteerDown) && b.IsDefault(GameAction.BaseSkill) && b.IsDefault(GameAction.TabLeft) && b.IsDefault(GameAction.Back));

        // A second trip, now through the game's own writer, shows that a custom binding is stored
        // too.
        OptionsManager.SaveOptions();
        OptionsManager.LoadOptions();
        Assert.Equal(new Binding(Key.I, Key.None, PadButton.DpadUp), OptionsManager.Options.Bindings[GameAction.SteerUp]);
    }
}
