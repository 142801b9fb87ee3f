/*
 * Checks when JsonSaveSystem.Save really touches the disk. It counts the renames that AtomicFile
 * announces for one record's file while the same record is saved, reloaded after a restart,
 * changed, and saved again after its file was deleted. A save that finds nothing to write still
 * returns true, so only the counter tells the two apart.
 */
using QuasarRain.Engine;
using QuasarRain.Platform;
using QuasarRain.Progression.Save;

namespace QuasarRain.Game.Tests.Progression.Save;

public class JsonRecordWriteTests
{
    [Fact]
    public void A_record_the_file_already_holds_is_not_written_again_but_a_removed_file_is()
    {
        using var f = new QuasarRain.Game.Tests.Progression.SaveFixture();
        // The hook reports the path of the finished file, so comparing it with this full path
        // picks out the writes of this record.
        string path = JsonSaveSystem.GetFullFilePath(GdprConsentSaveSystem.FileName);
        int writes = 0;
        // The hook is process-wide and tests run in parallel: it counts this test's file only.
        void Count(string p)
        {
            if (p == path) writes++;
        }
        AtomicFile.BeforeRename += Count;
        try
        {
            var record = new GdprConsentSave { UserAge = 30, HasAcceptedTermsOfService = true };
            var type = QuasarRain.Content.SaveJson.Default.GdprConsentSave;
            Assert.True(JsonSaveSystem.Save(GdprConsentSaveSystem.FileName, record, type));
            // The record is unchanged and its file is there, so this call succeeds without a
            // write.
            Assert.True(JsonSaveSystem.Save(GdprConsentSaveSystem.FileName, record, type));
            Assert.Equal(1, writes);

            // What a later start reads counts as held too.
            f.Restart();
            var read = JsonSaveSystem.Load(GdprConsentSaveSystem.FileName, type);
            Assert.True(JsonSaveSystem.Save(GdprConsentSaveSystem.FileName, read, type));
            Assert.Equal(1, writes);

            // The changed age causes the second write. The next save is of identical content, but
            // its file has been deleted, so it must write a third time: 1 + 1 + 1 = 3.
            read.UserAge = 31;
            Assert.True(JsonSaveSystem.Save(GdprConsentSaveSystem.FileName, read, type));
            File.Delete(path);
            Assert.True(JsonSaveSystem.Save(GdprConsentSaveSystem.FileName, read, type));
            Assert.Equal(3, writes);
        }
        finally
        {
            // The event is static and outlives the test, so without this the counter would stay
            // subscribed for the rest of the test process.
            AtomicFile.BeforeRename -= Count;
        }
        // Counting renames says nothing about content, so the file written last is read back too.
        Assert.Equal(31, JsonSaveSystem.Load(GdprConsentSaveSystem.FileName, QuasarRain.Content.SaveJson.Default.GdprConsentSave).UserAge);
    }
}
