/*
 * Turns a Data object into the bytes of the save file and back. Serialize writes a header, two
 * libraries, the main class with its values, and then the code set, its comparer and its elements
 * as separate records that the earlier ones point to by id. Deserialize decodes the whole graph
 * first, checks the class name, and fills a new Data member by member, by name. The member tables
 * in DataMembers drive both directions, so the two stay in step. No state is kept between calls.
 */
using System.Formats.Nrbf;
using QuasarRain.Progression.Save;
using MemberType = QuasarRain.Progression.Save.NrbfWriter.MemberType;

namespace QuasarRain.Progression;

/// <summary>
/// "/data.bf" in MS-NRBF: the <see cref="Data"/> class with its member names, the redeemed codes as a
/// case-insensitive string set, as the .NET binary serializer laid the record out. Reading decodes the
/// records without loading types and takes only the members it knows, each checked for its kind.
/// </summary>
public static class DataSerializer
{
    public const string ClassName = "Data";
    /// <summary>
    /// A fixed text written to the file, independent of the running version; Deserialize does not
    /// compare it.
    /// </summary>
    public const string LibraryName = "QuasarRain.Game, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";
    public const string SetLibraryName = "System.Core, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";
    public const string SetClassName = "System.Collections.Generic.HashSet`1[[System.String, mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089]]";
    public const string ComparerClassName = "System.OrdinalComparer";

    public static byte[] Serialize(Data data)
    {
        using var w = new NrbfWriter();
        const int dataLibrary = 2, setLibrary = 3;
        // Ids link the records, so each must be distinct: 1 to 6 are fixed here, and strings are
        // numbered from 7.
        const int rootId = 1, setId = 4, comparerId = 5, elementsId = 6;
        int nextId = 7;
        w.Header(rootId);
        w.Library(dataLibrary, LibraryName);
        w.Library(setLibrary, SetLibraryName);

        // The three extra places are the version, the prestige level and the codes: 26 + 14 + 6 +
        // 3 = 49 members.
        var members = new List<(string, MemberType)>(DataMembers.Leading.Length + DataMembers.Flags.Length + DataMembers.Records.Length + 3);
        foreach (var m in DataMembers.Leading) members.Add((m.Name, MemberType.Int32));
        foreach (var m in DataMembers.Flags) members.Add((m.Name, MemberType.Boolean));
        foreach (var m in DataMembers.Records) members.Add((m.Name, MemberType.Int32));
        members.Add((DataMembers.VersionName, MemberType.String));
        members.Add((DataMembers.PrestigeLevelName, MemberType.Int32));
        members.Add((DataMembers.RedeemedGiftCodesName, MemberType.Class(SetClassName, setLibrary)));

        w.Class(rootId, ClassName, dataLibrary, members);
        // Values follow without names, so from here to the set reference they must come in exactly
        // the order and kinds declared above.
        foreach (var m in DataMembers.Leading) w.Int32(m.Get(data));
        foreach (var m in DataMembers.Flags) w.Boolean(m.Get(data));
        foreach (var m in DataMembers.Records) w.Int32(m.Get(data));
        // Uses up id 7, which leaves 8 as the next free id when the codes are written.
        w.String(nextId++, data.Version);
        w.Int32(data.PrestigeLevel);
        w.Reference(setId);

        var codes = data.RedeemedGiftCodes;
        w.Class(setId, SetClassName, setLibrary,
        [
            ("Version", MemberType.Int32),
            ("Comparer", MemberType.SystemClass(ComparerClassName)),
            ("Capacity", MemberType.Int32),
            ("Elements", MemberType.StringArray),
        ]);
        // The count fills both Version and Capacity. With two codes the set's values are 2,
        // reference 5, 2, reference 6; ReadCodes looks only at Elements.
        w.Int32(codes.Count);
        w.Reference(comparerId);
        w.Int32(codes.Count);
        w.Reference(elementsId);

        w.Class(comparerId, ComparerClassName, 0, [("_ignoreCase", MemberType.Boolean)]);
        // Matches the letter-case rule of Data.RedeemedGiftCodes.
        w.Boolean(true);

        w.StringArray(elementsId, codes, ref nextId);
        return w.End();
    }

    /// <summary>Decodes a record. Members missing from the file keep their defaults; unknown members are ignored.</summary>
    /// <exception cref="InvalidDataException">The bytes are not a readable <see cref="Data"/> record.</exception>
    public static Data Deserialize(byte[] bytes)
    {
        ClassRecord root;
        try
        {
            using var ms = new MemoryStream(bytes, writable: false);
            root = NrbfDecoder.DecodeClassRecord(ms, new PayloadOptions(), leaveOpen: false);
        }
        catch (Exception e) when (e is not OutOfMemoryException and not InvalidDataException)
        {
            // Gives the decoder's various failures one exception type, with the cause kept inside.
            throw new InvalidDataException($"not a readable record ({e.Message})", e);
        }
        string name = root.TypeName.Name;
        // Only the short type name is compared, so a record declared under another library version
        // still reads.
        if (name != ClassName) throw new InvalidDataException($"the file holds a '{root.TypeName.FullName}' record, not '{ClassName}'");

        // Filled apart from the current record: if a later member is refused, the exception leaves
        // the caller's data as it was.
        var data = new Data();
        foreach (var m in DataMembers.Leading) ReadInt(root, m, data);
        foreach (var m in DataMembers.Flags)
        {
            if (!root.HasMember(m.Name)) continue;
            m.Set(data, root.GetRawValue(m.Name) is bool b ? b : throw WrongKind(m.Name, "a boolean"));
        }
        foreach (var m in DataMembers.Records) ReadInt(root, m, data);
        ReadInt(root, DataMembers.PrestigeLevel, data);
        if (root.HasMember(DataMembers.VersionName))
        {
            data.Version = root.GetRawValue(DataMembers.VersionName) switch
            {
                null => null,
                string s => s,
                _ => throw WrongKind(DataMembers.VersionName, "a text"),
            };
        }
        if (root.HasMember(DataMembers.RedeemedGiftCodesName)) ReadCodes(root, data.RedeemedGiftCodes);
        return data;
    }

    /// <summary>
    /// An absent member keeps its default, but one of the wrong kind rejects the whole record: a
    /// bestScore stored as a 64-bit integer throws, even if its value would fit.
    /// </summary>
    private static void ReadInt(ClassRecord root, DataMembers.IntMember m, Data data)
    {
        if (!root.HasMember(m.Name)) return;
        m.Set(data, root.GetRawValue(m.Name) is int i ? i : throw WrongKind(m.Name, "an integer"));
    }

    /// <summary>
    /// Adds to the set the new Data already owns, so "ABC" and "abc" in a file end up as one code.
    /// A null set, or one without elements, leaves it empty.
    /// </summary>
    private static void ReadCodes(ClassRecord root, HashSet<string> into)
    {
        switch (root.GetRawValue(DataMembers.RedeemedGiftCodesName))
        {
            case null:
                return;
            // Matches by prefix because the full name goes on with the element type and its
            // assembly version.
            case ClassRecord set when set.TypeName.FullName.StartsWith("System.Collections.Generic.HashSet`1", StringComparison.Ordinal):
                // The comparer is not taken from the file: the set always ignores letter case.
                if (!set.HasMember("Elements")) return;
                switch (set.GetRawValue("Elements"))
                {
                    case null:
                        return;
                    case SZArrayRecord<string> elements:
                        foreach (var code in elements.GetArray())
                            if (code is not null) into.Add(code);
                        return;
                    default:
                        throw WrongKind(DataMembers.RedeemedGiftCodesName, "a set of texts");
                }
            default:
                throw WrongKind(DataMembers.RedeemedGiftCodesName, "a set of texts");
        }
    }

    private static InvalidDataException WrongKind(string member, string expected) => new($"the member '{member}' is not {expected}");
}
