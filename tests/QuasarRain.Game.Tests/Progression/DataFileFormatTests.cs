using System.Text;
using QuasarRain.Progression;

namespace QuasarRain.Game.Tests.Progression;

/// <summary>
/// "/data.bf" as the .NET binary serializer laid out this record: built byte by byte from the MS-NRBF
/// record layout, so the reader is checked against the format, not against our own writer.
/// </summary>
public class DataFileFormatTests
{
    private static readonly string[] LeadingInts =
    [
        "totalGems", "masteryAttackSpeed", "masteryDamage", "masterySPGain", "masteryDropRate", "masteryPickRange",
        "masteryBonusTime", "masteryDebuffTime", "mastery1UP", "masteryGlowy", "masteryBombDamage", "masteryJump",
        "masteryAdvancedSkill", "masteryCritChance", "masteryLastChance", "masteryLifeBuff", "masteryPiercingBuff",
        "masteryDamageBuff", "masteryInvincibilityBuff", "masteryMissilesBuff", "masterySkillEnergyBuff", "masterySPLeech",
        "masteryGemBuff", "masteryReflectBuff", "masteryHpLeech", "masteryDronesBuff",
    ];

    private static readonly string[] Flags =
    [
        "haveAether", "haveKronos", "haveAthena", "havePhobos", "havePlutus", "haveDespoina", "haveGeras", "haveEris",
        "haveDionysus", "haveNemesis", "haveTyche", "hasUranus", "goldenClover", "hasWishlistedQzx3",
    ];

    private static readonly string[] TrailingInts =
        ["dailyLogLifetime", "bestScore", "bestWave", "aliensDefeatedLifetime", "gemsCollectedLifetime", "gamesPlayed"];

    private const string StringType = "System.String, mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";
    private const string HashSetName = "System.Collections.Generic.HashSet`1[[" + StringType + "]]";

    public enum Shape { WithCodes, EmptySetWithoutElements, BeforeCodesExisted }

    private static int IntValue(int index) => index * 37 + 5;

    private static bool FlagValue(int index) => index % 2 == 0;

    /// <summary>The bytes, record by record (record type byte first; strings are 7-bit length prefixed).</summary>
    private static byte[] Fixture(Shape shape)
    {
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms, Encoding.UTF8);
        // SerializationHeaderRecord: root id 1, header id -1, version 1.0
        w.Write((byte)0x00); w.Write(1); w.Write(-1); w.Write(1); w.Write(0);
        // BinaryLibrary 2: the game's assembly; BinaryLibrary 3: the set's assembly (named before the class that uses it)
        w.Write((byte)0x0C); w.Write(2); w.Write("Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null");
        bool codes = shape != Shape.BeforeCodesExisted;
        if (codes) { w.Write((byte)0x0C); w.Write(3); w.Write("System.Core, Version=3.5.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089"); }

        // ClassWithMembersAndTypes: ClassInfo, MemberTypeInfo, library id
        var names = new List<string>(LeadingInts);
        names.AddRange(Flags);
        names.AddRange(TrailingInts);
        names.Add("_version");
        if (codes) names.Add("_prestigeLevel");
        if (codes) names.Add("_redeemedGiftCodes");
        w.Write((byte)0x05); w.Write(1); w.Write("Data"); w.Write(names.Count);
        foreach (var n in names) w.Write(n);
        foreach (var _ in LeadingInts) w.Write((byte)0);            // Primitive
        foreach (var _ in Flags) w.Write((byte)0);
        foreach (var _ in TrailingInts) w.Write((byte)0);
        w.Write((byte)1);                                            // String
        if (codes) { w.Write((byte)0); w.Write((byte)4); }           // Primitive, Class
        foreach (var _ in LeadingInts) w.Write((byte)8);            // Int32
        foreach (var _ in Flags) w.Write((byte)1);                  // Boolean
        foreach (var _ in TrailingInts) w.Write((byte)8);
        if (codes) { w.Write((byte)8); w.Write(HashSetName); w.Write(3); }
        w.Write(2);

        // Member values: primitives inline, the string as a BinaryObjectString, the set by reference.
        int k = 0;
        foreach (var _ in LeadingInts) w.Write(IntValue(k++));
        for (int i = 0; i < Flags.Length; i++) w.Write(FlagValue(i));
        foreach (var _ in TrailingInts) w.Write(IntValue(k++));
        w.Write((byte)0x06); w.Write(4); w.Write("1.4.2");
        if (codes) { w.Write(3); w.Write((byte)0x09); w.Write(5); }

        if (shape == Shape.WithCodes)
        {
            // The set's own data (Version, Comparer, Capacity, Elements), then the objects it refers to.
            w.Write((byte)0x05); w.Write(5); w.Write(HashSetName); w.Write(4);
            w.Write("Version"); w.Write("Comparer"); w.Write("Capacity"); w.Write("Elements");
            w.Write((byte)0); w.Write((byte)3); w.Write((byte)0); w.Write((byte)6);   // Primitive, SystemClass, Primitive, StringArray
            w.Write((byte)8); w.Write("System.OrdinalComparer"); w.Write((byte)8);
            w.Write(3);
            w.Write(2); w.Write((byte)0x09); w.Write(6); w.Write(3); w.Write((byte)0x09); w.Write(7);
            // SystemClassWithMembersAndTypes: the comparer that ignores case
            w.Write((byte)0x04); w.Write(6); w.Write("System.OrdinalComparer"); w.Write(1); w.Write("_ignoreCase");
            w.Write((byte)0); w.Write((byte)1); w.Write(true);
            // ArraySingleString
            w.Write((byte)0x11); w.Write(7); w.Write(2);
            w.Write((byte)0x06); w.Write(8); w.Write("ABC");
            w.Write((byte)0x06); w.Write(9); w.Write("Gift-Two");
        }
        else if (shape == Shape.EmptySetWithoutElements)
        {
            // An empty set that never allocated stores no "Elements".
            w.Write((byte)0x05); w.Write(5); w.Write(HashSetName); w.Write(3);
            w.Write("Version"); w.Write("Comparer"); w.Write("Capacity");
            w.Write((byte)0); w.Write((byte)3); w.Write((byte)0);
            w.Write((byte)8); w.Write("System.OrdinalComparer"); w.Write((byte)8);
            w.Write(3);
            w.Write(0); w.Write((byte)0x09); w.Write(6); w.Write(0);
            w.Write((byte)0x04); w.Write(6); w.Write("System.OrdinalComparer"); w.Write(1); w.Write("_ignoreCase");
            w.Write((byte)0); w.Write((byte)1); w.Write(true);
        }
        w.Write((byte)0x0B);                                          // MessageEnd
        w.Flush();
        return ms.ToArray();
    }

    [Theory]
    [InlineData(Shape.WithCodes)]
    [InlineData(Shape.EmptySetWithoutElements)]
    [InlineData(Shape.BeforeCodesExisted)]
    public void A_file_in_the_original_serializer_layout_loads(Shape shape)
    {
        using var f = new SaveFixture();
        File.WriteAllBytes(f.PathOf("data.bf"), Fixture(shape));
        DataManager.Load();
        var d = DataManager.Data;
        Assert.Equal(0, f.Runtime.Log.Warnings + f.Runtime.Log.Errors);

        int k = 0;
        foreach (var name in LeadingInts) Assert.Equal(IntValue(k++), Int(d, name));
        foreach (var name in TrailingInts) Assert.Equal(IntValue(k++), Int(d, name));
        for (int i = 0; i < Flags.Length; i++) Assert.Equal(FlagValue(i), DataMembers.Flags.Single(m => m.Name == Flags[i]).Get(d));
        Assert.Equal("1.4.2", d.Version);
        Assert.Equal(shape == Shape.BeforeCodesExisted ? 0 : 3, d.PrestigeLevel);
        if (shape == Shape.WithCodes)
        {
            Assert.Equal(2, d.RedeemedGiftCodes.Count);
            Assert.Contains("abc", d.RedeemedGiftCodes);
            Assert.Contains("gift-two", d.RedeemedGiftCodes);
        }
        else
        {
            Assert.Empty(d.RedeemedGiftCodes);
            d.RedeemedGiftCodes.Add("Late");
            Assert.Contains("LATE", d.RedeemedGiftCodes);
        }
    }

    [Fact]
    public void A_member_of_the_wrong_kind_makes_the_file_unreadable()
    {
        using var f = new SaveFixture();
        f.Guard.Expect("The save file 'data.bf' cannot be read (the member 'totalGems' is not an integer); kept as 'data.bf.corrupt', starting from a new record.");
        byte[] bytes = Fixture(Shape.BeforeCodesExisted);
        // The Int32 type byte of the first member becomes Single: totalGems is no longer an integer.
        // After the last member name come 47 binary type bytes, then the primitive types in member order.
        int at = IndexOf(bytes, [8, .. "_version"u8]) + 9;
        Assert.Equal(8, bytes[at + 47]);
        bytes[at + 47] = 11;
        File.WriteAllBytes(f.PathOf("data.bf"), bytes);
        DataManager.Load();
        Assert.Equal(0, DataManager.Data.TotalGems);
        Assert.True(File.Exists(f.PathOf("data.bf.corrupt")));
    }

    /// <summary>
    /// What our writer must put down for a record with two codes, in the serializer's layout and with the
    /// writer's object ids: libraries 2 and 3, the record 1, its version text 7, the set 4, the comparer 5,
    /// the element array 6 and the codes 8 and 9.
    /// </summary>
    private static byte[] WrittenFixture()
    {
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms, Encoding.UTF8);
        w.Write((byte)0x00); w.Write(1); w.Write(-1); w.Write(1); w.Write(0);
        w.Write((byte)0x0C); w.Write(2); w.Write("QuasarRain.Game, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null");
        w.Write((byte)0x0C); w.Write(3); w.Write("System.Core, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089");

        var names = new List<string>(LeadingInts);
        names.AddRange(Flags);
        names.AddRange(TrailingInts);
        names.AddRange(["_version", "_prestigeLevel", "_redeemedGiftCodes"]);
        w.Write((byte)0x05); w.Write(1); w.Write("Data"); w.Write(names.Count);
        foreach (var n in names) w.Write(n);
        for (int i = 0; i < LeadingInts.Length + Flags.Length + TrailingInts.Length; i++) w.Write((byte)0);   // Primitive
        w.Write((byte)1); w.Write((byte)0); w.Write((byte)4);                                               // String, Primitive, Class
        foreach (var _ in LeadingInts) w.Write((byte)8);                                                     // Int32
        foreach (var _ in Flags) w.Write((byte)1);                                                           // Boolean
        foreach (var _ in TrailingInts) w.Write((byte)8);
        w.Write((byte)8); w.Write(HashSetName); w.Write(3);
        w.Write(2);

        int k = 0;
        foreach (var _ in LeadingInts) w.Write(IntValue(k++));
        for (int i = 0; i < Flags.Length; i++) w.Write(FlagValue(i));
        foreach (var _ in TrailingInts) w.Write(IntValue(k++));
        w.Write((byte)0x06); w.Write(7); w.Write("2.0.1");
        w.Write(6);
        w.Write((byte)0x09); w.Write(4);

        // The set as the serializer stores it: Version, Comparer, Capacity, Elements.
        w.Write((byte)0x05); w.Write(4); w.Write(HashSetName); w.Write(4);
        w.Write("Version"); w.Write("Comparer"); w.Write("Capacity"); w.Write("Elements");
        w.Write((byte)0); w.Write((byte)3); w.Write((byte)0); w.Write((byte)6);      // Primitive, SystemClass, Primitive, StringArray
        w.Write((byte)8); w.Write("System.OrdinalComparer"); w.Write((byte)8);
        w.Write(3);
        w.Write(2); w.Write((byte)0x09); w.Write(5); w.Write(2); w.Write((byte)0x09); w.Write(6);
        // SystemClassWithMembersAndTypes: the comparer that ignores case (no library of its own)
        w.Write((byte)0x04); w.Write(5); w.Write("System.OrdinalComparer"); w.Write(1); w.Write("_ignoreCase");
        w.Write((byte)0); w.Write((byte)1); w.Write(true);
        // ArraySingleString, its codes as BinaryObjectStrings
        w.Write((byte)0x11); w.Write(6); w.Write(2);
        w.Write((byte)0x06); w.Write(8); w.Write("ABC");
        w.Write((byte)0x06); w.Write(9); w.Write("Gift-Two");
        w.Write((byte)0x0B);
        w.Flush();
        return ms.ToArray();
    }

    [Fact]
    public void The_writer_lays_out_the_record_and_its_code_set_as_the_binary_serializer_does()
    {
        var d = new Data { Version = "2.0.1", PrestigeLevel = 6 };
        int k = 0;
        foreach (var name in LeadingInts) Member(name).Set(d, IntValue(k++));
        foreach (var name in TrailingInts) Member(name).Set(d, IntValue(k++));
        for (int i = 0; i < Flags.Length; i++) DataMembers.Flags.Single(m => m.Name == Flags[i]).Set(d, FlagValue(i));
        d.RedeemedGiftCodes.Add("ABC");
        d.RedeemedGiftCodes.Add("Gift-Two");

        byte[] expected = WrittenFixture();
        byte[] written = DataSerializer.Serialize(d);
        int at = written.AsSpan().CommonPrefixLength(expected);
        Assert.True(at == expected.Length && written.Length == expected.Length,
            $"the written bytes part from the serializer's layout at offset {at} of {expected.Length} (written {written.Length})");
        // And the layout is one our reader takes back.
        var back = DataSerializer.Deserialize(expected);
        Assert.Equal(["ABC", "Gift-Two"], back.RedeemedGiftCodes.Order(StringComparer.Ordinal));
        Assert.Equal(6, back.PrestigeLevel);
    }

    private static DataMembers.IntMember Member(string name)
        => DataMembers.Leading.Concat(DataMembers.Records).Single(m => m.Name == name);

    private static int Int(Data d, string name)
    {
        foreach (var m in DataMembers.Leading) if (m.Name == name) return m.Get(d);
        foreach (var m in DataMembers.Records) if (m.Name == name) return m.Get(d);
        throw new ArgumentException(name);
    }

    private static int IndexOf(byte[] haystack, byte[] needle) => haystack.AsSpan().IndexOf(needle);
}
