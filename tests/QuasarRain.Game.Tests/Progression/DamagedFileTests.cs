using System.Text;
using QuasarRain.Engine;
using QuasarRain.Progression;
using QuasarRain.Progression.Save;
using QuasarRain.Stats;

namespace QuasarRain.Game.Tests.Progression;

public class DamagedFileTests
{
    public enum StoredRecord { Data, Options, GameStats, PlayerStats, Consent }

    public enum Damage { Truncated, Random, Oversized, WrongRecordType, WrongKey }

    private sealed record Kind(string File, Action WriteValid, Action Load, Func<bool> IsDefault, Func<byte[]> OtherRecord);

    private static Kind KindOf(StoredRecord r)
    {
        var consent = new ConsentStandIn[1];
        return r switch
    {
        StoredRecord.Data => new("data.bf",
            () => { DataManager.Data.TotalGems = 123; DataManager.Save(); },
            DataManager.Load,
            () => DataManager.Data.TotalGems == 0,
            OtherNrbfClass),
        StoredRecord.Options => new("options.json",
            () => { OptionsManager.Options.Bloom = false; OptionsManager.SaveOptions(); },
            OptionsManager.LoadOptions,
            () => OptionsManager.Options.Bloom,
            () => "[false, 0.5]"u8.ToArray()),
        StoredRecord.GameStats => new("Save/Game Stats.qzx",
            () => GameStatsSaveSystem.Save(),
            GameStatsSaveSystem.Load,
            () => GameStatsSaveSystem.Data.Version is null,
            () => Scrambled(new PlayerStats.Record(), GameStatsSaveSystem.EncryptionKey)),
        StoredRecord.PlayerStats => new("Save/Player Stats.qzx",
            () => { PlayerStats.Set("kills", 5); PlayerStats.Save(); },
            PlayerStats.Init,
            () => PlayerStats.Count == 0,
            () => Scrambled(new GameStatsSaveSystem.GameStatsSave { Version = "1" }, PlayerStats.EncryptionKey)),
        _ => new("Save/Consent.json",
            () => JsonSaveSystem.Save("Consent", new ConsentStandIn { accepted = true }),
            () => consent[0] = JsonSaveSystem.Load<ConsentStandIn>("Consent"),
            () => consent[0] is { accepted: false },
            () => "[true]"u8.ToArray()),
    };
    }

    private static byte[] Scrambled<T>(T record, string key) where T : IBinaryRecord
    {
        var fields = new Dictionary<string, object?>();
        record.WriteFields(fields);
        var bytes = BinaryRecordFormat.Serialize(typeof(T).Name, fields);
        BinarySaveSystem.ApplyEncryption(bytes, key);
        return bytes;
    }

    private static byte[] OtherNrbfClass()
    {
        using var w = new NrbfWriter();
        w.Header(1);
        w.Library(2, "QuasarRain.Game");
        w.Class(1, "GameOptions", 2, [("bloom", NrbfWriter.MemberType.Boolean)]);
        w.Boolean(true);
        return w.End();
    }

    private static byte[] Damaged(Damage damage, byte[] valid, Kind kind, StoredRecord record)
    {
        switch (damage)
        {
            case Damage.Truncated:
                return valid[..(valid.Length / 2)];
            case Damage.Random:
                var noise = new byte[700];
                new Random(7).NextBytes(noise);
                return noise;
            case Damage.Oversized:
                var big = new byte[(1 << 20) + 1];
                valid.CopyTo(big, 0);
                big.AsSpan(valid.Length).Fill((byte)' ');
                return big;
            case Damage.WrongRecordType:
                return kind.OtherRecord();
            default:
                var bytes = (byte[])valid.Clone();
                // The binary records are unscrambled with their own key; read with the other one they are noise.
                string other = record == StoredRecord.GameStats ? PlayerStats.EncryptionKey : GameStatsSaveSystem.EncryptionKey;
                if (record is StoredRecord.GameStats or StoredRecord.PlayerStats)
                {
                    BinarySaveSystem.Xor(bytes, record == StoredRecord.GameStats ? GameStatsSaveSystem.EncryptionKey : PlayerStats.EncryptionKey);
                }
                BinarySaveSystem.Xor(bytes, other);
                return bytes;
        }
    }

    public static TheoryData<StoredRecord, Damage> Cases()
    {
        var data = new TheoryData<StoredRecord, Damage>();
        foreach (var r in Enum.GetValues<StoredRecord>())
            foreach (var d in Enum.GetValues<Damage>()) data.Add(r, d);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_damaged_file_gives_defaults_a_warning_and_is_kept_aside(StoredRecord record, Damage damage)
    {
        using var f = new SaveFixture();
        var kind = KindOf(record);
        string path = f.PathOf(kind.File);
        f.Guard.Expect($"kept as '{Path.GetFileName(path)}.corrupt'");
        kind.WriteValid();
        byte[] bad = Damaged(damage, File.ReadAllBytes(path), kind, record);
        File.WriteAllBytes(path, bad);

        f.Restart();
        var ex = Record.Exception(kind.Load);

        Assert.Null(ex);
        Assert.True(kind.IsDefault(), "defaults are current");
        Assert.True(f.Runtime.Log.Warnings + f.Runtime.Log.Errors >= 1, "the failure is logged");
        Assert.False(File.Exists(path), "the bad file no longer sits where a save would overwrite it");
        Assert.Equal(bad, File.ReadAllBytes(path + ".corrupt"));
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
        Directory.CreateDirectory(f.PathOf("Save"));
        File.WriteAllBytes(f.PathOf("Save/Game Stats.qzx"), Encoding.UTF8.GetBytes("garbage"));
        GameStatsSaveSystem.Load();
        Assert.True(f.Runtime.Log.Contains("Failed to deserialize 'Game Stats': ", LogLevel.Warning));
    }
}
