using System.Text;

namespace QuasarRain.Progression.Save;

/// <summary>
/// Writes the few MS-NRBF records an object graph of plain fields needs: the header, libraries,
/// classes with member types, strings, string arrays, references, nulls and the end marker.
/// Reading goes through System.Formats.Nrbf, which decodes without loading any type.
/// </summary>
public sealed class NrbfWriter : IDisposable
{
    private readonly MemoryStream _ms = new();
    private readonly BinaryWriter _w;

    public NrbfWriter() => _w = new BinaryWriter(_ms, Encoding.UTF8, leaveOpen: true);

    public void Dispose()
    {
        _w.Dispose();
        _ms.Dispose();
    }

    /// <summary>MS-NRBF binary types of class members.</summary>
    public enum BinaryType : byte
    {
        Primitive = 0,
        String = 1,
        Object = 2,
        SystemClass = 3,
        Class = 4,
        ObjectArray = 5,
        StringArray = 6,
        PrimitiveArray = 7,
    }

    /// <summary>MS-NRBF primitive types used by the game's records.</summary>
    public enum PrimitiveType : byte
    {
        Boolean = 1,
        Int32 = 8,
    }

    /// <summary>The type of one member: its binary type and, for primitives and classes, the extra info.</summary>
    public readonly record struct MemberType(BinaryType Binary, PrimitiveType Primitive = 0, string? ClassName = null, int LibraryId = 0)
    {
        public static MemberType Int32 => new(BinaryType.Primitive, PrimitiveType.Int32);
        public static MemberType Boolean => new(BinaryType.Primitive, PrimitiveType.Boolean);
        public static MemberType String => new(BinaryType.String);
        public static MemberType StringArray => new(BinaryType.StringArray);
        public static MemberType SystemClass(string name) => new(BinaryType.SystemClass, ClassName: name);
        public static MemberType Class(string name, int libraryId) => new(BinaryType.Class, ClassName: name, LibraryId: libraryId);
    }

    public void Header(int rootId)
    {
        _w.Write((byte)0);
        _w.Write(rootId);
        _w.Write(-1);
        _w.Write(1);
        _w.Write(0);
    }

    public void Library(int id, string name)
    {
        _w.Write((byte)12);
        _w.Write(id);
        _w.Write(name);
    }

    /// <summary>Starts a ClassWithMembersAndTypes (libraryId &gt; 0) or SystemClassWithMembersAndTypes record;
    /// the member values follow with the value methods, in member order.</summary>
    public void Class(int id, string name, int libraryId, IReadOnlyList<(string Name, MemberType Type)> members)
    {
        _w.Write((byte)(libraryId > 0 ? 5 : 4));
        _w.Write(id);
        _w.Write(name);
        _w.Write(members.Count);
        foreach (var m in members) _w.Write(m.Name);
        foreach (var m in members) _w.Write((byte)m.Type.Binary);
        foreach (var m in members)
        {
            switch (m.Type.Binary)
            {
                case BinaryType.Primitive:
                case BinaryType.PrimitiveArray:
                    _w.Write((byte)m.Type.Primitive);
                    break;
                case BinaryType.SystemClass:
                    _w.Write(m.Type.ClassName!);
                    break;
                case BinaryType.Class:
                    _w.Write(m.Type.ClassName!);
                    _w.Write(m.Type.LibraryId);
                    break;
            }
        }
        if (libraryId > 0) _w.Write(libraryId);
    }

    public void Int32(int value) => _w.Write(value);

    public void Boolean(bool value) => _w.Write(value);

    /// <summary>A string value (BinaryObjectString) or null.</summary>
    public void String(int id, string? value)
    {
        if (value is null)
        {
            Null();
            return;
        }
        _w.Write((byte)6);
        _w.Write(id);
        _w.Write(value);
    }

    public void Reference(int id)
    {
        _w.Write((byte)9);
        _w.Write(id);
    }

    public void Null() => _w.Write((byte)10);

    /// <summary>An ArraySingleString record; element ids are taken from <paramref name="nextId"/>.</summary>
    public void StringArray(int id, IReadOnlyCollection<string> values, ref int nextId)
    {
        _w.Write((byte)17);
        _w.Write(id);
        _w.Write(values.Count);
        foreach (var v in values) String(nextId++, v);
    }

    public byte[] End()
    {
        _w.Write((byte)11);
        _w.Flush();
        return _ms.ToArray();
    }
}
