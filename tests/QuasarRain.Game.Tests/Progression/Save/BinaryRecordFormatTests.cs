/*
 * Feeds hand-built records to BinaryRecordFormat.Deserialize to pin down what it refuses and how
 * large a record it accepts. Bytes writes a valid header around a body supplied by the caller,
 * with Text, Raw and IntField as its building blocks, so a case can spoil one item and leave the
 * rest correct. Damaged pairs such records with the message they must produce, and the theory runs
 * through them. The last test stands just inside the limits that the damaged cases step over.
 */
using System.Text;
using QuasarRain.Progression.Save;

namespace QuasarRain.Game.Tests.Progression.Save;

/// <summary>
/// The ".qzx" reader's own checks, one damaged record each. The exact message is asserted: without a
/// check the read usually still fails, but with another exception or another message, and the loaders
/// would hide that behind "kept aside".
/// </summary>
public class BinaryRecordFormatTests
{
    /// <summary>
    /// The same name goes into the header by default and is the one Deserialize is told to expect,
    /// so a record passes the name check unless a case overrides it.
    /// </summary>
    private const string Record = "R";

    /// <summary>A record written by hand: magic, version, record name, field count, then the body.</summary>
    private static byte[] Bytes(Action<BinaryWriter> body, int count = 1, byte version = 1, string magic = "QRSV", string name = Record)
    {
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        // The magic is written as raw bytes, because BinaryWriter would put a length in front of a
        // string.
        w.Write(Encoding.ASCII.GetBytes(magic));
        w.Write(version);
        Text(w, name);
        // The count is written as given and never compared with the body, which is what lets a
        // case claim -1 or 4096 fields and supply none.
        w.Write(count);
        body(w);
        w.Flush();
        return ms.ToArray();
    }

    /// <summary>A text as the format stores it: a 32-bit little-endian byte count, then UTF-8.</summary>
    private static void Text(BinaryWriter w, string s) => Raw(w, Encoding.UTF8.GetBytes(s));

    /// <summary>
    /// Takes bytes instead of a string so that a case can store invalid UTF-8 under a correct
    /// length.
    /// </summary>
    private static void Raw(BinaryWriter w, byte[] utf8)
    {
        // The length counts bytes, not characters: "é ✓" has 3 characters but takes 2 + 1 + 3 = 6
        // bytes.
        w.Write(utf8.Length);
        w.Write(utf8);
    }

    private static void IntField(BinaryWriter w, string name, int value)
    {
        // A field is its name, a one-byte value tag and the value. Tag 3 is a 32-bit integer, so
        // the field "a" takes 4 + 1 + 1 + 4 = 10 bytes.
        Text(w, name);
        w.Write((byte)3);
        w.Write(value);
    }

    /// <summary>
    /// Each row holds a label, the bytes and the exact message. The limits are probed from both
    /// sides: 4097 fields fail the count check, while 4096 pass it and fail only because no bytes
    /// follow. The text of 65537 bytes is really present, so its length is the only thing to object
    /// to. 0xC3 opens a two-byte character that 0x28 cannot complete, and 0xFF never occurs in
    /// UTF-8. The integer cut short supplies two of its four bytes.
    /// </summary>
    public static TheoryData<string, byte[], string> Damaged => new()
    {
        { "not the magic", Bytes(w => IntField(w, "a", 1), magic: "QRSX"), "not a save record (bad header)" },
        { "only the magic", "QRSV"u8.ToArray(), "not a save record (bad header)" },
        { "a later format version", Bytes(w => IntField(w, "a", 1), version: 2), "unknown save format version 2" },
        { "another record", Bytes(w => IntField(w, "a", 1), name: "Other"), "the file holds a 'Other' record, not 'R'" },
        { "a negative field count", Bytes(_ => { }, count: -1), "bad field count -1" },
        { "a field count past the limit", Bytes(_ => { }, count: 4097), "bad field count 4097" },
        { "the largest field count, then nothing", Bytes(_ => { }, count: 4096), "the file ends too early" },
        { "a negative text length", Bytes(w => { w.Write(-1); w.Write(new byte[8]); }), "bad text length -1" },
        { "a text past the limit", Bytes(w => { w.Write(65537); w.Write(new byte[65537 + 5]); }), "bad text length 65537" },
        { "a text longer than the file", Bytes(w => { w.Write(10); w.Write("ab"u8.ToArray()); }), "the file ends too early" },
        { "an integer cut short", Bytes(w => { Text(w, "a"); w.Write((byte)3); w.Write((short)7); }), "the file ends too early" },
        { "a name that is not UTF-8", Bytes(w => { Raw(w, [0xC3, 0x28]); w.Write((byte)0); }), "a text is not valid UTF-8" },
        { "a text value that is not UTF-8", Bytes(w => { Text(w, "a"); w.Write((byte)7); Raw(w, [0xFF]); }), "a text is not valid UTF-8" },
        { "a field written twice", Bytes(w => { IntField(w, "a", 1); IntField(w, "a", 2); }, count: 2), "the field 'a' appears twice" },
        { "bytes after the record", Bytes(w => { IntField(w, "a", 1); w.Write((byte)0); }), "unexpected bytes after the record" },
        { "an unknown value tag", Bytes(w => { Text(w, "a"); w.Write((byte)9); }), "unknown value tag 9" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_record_is_refused_with_what_is_wrong(string damage, byte[] bytes, string message)
    {
        // Throws accepts this exact type only, so an EndOfStreamException escaping from a reader
        // would fail the test.
        var e = Assert.Throws<InvalidDataException>(() => BinaryRecordFormat.Deserialize(bytes, Record));
        // Assert.True is used for its message, which names the damaged case next to both texts.
        Assert.True(message == e.Message, $"{damage}: expected \"{message}\", got \"{e.Message}\"");
    }

    [Fact]
    public void Records_at_the_limits_are_read()
    {
        // 64 * 1024 is 65536 ASCII characters of one byte each, exactly the longest text allowed;
        // the damaged case above uses one more.
        string longest = new('x', 64 * 1024);
        var bytes = Bytes(w =>
        {
            Text(w, longest);
            w.Write((byte)7);
            Text(w, "é ✓");
            Text(w, "n");
            // Tag 0 means null and has no value bytes after it, so the record ends here.
            w.Write((byte)0);
        }, count: 2);
        var fields = BinaryRecordFormat.Deserialize(bytes, Record);
        Assert.Equal("é ✓", fields[longest]);
        // The key is checked as well as the value, since a null field must be present and not
        // dropped.
        Assert.True(fields.ContainsKey("n") && fields["n"] is null);

        var many = new Dictionary<string, object?>();
        // The names f0 to f4095 are distinct, which gives exactly the largest field count allowed.
        for (int i = 0; i < 4096; i++) many["f" + i] = i;
        Assert.Equal(4096, BinaryRecordFormat.Deserialize(BinaryRecordFormat.Serialize(Record, many), Record).Count);
    }
}
