using System.Text;
using QuasarRain.Engine;

namespace QuasarRain.Progression.Save;

/// <summary>
/// Saves records as scrambled ".qzx" files in the save folder. The scrambling (a repeating XOR key)
/// only keeps casual editors out; it is not protection.
/// </summary>
public static class BinarySaveSystem
{
    public const string Extension = ".qzx";

    /// <summary>Larger files are refused unread.</summary>
    public const long MaxFileBytes = 1 << 20;

    /// <summary>Reads the record, or a new default one when the file is missing or unreadable
    /// (an unreadable file is kept aside as ".corrupt" so it is never silently replaced).</summary>
    public static T Load<T>(string fileName, string encryptionKey) where T : IBinaryRecord, new()
    {
        string path = "";
        try
        {
            if (!TryGetFileFullPath(fileName, out path)) return new T();
            byte[] bytes = AtomicFile.ReadAllBytes(path, MaxFileBytes);
            ApplyEncryption(bytes, encryptionKey);
            var fields = BinaryRecordFormat.Deserialize(bytes, typeof(T).Name);
            var record = new T();
            record.ReadFields(fields);
            return record;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            string done = path.Length == 0 ? "not read" : AtomicFile.SetAside(path, e, out _);
            if (path.Length > 0 && AtomicFile.Classify(e) == ReadFailure.Denied) SaveSystemUtils.Block(path);
            Log.Warning("Failed to deserialize '" + fileName + "': " + e.Message + $" ({done})");
            return new T();
        }
    }

    public static bool TrySave<T>(T obj, string fileName, string encryptionKey) where T : IBinaryRecord
    {
        try
        {
            var fields = new Dictionary<string, object?>(StringComparer.Ordinal);
            obj.WriteFields(fields);
            byte[] bytes = BinaryRecordFormat.Serialize(typeof(T).Name, fields);
            ApplyEncryption(bytes, encryptionKey);
            string path = GetFullFilePath(fileName);
            if (SaveSystemUtils.IsBlocked(path)) throw new UnauthorizedAccessException("the file could not be opened at start and is left as it is");
            AtomicFile.WriteAllBytes(path, bytes);
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Failed to serialize '{0}': {1}", fileName, e.Message));
            return false;
        }
    }

    public static string GetFullFilePath(string fileName) => Path.Join(SaveSystemUtils.SavePath, fileName + Extension);

    public static bool TryGetFileFullPath(string fileName, out string path)
    {
        path = GetFullFilePath(fileName);
        return AtomicFile.Exists(path);
    }

    /// <summary>Scrambles in place; empty data or an empty key leave the bytes as they are.</summary>
    public static void ApplyEncryption(byte[] bytes, string? key)
    {
        if (bytes is null || bytes.Length == 0 || string.IsNullOrEmpty(key)) return;
        Xor(bytes, key);
    }

    /// <summary>data[i] ^= key[i mod n] over the key's UTF-8 bytes; its own inverse.</summary>
    public static void Xor(byte[] bytes, string key)
    {
        byte[] k = Encoding.UTF8.GetBytes(key);
        if (k.Length == 0) return;
        for (int i = 0; i < bytes.Length; i++) bytes[i] ^= k[i % k.Length];
    }
}
