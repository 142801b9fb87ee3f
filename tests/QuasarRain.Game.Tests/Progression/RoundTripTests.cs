/*
 * Checks that what the game saves comes back unchanged after a restart, for the player record,
 * options, game statistics, player statistics and JSON records. The static save classes work on
 * whichever runtime is current, so a test first builds a SaveFixture, which makes a runtime over a
 * fresh temporary folder current. The usual path is to change the records, save, call Restart and
 * load again; Restart disposes the runtime and starts another over the same folder, so only the
 * files carry values across. ScramblingTests needs no fixture and calls the byte scrambling
 * directly.
 */
using QuasarRain.Engine;
using QuasarRain.Progression;
using QuasarRain.Progression.Save;
using QuasarRain.Stats;

namespace QuasarRain.Game.Tests.Progression;

public class RoundTripTests
{
    [Fact]
    public void First_start_without_files_gives_a_new_player_and_default_options()
    {
        using var f = new SaveFixture();
        PersistentRecords.LoadAll();
        var d = DataManager.Data;
        Assert.Equal((0, false, false, 0), (d.TotalGems, d.HaveKronos, d.HaveAether, d.PrestigeLevel));
        Assert.Empty(d.RedeemedGiftCodes);
        var o = OptionsManager.Options;
        Assert.True(o.Bloom && o.SkillLayoutLeft && o.WaveJump && o.AutoLogIn);
        // The -1 in JumpSelection is a marker for "the largest jump" and not a jump amount; 0 is a
        // real choice that means no jump.
        Assert.Equal((1f, 1f, FPS.Sixty, -1, 1), (o.Music, o.Sound, o.Fps, o.JumpSelection, o.Sensitivity));
        Assert.Null(GameStatsSaveSystem.Data.Version);
        Assert.Equal(0, PlayerStats.Count);
        // Missing files are the normal state of a first start, so loading must not log even a
        // warning about them.
        Assert.Equal(0, f.Runtime.Log.Warnings + f.Runtime.Log.Errors);
    }

    [Fact]
    public void Every_member_of_Data_survives_a_save_and_load()
    {
        using var f = new SaveFixture();
        var d = DataManager.Data;
        // The counter runs on through both member lists, giving 7, 14, 21 and so on. No two
        // members share a value, so two fields swapped by the serializer would show up.
        int n = 1;
        foreach (var m in DataMembers.Leading) m.Set(d, n++ * 7);
        foreach (var m in DataMembers.Records) m.Set(d, n++ * 7);
        // The pattern is true, false, true, then repeats, so the flags hold a mix of both values
        // and a loader that sets them all alike fails.
        for (int i = 0; i < DataMembers.Flags.Length; i++) DataMembers.Flags[i].Set(d, i % 3 != 1);
        d.PrestigeLevel = 4;
        d.RedeemedGiftCodes.Add("ABC");
        d.RedeemedGiftCodes.Add("Spring-2026");
        Assert.True(DataManager.Save());

        // The old record stays reachable through d after its runtime is disposed. It serves as the
        // expected value, and the NotSame check below proves that r is a newly loaded object and
        // not the old one handed back.
        f.Restart();
        DataManager.Load();
        var r = DataManager.Data;
        Assert.NotSame(d, r);
        foreach (var m in DataMembers.Leading) Assert.Equal(m.Get(d), m.Get(r));
        foreach (var m in DataMembers.Records) Assert.Equal(m.Get(d), m.Get(r));
        foreach (var m in DataMembers.Flags) Assert.Equal(m.Get(d), m.Get(r));
        Assert.Equal(4, r.PrestigeLevel);
        Assert.Equal(ApplicationVersion.Text, r.Version);
        // Both lookups use a different casing from the one added above, so the loaded set has to
        // match codes without regard to case. The count of 2 shows that neither code was lost or
        // stored twice.
        Assert.Contains("abc", r.RedeemedGiftCodes);
        Assert.Contains("SPRING-2026", r.RedeemedGiftCodes);
        Assert.Equal(2, r.RedeemedGiftCodes.Count);
        Assert.Equal(0, f.Runtime.Log.Warnings + f.Runtime.Log.Errors);
    }

    [Fact]
    public void A_record_that_was_never_saved_has_no_version_and_still_round_trips()
    {
        // This goes through the serializer alone. DataManager.Save is what leaves a version in the
        // record, so here Version is still null and must come back as null.
        var r = DataSerializer.Deserialize(DataSerializer.Serialize(new Data { TotalGems = 3 }));
        Assert.Null(r.Version);
        Assert.Equal(3, r.TotalGems);
        Assert.Empty(r.RedeemedGiftCodes);
    }

    [Fact]
    public void Options_survive_a_save_and_load()
    {
        using var f = new SaveFixture();
        var o = OptionsManager.Options;
        // Bloom, Music, Sensitivity, Fps and JumpSelection are moved off their first-start values.
        // If one of them were left out of the file, it would return as its default and fail the
        // comparison.
        o.Bloom = false;
        o.Music = 0.25f;
        o.ColorIndex = 3;
        o.SpaceshipIndex = 7;
        o.Rated = true;
        o.Sensitivity = 4;
        o.Fps = FPS.Max;
        o.JumpSelection = 2;
        Assert.True(OptionsManager.SaveOptions());
        f.Restart();
        OptionsManager.LoadOptions();
        var r = OptionsManager.Options;
        Assert.Equal((false, 0.25f, 3, 7, true, 4, FPS.Max, 2), (r.Bloom, r.Music, r.ColorIndex, r.SpaceshipIndex, r.Rated, r.Sensitivity, r.Fps, r.JumpSelection));
    }

    [Fact]
    public void Game_and_player_statistics_survive_a_save_and_load()
    {
        using var f = new SaveFixture();
        // The list refused further down logs this text, so it is announced to the guard
        // beforehand. List`1 is the runtime's own name for the generic List type.
        f.Guard.Expect("Player statistic 'list' not stored: a List`1 cannot be saved.");
        Assert.True(GameStatsSaveSystem.Save());
        Assert.Equal(ApplicationVersion.Text, GameStatsSaveSystem.Data.Version);
        Assert.True(PlayerStats.Set("name", "Ace"));
        Assert.True(PlayerStats.Set("kills", 12));
        // 1L << 40 is 1,099,511,627,776, too large for a 32-bit integer, so a long stored as an
        // int would be noticed. In the same way 1.0 / 3 below would change if the double were
        // narrowed to a float.
        Assert.True(PlayerStats.Set("big", 1L << 40));
        Assert.True(PlayerStats.Set("ratio", 0.75f));
        Assert.True(PlayerStats.Set("precise", 1.0 / 3));
        Assert.True(PlayerStats.Set("flag", true));
        // Null is a value that can be stored, unlike the list on the next line, which Set refuses
        // by returning false.
        Assert.True(PlayerStats.Set("none", null));
        Assert.False(PlayerStats.Set("list", new List<int>()));
        // The test never calls PlayerStats.Save itself; once the quit handler has run, the file
        // must exist.
        PersistentRecords.OnApplicationQuit();
        Assert.True(File.Exists(f.PathOf("Save/Player Stats.qzx")));

        f.Restart();
        PersistentRecords.LoadAll();
        Assert.Equal(ApplicationVersion.Text, GameStatsSaveSystem.Data.Version);
        // Eight values were offered and the list was refused, which leaves seven, the null entry
        // included.
        Assert.Equal(7, PlayerStats.Count);
        object?[] expected = ["Ace", 12, 1L << 40, 0.75f, 1.0 / 3, true, null];
        string[] keys = ["name", "kills", "big", "ratio", "precise", "flag", "none"];
        for (int i = 0; i < keys.Length; i++)
        {
            // The return value matters for "none": it tells a stored null from a key that is
            // missing.
            Assert.True(PlayerStats.TryGetValue(keys[i], out var v));
            Assert.Equal(expected[i], v);
        }
    }

    [Fact]
    public void The_qzx_files_are_scrambled_on_disk()
    {
        using var f = new SaveFixture();
        PlayerStats.Set("pilot", "VisibleName");
        PlayerStats.Save();
        byte[] raw = File.ReadAllBytes(f.PathOf("Save/Player Stats.qzx"));
        // GetString puts replacement characters in place of invalid bytes instead of throwing, so
        // scrambled data can be searched as text. The record format stores text as UTF-8, so an
        // unscrambled name would be found here.
        Assert.DoesNotContain("VisibleName", System.Text.Encoding.UTF8.GetString(raw), StringComparison.Ordinal);
    }

    [Fact]
    public void Records_belong_to_their_runtime()
    {
        using var f = new SaveFixture();
        DataManager.Data.TotalGems = 500;
        // The second runtime becomes current inside this block and has its own empty record.
        // Disposing it makes the fixture's runtime current again, which is why the last assertion
        // finds 500 once more.
        using (var other = new Runtime(seed: 2).MakeCurrent())
        {
            f.Guard.Watch(other);
            Assert.Equal(0, DataManager.Data.TotalGems);
        }
        Assert.Equal(500, DataManager.Data.TotalGems);
    }

    [Fact]
    public void The_json_save_system_round_trips_and_reports_its_file()
    {
        using var f = new SaveFixture();
        Assert.False(JsonSaveSystem.HasFile("Consent"));
        Assert.True(JsonSaveSystem.Save("Consent", new ConsentStandIn { accepted = true, age = 21 }, StandInJson.Default.ConsentStandIn));
        Assert.True(JsonSaveSystem.HasFile("Consent"));
        // Callers pass the bare record name; the save system adds the Save folder and the .json
        // extension.
        Assert.Equal(f.PathOf(Path.Combine("Save", "Consent.json")), JsonSaveSystem.GetFullFilePath("Consent"));
        var r = JsonSaveSystem.Load("Consent", StandInJson.Default.ConsentStandIn);
        Assert.Equal((true, 21), (r.accepted, r.age));
    }
}

/// <summary>A record shaped like the consent record, for the JSON save system.</summary>
public sealed class ConsentStandIn
{
    /// <summary>
    /// These are public fields and not properties, and System.Text.Json skips fields by default.
    /// They reach the file only because the context below sets IncludeFields.
    /// </summary>
    public bool accepted;
    public int age;
}

/// <summary>The stand-in's metadata, with the save records' settings.</summary>
[System.Text.Json.Serialization.JsonSourceGenerationOptions(IncludeFields = true, WriteIndented = true, AllowDuplicateProperties = false)]
[System.Text.Json.Serialization.JsonSerializable(typeof(ConsentStandIn))]
internal sealed partial class StandInJson : System.Text.Json.Serialization.JsonSerializerContext;

/// <summary>
/// The scrambling is an XOR with a repeating key, applied in place. XOR is its own inverse, so one
/// method both scrambles and restores, and a caller that needs the old bytes must copy them first.
/// </summary>
public class ScramblingTests
{
    [Theory]
    [InlineData("Q7rN2kV9pX4sT", 0)]
    [InlineData("Q7rN2kV9pX4sT", 1)]
    [InlineData("m3H8wL5zR1cY6bJ", 100)]
    [InlineData("k", 31)]
    public void Scrambling_twice_restores_the_bytes(string key, int length)
    {
        var bytes = new byte[length];
        // Seeding with the length makes the bytes the same on each run, so a failure can be
        // repeated.
        new Random(length).NextBytes(bytes);
        var copy = (byte[])bytes.Clone();
        BinarySaveSystem.ApplyEncryption(bytes, key);
        // Two empty arrays are equal, so length 0 is left out. For the other lengths each byte is
        // XORed with a non-zero ASCII character and therefore must change.
        if (length > 0) Assert.NotEqual(copy, bytes);
        BinarySaveSystem.ApplyEncryption(bytes, key);
        Assert.Equal(copy, bytes);
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public void An_empty_key_leaves_the_bytes_as_they_are(string? key)
    {
        byte[] bytes = [1, 2, 3];
        BinarySaveSystem.ApplyEncryption(bytes, key);
        Assert.Equal([1, 2, 3], bytes);
    }

    [Fact]
    public void The_key_repeats_over_the_data()
    {
        // Zero XOR a key byte is that key byte, so five zero bytes come out as the key stream
        // itself: "ab" repeats as a, b, a, b, a.
        byte[] bytes = new byte[5];
        BinarySaveSystem.Xor(bytes, "ab");
        Assert.Equal("abab"u8.ToArray().Concat("a"u8.ToArray()), bytes);
    }

    [Fact]
    public void The_built_in_keys_are_13_and_15_ascii_letters_and_digits()
    {
        Assert.Matches("^[A-Za-z0-9]{13}$", GameStatsSaveSystem.EncryptionKey);
        Assert.Matches("^[A-Za-z0-9]{15}$", PlayerStats.EncryptionKey);
    }
}
