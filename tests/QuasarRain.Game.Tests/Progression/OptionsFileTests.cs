/*
 * Covers two promises of the save code: an options file with bad content still loads, and an
 * interrupted save leaves the earlier file intact. The options tests mostly write JSON into the
 * fixture's folder, call LoadOptions and read OptionsManager.Options. The crash tests save a good
 * file first, then throw from AtomicFile.BeforeRename during the next save and compare the bytes
 * on disk. Expected log messages are given to the fixture's guard before the call that causes
 * them.
 */
using QuasarRain.Engine;
using QuasarRain.Progression;

namespace QuasarRain.Game.Tests.Progression;

public class OptionsFileTests
{
    [Theory]
    [InlineData("sensitivity", 2_000_000_000, GameOptions.MaxSensitivity)]
    [InlineData("sensitivity", -3, 0)]
    [InlineData("colorIndex", -7, 0)]
    [InlineData("_jumpSelection", 99_999, GameOptions.MaxJumpSelection)]
    [InlineData("_jumpSelection", -5, -1)]
    public void Out_of_range_numbers_are_brought_into_what_the_game_can_show(string key, int stored, int expected)
    {
        using var f = new SaveFixture();
        f.Guard.Expect($"The options file 'options.json' has values out of range for {key}; those settings use the nearest allowed value.");
        // In this raw string doubled braces insert a value and single ones are plain JSON.
        File.WriteAllText(f.PathOf("options.json"), $$"""{ "{{key}}": {{stored}}, "music": 0.4, "spaceshipIndex": 3 }""");
        OptionsManager.LoadOptions();
        var o = OptionsManager.Options;
        // The last arm stands for _jumpSelection, so another key in the data above needs its own
        // arm or it would be compared with that setting.
        int loaded = key switch
        {
            "sensitivity" => o.Sensitivity,
            "colorIndex" => o.ColorIndex,
            _ => o.JumpSelection,
        };
        Assert.Equal(expected, loaded);
        // The other keys are untouched.
        Assert.Equal((0.4f, 3), (o.Music, o.SpaceshipIndex));
        Assert.Equal(1, f.Runtime.Log.Warnings);
    }

    [Fact]
    public void Unknown_keys_wrong_types_and_missing_keys_cost_only_their_own_setting()
    {
        using var f = new SaveFixture();
        // The names come in the order in which the settings are saved, not in the order of this
        // JSON: rated is last in the file but precedes vibration here.
        f.Guard.Expect("The options file 'options.json' has unusable values for waveJump, sound, colorIndex, rated, vibration, _fps; those settings use their defaults.");
        File.WriteAllText(f.PathOf("options.json"), """
            {
              "bloom": false,
              "waveJump": "yes",
              "music": 0.4,
              "sound": "loud",
              "colorIndex": 2.5,
              "spaceshipIndex": 6,
              "vibration": 1,
              "sensitivity": 3.0,
              "_fps": 7,
              "_jumpSelection": 2,
              "extraFromANewerBuild": { "x": 1 },
              "rated": null
            }
            """);
        // Sensitivity 3.0 loads as 3, but colorIndex 2.5 is refused. An _fps of 7 falls back to
        // the default, unlike an out-of-range sensitivity, which moves to the nearest allowed
        // value. The unknown key is not named in the warning.
        OptionsManager.LoadOptions();
        var o = OptionsManager.Options;
        // Taken from the file:
        Assert.Equal((false, 0.4f, 6, 3, 2), (o.Bloom, o.Music, o.SpaceshipIndex, o.Sensitivity, o.JumpSelection));
        // Wrong kinds or out of range: defaults.
        Assert.Equal((true, 1f, 0, false, FPS.Sixty, false), (o.WaveJump, o.Sound, o.ColorIndex, o.Vibration, o.Fps, o.Rated));
        // Missing: defaults.
        Assert.True(o.SkillLayoutLeft && o.AutoLogIn);
        Assert.True(f.Runtime.Log.Contains("waveJump", LogLevel.Warning));
        Assert.True(File.Exists(f.PathOf("options.json")), "a readable file is not kept aside");
    }

    [Theory]
    [InlineData("1.7", 1f)]
    [InlineData("-3", 0f)]
    [InlineData("0.5", 0.5f)]
    public void Volumes_are_brought_into_range(string json, float expected)
    {
        using var f = new SaveFixture();
        // The number arrives as text so that it reaches the file exactly as written, whatever
        // decimal sign the current culture uses.
        File.WriteAllText(f.PathOf("options.json"), $$"""{ "music": {{json}} }""");
        OptionsManager.LoadOptions();
        Assert.Equal(expected, OptionsManager.Options.Music);
    }

    [Fact]
    public void The_file_uses_exactly_the_record_names()
    {
        using var f = new SaveFixture();
        OptionsManager.SaveOptions();
        var root = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(f.PathOf("options.json")))!.AsObject();
        string[] expected = ["bloom", "skillLayoutLeft", "waveJump", "music", "sound", "colorIndex", "spaceshipIndex", "rated",
            "vibration", "autoLogIn", "sensitivity", "_fps", "_jumpSelection", "reduceMotion", "bindings"];
        // Compares the order as well as the names, so renaming, reordering or adding a saved
        // setting fails here.
        Assert.Equal(expected, root.Select(p => p.Key));
        // No setting was changed before saving, so these are the defaults; FPS.Sixty is written as
        // the number 1, not as its name.
        Assert.Equal(1, (int)root["_fps"]!);
        Assert.Equal(-1, (int)root["_jumpSelection"]!);
    }
}

public class AtomicSaveTests
{
    /// <summary>
    /// Throws from the rename hook only for the target, so other files written by the same save,
    /// such as a backup, still go through. Both paths are made absolute first, so different
    /// spellings of one path match. The hook is static and has to be removed even when save throws,
    /// or it would break later saves.
    /// </summary>
    private static void CrashBeforeRenameOf(string target, Action save)
    {
        void Crash(string path)
        {
            if (Path.GetFullPath(path) == Path.GetFullPath(target)) throw new IOException("simulated crash before the rename");
        }
        AtomicFile.BeforeRename += Crash;
        try
        {
            save();
        }
        finally
        {
            AtomicFile.BeforeRename -= Crash;
        }
    }

    [Fact]
    public void A_crash_between_writing_and_renaming_leaves_the_old_data_file_whole()
    {
        using var f = new SaveFixture();
        f.Guard.Expect("The save file 'data.bf' could not be written: simulated crash before the rename");
        DataManager.Data.TotalGems = 100;
        DataManager.Save();
        byte[] before = File.ReadAllBytes(f.PathOf("data.bf"));

        DataManager.Data.TotalGems = 999;
        // Starts as true, so the assertion below also proves that the save ran and returned false.
        bool saved = true;
        CrashBeforeRenameOf(f.PathOf("data.bf"), () => saved = DataManager.Save());

        Assert.False(saved);
        Assert.Equal(before, File.ReadAllBytes(f.PathOf("data.bf")));
        // Memory still holds 999 at this point; only a restart and a load show what the disk kept.
        f.Restart();
        DataManager.Load();
        Assert.Equal(100, DataManager.Data.TotalGems);
    }

    [Fact]
    public void A_crash_while_saving_a_binary_record_leaves_the_old_one_and_reports_failure()
    {
        using var f = new SaveFixture();
        f.Guard.Expect("Failed to serialize 'Game Stats': simulated crash before the rename");
        Assert.True(GameStatsSaveSystem.Save());
        string path = f.PathOf("Save/Game Stats.qzx");
        byte[] before = File.ReadAllBytes(path);
        GameStatsSaveSystem.Data.Version = "old";
        bool saved = true;
        CrashBeforeRenameOf(path, () => saved = GameStatsSaveSystem.Save());
        Assert.False(saved);
        // A failed save does not roll back the record in memory: the change stays there while the
        // file keeps its earlier bytes.
        Assert.Equal("old", GameStatsSaveSystem.Data.Version);
        Assert.Equal(before, File.ReadAllBytes(path));
        Assert.True(f.Runtime.Log.Contains("Failed to serialize 'Game Stats': ", LogLevel.Error));
    }

    [Fact]
    public void The_save_folder_is_made_again_when_removed()
    {
        using var f = new SaveFixture();
        Assert.True(Directory.Exists(QuasarRain.Progression.Save.SaveSystemUtils.SavePath));
        Directory.Delete(f.PathOf("Save"), recursive: true);
        // Reading the property is what makes the folder again; no other call is needed after the
        // deletion.
        Assert.Equal(f.PathOf("Save"), QuasarRain.Progression.Save.SaveSystemUtils.SavePath);
        Assert.True(Directory.Exists(f.PathOf("Save")));
    }
}
