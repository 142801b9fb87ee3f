/*
 * Runs each kind of stored record through each kind of damage and checks that loading falls back
 * to defaults, logs the failure and does not destroy the file. KindOf describes a record as a set
 * of delegates, so one theory can drive them all: write a valid file, replace it with a damaged
 * one, restart, load, then check the defaults, the log and what lies on disk. Three further tests
 * cover a blocked Save folder, saving after a damaged load, and the exact log text. The managers
 * under test are static, so each test starts with its own SaveFixture and restarts it where memory
 * must not stand in for the disk.
 */
using System.Text;
using QuasarRain.Engine;
using QuasarRain.Match.GameOver;
using QuasarRain.Progression;
using QuasarRain.Progression.Save;
using QuasarRain.Stats;

namespace QuasarRain.Game.Tests.Progression;

public class DamagedFileTests
{
    public enum StoredRecord { Data, Options, GameStats, PlayerStats, Consent, Preferences, GamesRecords, CloudSlot }

    /// <summary>
    /// The values up to DuplicateKey change the bytes, Directory and Pipe put something else at the
    /// path, and NoPermission keeps a valid file but refuses to open it.
    /// </summary>
    public enum Damage { Truncated, Random, Empty, Oversized, WrongRecordType, WrongKey, DuplicateKey, Directory, Pipe, NoPermission }

    /// <summary>A record kind: its file, how to write a valid one, load it, tell its defaults, save again,
    /// a valid file of another record, and a valid file of its own with one key given twice.</summary>
    private sealed record Kind(string File, Action WriteValid, Action Load, Func<bool> IsDefault, Action Save, Func<byte[]> OtherRecord,
        Func<byte[]> DuplicateKey);

    /// <summary>
    /// The delegates run later than this method and in the order WriteValid, Load, IsDefault, Save.
    /// WriteValid must leave its file on disk when it returns, because the test reads it back at
    /// once.
    /// </summary>
    private static Kind KindOf(StoredRecord r, SaveFixture f)
    {
        // These arrays carry what Load found over to IsDefault and Save for records that have no
        // static manager to ask. Until Load has run, games[0] is null, so the other games
        // delegates cannot be called before it.
        var consent = new ConsentStandIn[1];
        var games = new LocalGamesService[1];
        bool[] hasYear = [false];
        return r switch
    {
        StoredRecord.Data => new("data.bf",
            () => { DataManager.Data.TotalGems = 123; DataManager.Save(); },
            DataManager.Load,
            () => DataManager.Data.TotalGems == 0,
            () => DataManager.Save(),
            OtherNrbfClass,
            DuplicateNrbfMember),
        StoredRecord.Options => new("options.json",
            () => { OptionsManager.Options.Bloom = false; OptionsManager.SaveOptions(); },
            OptionsManager.LoadOptions,
            () => OptionsManager.Options.Bloom,
            () => OptionsManager.SaveOptions(),
            () => "[false, 0.5]"u8.ToArray(),
            () => """{ "bloom": false, "bloom": false }"""u8.ToArray()),
        StoredRecord.GameStats => new("Save/Game Stats.qzx",
            () => GameStatsSaveSystem.Save(),
            GameStatsSaveSystem.Load,
            () => GameStatsSaveSystem.Data.Version is null,
            () => GameStatsSaveSystem.Save(),
            () => Scrambled(new PlayerStats.Record(), GameStatsSaveSystem.EncryptionKey),
            () => DuplicateField(nameof(GameStatsSaveSystem.GameStatsSave), GameStatsSaveSystem.EncryptionKey)),
        StoredRecord.PlayerStats => new("Save/Player Stats.qzx",
            () => { PlayerStats.Set("kills", 5); PlayerStats.Save(); },
            PlayerStats.Init,
            () => PlayerStats.Count == 0,
            () => PlayerStats.Save(),
            () => Scrambled(new GameStatsSaveSystem.GameStatsSave { Version = "1" }, PlayerStats.EncryptionKey),
            () => DuplicateField(nameof(PlayerStats.Record), PlayerStats.EncryptionKey)),
        StoredRecord.Consent => new("Save/Consent.json",
            () => JsonSaveSystem.Save("Consent", new ConsentStandIn { accepted = true }, StandInJson.Default.ConsentStandIn),
            () => consent[0] = JsonSaveSystem.Load("Consent", StandInJson.Default.ConsentStandIn),
            () => consent[0] is { accepted: false },
            () => JsonSaveSystem.Save("Consent", new ConsentStandIn { accepted = true }, StandInJson.Default.ConsentStandIn),
            () => "[true]"u8.ToArray(),
            () => """{ "accepted": true, "accepted": true }"""u8.ToArray()),
        StoredRecord.Preferences => new("preferences.json",
            () => f.Runtime.Platform.Preferences.SetInt(DataManager.YearKey, 2026),
            () => hasYear[0] = f.Runtime.Platform.Preferences.HasKey(DataManager.YearKey),
            () => !hasYear[0],
            () => f.Runtime.Platform.Preferences.SetInt("Other", 1),
            () => "[2026]"u8.ToArray(),
            () => """{ "Year": 2026, "Year": 2026 }"""u8.ToArray()),
        StoredRecord.GamesRecords => new("GamesService/records.json",
            () =>
            {
                var service = new LocalGamesService(f.Folder);
                service.ReportLeaderboardProgress(500, GamesServiceIds.ScoreLeaderboard);
                // Flushed here so that the file is there to read; this service is then dropped and
                // Load builds a new one from the folder.
                service.Flush();
            },
            () => _ = (games[0] = new LocalGamesService(f.Folder)).Current,
            () => games[0].BestOf(GamesServiceIds.ScoreLeaderboard) == 0,
            () =>
            {
                games[0].ReportLeaderboardProgress(900, GamesServiceIds.ScoreLeaderboard);
                games[0].Flush();
            },
            () => "[500]"u8.ToArray(),
            () => """{ "leaderboards": { "leaderboard_score": 500 }, "leaderboards": { "leaderboard_score": 500 } }"""u8.ToArray()),
        _ => new(DataManager.CloudSlotRelativePath,
            () =>
            {
                DataManager.Data.GamesPlayed = 5;
                DataManager.Save();
                new LocalGamesService(f.Folder).SaveGameData();
                // With data.bf still there, the load would find GamesPlayed 5 in it and the cloud
                // slot would not be what is tested.
                File.Delete(DataManager.GetFilePath());
            },
            DataManager.Load,
            () => DataManager.PendingRestore is null && DataManager.Data.GamesPlayed == 0,
            () =>
            {
                DataManager.Save();
                new LocalGamesService(f.Folder).SaveGameData();
            },
            OtherNrbfClass,
            DuplicateNrbfMember),
    };
    }

    /// <summary>
    /// Callers pass a record of one type with the key of the other, so the file unscrambles
    /// properly and only its record type is wrong.
    /// </summary>
    private static byte[] Scrambled<T>(T record, string key) where T : IBinaryRecord
    {
        var fields = new Dictionary<string, object?>();
        record.WriteFields(fields);
        var bytes = BinaryRecordFormat.Serialize(typeof(T).Name, fields);
        BinarySaveSystem.ApplyEncryption(bytes, key);
        return bytes;
    }

    // Two fields whose names differ in one letter, then made the same.
    private static byte[] DuplicateField(string recordName, string key)
    {
        // A dictionary cannot hold one key twice, so the second name starts out different. Offset
        // 3 of "kilms" is the m; making it an l gives "kills" again without changing any length,
        // and it must happen before the bytes are scrambled.
        var bytes = BinaryRecordFormat.Serialize(recordName, new Dictionary<string, object?> { ["kills"] = 1, ["kilms"] = 2 });
        int at = bytes.AsSpan().IndexOf("kilms"u8);
        bytes[at + 3] = (byte)'l';
        BinarySaveSystem.ApplyEncryption(bytes, key);
        return bytes;
    }

    /// <summary>
    /// A complete NRBF stream whose root class is GameOptions, where the loader of data.bf and of
    /// the cloud slot wants Data.
    /// </summary>
    private static byte[] OtherNrbfClass()
    {
        using var w = new NrbfWriter();
        w.Header(1);
        w.Library(2, "QuasarRain.Game");
        w.Class(1, "GameOptions", 2, [("bloom", NrbfWriter.MemberType.Boolean)]);
        w.Boolean(true);
        return w.End();
    }

    private static byte[] DuplicateNrbfMember()
    {
        var w = new NrbfWriter();
        w.Header(1);
        w.Library(2, "QuasarRain.Game");
        // Both members have the same name and type, and their values 1 and 2 follow in member
        // order, so the repeated name is the only thing out of place.
        w.Class(1, "Data", 2, [("totalGems", NrbfWriter.MemberType.Int32), ("totalGems", NrbfWriter.MemberType.Int32)]);
        w.Int32(1);
        w.Int32(2);
        return w.End();
    }

    /// <summary>
    /// Makes the bad content from the valid bytes. Directory, Pipe and NoPermission are settled by
    /// the caller and do not get here, which leaves WrongKey for the default branch.
    /// </summary>
    private static byte[] Damaged(Damage damage, byte[] valid, Kind kind, StoredRecord record)
    {
        switch (damage)
        {
            case Damage.Truncated:
                return valid[..(valid.Length / 2)];
            case Damage.Random:
                var noise = new byte[700];
                // The fixed seed gives the same noise on each run, so a failure can be repeated.
                new Random(7).NextBytes(noise);
                return noise;
            case Damage.Empty:
                return [];
            case Damage.Oversized:
                // One byte over 1 MiB, 1,048,577 in all. The rest is filled with spaces, which
                // JSON permits after a value, so a JSON record stays well formed and only its size
                // can be the reason to refuse it.
                var big = new byte[(1 << 20) + 1];
                valid.CopyTo(big, 0);
                big.AsSpan(valid.Length).Fill((byte)' ');
                return big;
            case Damage.WrongRecordType:
                return kind.OtherRecord();
            case Damage.DuplicateKey:
                return kind.DuplicateKey();
            default:
                var bytes = (byte[])valid.Clone();
                // The binary records are unscrambled with their own key; read with the other one they are noise.
                string other = record == StoredRecord.GameStats ? PlayerStats.EncryptionKey : GameStatsSaveSystem.EncryptionKey;
                if (record is StoredRecord.GameStats or StoredRecord.PlayerStats)
                {
                    BinarySaveSystem.Xor(bytes, record == StoredRecord.GameStats ? GameStatsSaveSystem.EncryptionKey : PlayerStats.EncryptionKey);
                }
                // The other records are stored unscrambled, so for them this single pass is enough
                // to turn the content into noise.
                BinarySaveSystem.Xor(bytes, other);
                return bytes;
        }
    }

    public static TheoryData<StoredRecord, Damage> Cases()
    {
        // Eight records against ten damages give 80 cases, or 72 where the system cannot make
        // pipes.
        var data = new TheoryData<StoredRecord, Damage>();
        foreach (var r in Enum.GetValues<StoredRecord>())
            foreach (var d in Enum.GetValues<Damage>())
                if (d != Damage.Pipe || SpecialFiles.CanMakePipes) data.Add(r, d);
        return data;
    }

    /// <summary>
    /// Every record kind against every damage. Damaged content (and a pipe) is kept aside; a folder is left
    /// where it is and the next save fails without throwing; a file the system will not open is left
    /// alone and not replaced by the next save. In each case the record uses its defaults and the log says so.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public async Task A_damaged_file_gives_defaults_a_warning_and_is_kept_aside(StoredRecord record, Damage damage)
    {
        using var f = new SaveFixture();
        var kind = KindOf(record, f);
        string path = f.PathOf(kind.File);
        // Only the last part of the path appears in the message: 'Save/Consent.json' is reported
        // as 'Consent.json.corrupt'.
        string name = Path.GetFileName(path);
        f.Guard.Expect(damage switch
        {
            Damage.Directory => "a folder is in its place",
            Damage.NoPermission => "permission denied",
            _ => $"kept as '{name}.corrupt'",
        });
        // What the save after the load says about a folder in the way or a file left alone.
        f.Guard.Allow("could not be written").Allow("Failed to").Allow("is not replaced").Allow("left as it is");
        kind.WriteValid();
        byte[] valid = File.ReadAllBytes(path);
        byte[] bad = damage switch
        {
            Damage.Directory or Damage.Pipe => [],
            Damage.NoPermission => valid,
            _ => Damaged(damage, valid, kind, record),
        };
        // The path has to be free before a folder or a pipe can be made there.
        File.Delete(path);
        if (damage == Damage.Directory) Directory.CreateDirectory(path);
        else if (damage == Damage.Pipe) SpecialFiles.MakePipe(path);
        else File.WriteAllBytes(path, bad);

        // Root opens any file whatever its mode, so the refusal is the system's answer simulated at the open.
        void Deny(string opened)
        {
            // Only the record under test is refused; other files opened during the load go
            // through.
            if (opened == path) throw new UnauthorizedAccessException($"Access to the path '{opened}' is denied.");
        }
        // The event is static, so the handler is added after the valid file is written and taken
        // off in the finally block, or it would stay on for later tests. Removing it when it was
        // not added does nothing.
        if (damage == Damage.NoPermission) AtomicFile.BeforeOpen += Deny;
        try
        {
            // WriteValid also changed values in memory; the restart comes first so that IsDefault
            // judges what the load yields.
            f.Restart();
            // A load that waits on a pipe shows as a timeout, not as a test run that never ends. Only the
            // pipe runs on a worker: a busy test run can hold a worker back longer than any timeout.
            var ex = damage == Damage.Pipe
                ? await Record.ExceptionAsync(() => Task.Run(kind.Load).WaitAsync(TimeSpan.FromSeconds(30)))
                : Record.Exception(kind.Load);
            // WaitAsync gives up waiting but does not stop the worker, which would still hang on
            // the pipe. The test fails just below either way.
            if (ex is TimeoutException) SpecialFiles.ReleasePipe(path);

            Assert.Null(ex);
            Assert.True(kind.IsDefault(), "defaults are current");
            // Either level counts, as the records differ: a bad data.bf is logged as an error, a
            // bad Game Stats file as a warning.
            Assert.True(f.Runtime.Log.Warnings + f.Runtime.Log.Errors >= 1, "the failure is logged");
            switch (damage)
            {
                case Damage.Directory:
                    Assert.True(Directory.Exists(path), "a folder is not ours to move");
                    Assert.Null(Record.Exception(kind.Save));
                    Assert.True(Directory.Exists(path));
                    break;
                case Damage.NoPermission:
                    Assert.False(AtomicFile.Exists(path + ".corrupt"), "a file denied is not called damaged");
                    Assert.Null(Record.Exception(kind.Save));
                    // Deny is still attached during the save. This read uses File directly and
                    // does not pass through AtomicFile, so it can see that the valid bytes are
                    // unchanged.
                    Assert.Equal(bad, File.ReadAllBytes(path));
                    break;
                case Damage.Pipe:
                    Assert.False(AtomicFile.Exists(path), "the pipe no longer sits where a save would go");
                    // Only existence is checked, since reading a pipe that has no writer would
                    // block.
                    Assert.True(File.Exists(path + ".corrupt"));
                    break;
                default:
                    Assert.False(File.Exists(path), "the bad file no longer sits where a save would overwrite it");
                    Assert.Equal(bad, File.ReadAllBytes(path + ".corrupt"));
                    break;
            }
        }
        finally
        {
            AtomicFile.BeforeOpen -= Deny;
        }
    }

    [Fact]
    public void A_file_where_the_Save_folder_belongs_costs_only_the_small_records()
    {
        using var f = new SaveFixture();
        f.Guard.Expect("The save folder 'Save' cannot be made").Allow("Failed to");
        DataManager.Data.TotalGems = 7;
        Assert.True(DataManager.Save());
        // A file cannot take the name while a folder has it.
        if (Directory.Exists(f.PathOf("Save"))) Directory.Delete(f.PathOf("Save"), recursive: true);
        File.WriteAllBytes(f.PathOf("Save"), [1, 2, 3]);

        f.Restart();
        Assert.Null(Record.Exception(PersistentRecords.LoadAll));
        // data.bf and options.json lie outside Save, so they still load and save, while Player
        // Stats comes up empty and Game Stats reports false.
        Assert.Equal(7, DataManager.Data.TotalGems);
        Assert.Equal(0, PlayerStats.Count);
        Assert.False(GameStatsSaveSystem.Save());
        Assert.True(OptionsManager.SaveOptions());
        Assert.Equal([1, 2, 3], File.ReadAllBytes(f.PathOf("Save")));
    }

    [Fact]
    public void Saving_after_a_damaged_load_keeps_the_damaged_copy()
    {
        using var f = new SaveFixture();
        f.Guard.Expect("The save file 'data.bf' cannot be read").Expect("kept as 'data.bf.corrupt'");
        string path = f.PathOf("data.bf");
        File.WriteAllBytes(path, [0, 1, 0, 0, 0, 255]);
        DataManager.Load();
        Assert.True(f.Runtime.Log.Contains("cannot be read", LogLevel.Error));
        DataManager.Data.TotalGems = 9;
        Assert.True(DataManager.Save());
        // After the restart the 9 can only come from the new data.bf, and neither that save nor
        // the clean load may touch the .corrupt copy.
        f.Restart();
        DataManager.Load();
        Assert.Equal(9, DataManager.Data.TotalGems);
        Assert.Equal([0, 1, 0, 0, 0, 255], File.ReadAllBytes(path + ".corrupt"));
    }

    [Fact]
    public void The_binary_save_system_logs_its_deserialize_message()
    {
        using var f = new SaveFixture();
        f.Guard.Expect("Failed to deserialize 'Game Stats': not a save record (bad header) (kept as 'Game Stats.qzx.corrupt')");
        // WriteAllBytes does not create missing folders, and no save has run yet in this test.
        Directory.CreateDirectory(f.PathOf("Save"));
        File.WriteAllBytes(f.PathOf("Save/Game Stats.qzx"), Encoding.UTF8.GetBytes("garbage"));
        GameStatsSaveSystem.Load();
        Assert.True(f.Runtime.Log.Contains("Failed to deserialize 'Game Stats': ", LogLevel.Warning));
    }
}
