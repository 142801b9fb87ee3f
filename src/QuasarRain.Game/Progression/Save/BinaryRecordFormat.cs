/*
 * Turns a record's name and fields into one byte array and back, touching no files itself.
 * Serialize appends each part to a memory stream, and Deserialize walks the same parts in the same
 * order through Reader, a cursor over the input. The write helpers and the Reader methods mirror
 * each other, so a change to one side's order, width or byte order needs the same change on the
 * other. Every read passes through Take, which checks the bounds and moves the position.
 */
using System.Buffers.Binary;
using System.Text;

namespace QuasarRain.Progression.Save;

/// <summary>
/// The self-describing binary form of the ".qzx" records: a magic, a format version, the record's
/// type name, then its fields as name + tagged value. Reading trusts nothing: every length is
/// checked against what is left, unknown tags and trailing bytes are errors.
/// </summary>
public static class BinaryRecordFormat
{
    private static readonly byte[] Magic = "QRSV"u8.ToArray();
    private const byte FormatVersion = 1;
    /// <summary>
    /// Checked before the count sizes the dictionary, so a damaged count cannot request a huge
    /// allocation.
    /// </summary>
    private const int MaxFields = 4096;
    /// <summary>
    /// Counted in UTF-8 bytes, not characters, and applied to record and field names as well as to
    /// values.
    /// </summary>
    private const int MaxStringBytes = 64 * 1024;

    /// <summary>
    /// These numbers are stored in the files, so renumbering one would make existing records
    /// misread. A new kind needs its own number and a case in IsStorable, WriteValue and
    /// Reader.Value.
    /// </summary>
    private enum Tag : byte
    {
        Null = 0,
        False = 1,
        True = 2,
        Int32 = 3,
        Int64 = 4,
        Single = 5,
        Double = 6,
        String = 7,
    }

    /// <summary>Whether a value can be stored.</summary>
    public static bool IsStorable(object? value)
        => value is null or bool or int or long or float or double or string;

    /// <exception cref="ArgumentException">A field holds a value of a kind that cannot be stored.</exception>
    public static byte[] Serialize(string recordName, IReadOnlyCollection<KeyValuePair<string, object?>> fields)
    {
        // A record "A" with the single int field "x" takes 24 bytes: 4 + 1 for the header, 5 for
        // the name, 4 for the count, 5 for the field name, 1 for the tag and 4 for the value.
        using var ms = new MemoryStream();
        ms.Write(Magic);
        ms.WriteByte(FormatVersion);
        WriteString(ms, recordName);
        WriteInt32(ms, fields.Count);
        foreach (var (name, value) in fields)
        {
            WriteString(ms, name);
            WriteValue(ms, name, value);
        }
        return ms.ToArray();
    }

    /// <exception cref="InvalidDataException">The bytes are not a record of <paramref name="expectedRecordName"/>.</exception>
    public static Dictionary<string, object?> Deserialize(ReadOnlySpan<byte> bytes, string expectedRecordName)
    {
        var reader = new Reader(bytes);
        // The length test runs first because slicing a shorter span would throw a different
        // exception; the extra byte is the version.
        if (bytes.Length < Magic.Length + 1 || !bytes[..Magic.Length].SequenceEqual(Magic))
            throw new InvalidDataException("not a save record (bad header)");
        reader.Skip(Magic.Length);
        byte version = reader.Byte();
        if (version != FormatVersion) throw new InvalidDataException($"unknown save format version {version}");
        string name = reader.String();
        // The comparison is case-sensitive. BinarySaveSystem passes the record type's name, so
        // renaming such a class makes its existing files unreadable.
        if (name != expectedRecordName) throw new InvalidDataException($"the file holds a '{name}' record, not '{expectedRecordName}'");
        int count = reader.Int32();
        if (count < 0 || count > MaxFields) throw new InvalidDataException($"bad field count {count}");
        var fields = new Dictionary<string, object?>(count, StringComparer.Ordinal);
        for (int i = 0; i < count; i++)
        {
            string field = reader.String();
            object? value = reader.Value();
            if (!fields.TryAdd(field, value)) throw new InvalidDataException($"the field '{field}' appears twice");
        }
        if (!reader.AtEnd) throw new InvalidDataException("unexpected bytes after the record");
        return fields;
    }

    /// <summary>
    /// A bool is carried by its tag alone, with no payload. The field name serves only the error
    /// message.
    /// </summary>
    private static void WriteValue(Stream s, string name, object? value)
    {
        switch (value)
        {
            case null: s.WriteByte((byte)Tag.Null); break;
            case bool b: s.WriteByte((byte)(b ? Tag.True : Tag.False)); break;
            case int i: s.WriteByte((byte)Tag.Int32); WriteInt32(s, i); break;
            case long l: s.WriteByte((byte)Tag.Int64); WriteInt64(s, l); break;
            // Floats go as their bit patterns, the same little-endian bytes the reader takes back.
            case float f: s.WriteByte((byte)Tag.Single); WriteInt32(s, BitConverter.SingleToInt32Bits(f)); break;
            case double d: s.WriteByte((byte)Tag.Double); WriteInt64(s, BitConverter.DoubleToInt64Bits(d)); break;
            case string str: s.WriteByte((byte)Tag.String); WriteString(s, str); break;
            default: throw new ArgumentException($"the field '{name}' holds a {value.GetType().Name}, which cannot be saved");
        }
    }

    private static void WriteInt32(Stream s, int v)
    {
        Span<byte> b = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(b, v);
        s.Write(b);
    }

    private static void WriteInt64(Stream s, long v)
    {
        Span<byte> b = stackalloc byte[8];
        BinaryPrimitives.WriteInt64LittleEndian(b, v);
        s.Write(b);
    }

    /// <summary>
    /// The prefix is the encoded length: "é" is one character but is written as length 2 followed
    /// by two bytes.
    /// </summary>
    private static void WriteString(Stream s, string v)
    {
        byte[] utf8 = Encoding.UTF8.GetBytes(v);
        if (utf8.Length > MaxStringBytes) throw new ArgumentException($"a text of {utf8.Length} bytes is longer than the {MaxStringBytes} allowed");
        WriteInt32(s, utf8.Length);
        s.Write(utf8);
    }

    /// <summary>
    /// Reading advances _at, so a copy of this struct would move on separately from the one it was
    /// copied from.
    /// </summary>
    private ref struct Reader(ReadOnlySpan<byte> bytes)
    {
        /// <summary>
        /// Throws on malformed bytes, where Encoding.UTF8 would quietly put in replacement
        /// characters.
        /// </summary>
        private static readonly UTF8Encoding StrictUtf8 = new(false, throwOnInvalidBytes: true);
        private readonly ReadOnlySpan<byte> _bytes = bytes;
        private int _at;

        public readonly bool AtEnd => _at == _bytes.Length;

        public void Skip(int n) => Take(n);

        public byte Byte() => Take(1)[0];

        public int Int32() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));

        public string String()
        {
            int length = Int32();
            // Negative lengths must be stopped here, since Take tests only the upper bound.
            if (length < 0 || length > MaxStringBytes) throw new InvalidDataException($"bad text length {length}");
            try
            {
                return StrictUtf8.GetString(Take(length));
            }
            catch (DecoderFallbackException)
            {
                throw new InvalidDataException("a text is not valid UTF-8");
            }
        }

        public object? Value()
        {
            var tag = (Tag)Byte();
            // Each arm boxes its own type, so a stored int comes back as an int, not a long.
            return tag switch
            {
                Tag.Null => null,
                Tag.False => false,
                Tag.True => true,
                Tag.Int32 => Int32(),
                Tag.Int64 => BinaryPrimitives.ReadInt64LittleEndian(Take(8)),
                Tag.Single => BinaryPrimitives.ReadSingleLittleEndian(Take(4)),
                Tag.Double => BinaryPrimitives.ReadDoubleLittleEndian(Take(8)),
                Tag.String => String(),
                _ => throw new InvalidDataException($"unknown value tag {(byte)tag}"),
            };
        }

        private ReadOnlySpan<byte> Take(int n)
        {
            // Comparing with the remainder avoids the overflow that _at + n could hit. With 10
            // bytes and _at at 8, asking for 4 fails because only 2 are left.
            if (n > _bytes.Length - _at) throw new InvalidDataException("the file ends too early");
            var slice = _bytes.Slice(_at, n);
            _at += n;
            return slice;
        }
    }
}
