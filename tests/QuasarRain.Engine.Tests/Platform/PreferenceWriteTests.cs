using System.Text.Json.Nodes;
using QuasarRain.Engine;

namespace QuasarRain.Engine.Tests.Platform;

public sealed class PreferenceWriteTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("qr-prefs-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void A_value_the_file_holds_is_not_written_again_unless_the_last_write_failed()
    {
        string path = Path.Combine(_dir, "preferences.json");
        int writes = 0;
        // The hook is process-wide and tests run in parallel: it counts this test's file only.
        void Count(string p)
        {
            if (p == path) writes++;
        }
        AtomicFile.BeforeRename += Count;
        try
        {
            var store = new PreferenceStore(path);
            Assert.True(store.SetInt("Count", 2));
            Assert.True(store.SetInt("Count", 2));
            Assert.True(store.SetInts(("Count", 2)));
            Assert.Equal(1, writes);
            Assert.True(new PreferenceStore(path).SetInt("Count", 2));
            Assert.Equal(1, writes);

            // A write that cannot make its temporary fails; the same value set again is then written.
            string temp = AtomicFile.TemporaryPathOf(path);
            Directory.CreateDirectory(temp);
            Assert.False(store.SetInt("Count", 3));
            Directory.Delete(temp);
            Assert.True(store.SetInt("Count", 3));
            Assert.Equal(2, writes);
        }
        finally
        {
            AtomicFile.BeforeRename -= Count;
        }
        Assert.Equal(3, (int)JsonNode.Parse(File.ReadAllText(path))!["Count"]!);
    }
}
