/*
 * Checks the queue that writes files on a background thread: what readers see meanwhile, the order
 * of writes, and when each write's callback is told the outcome. The constructor gives the runtime
 * a background writer whose BeforeWrite hook signals _holding and then waits for _open. A test can
 * therefore queue writes, examine the state while nothing has landed, and set _open to let them
 * through. Callbacks arrive later, through FlushWrites, Step or disposal of the runtime.
 */
using QuasarRain.Engine;

namespace QuasarRain.Engine.Tests.Platform;

public sealed class BackgroundWriterTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("qr-writer-").FullName;
    private readonly RuntimeGuard _guard = new();
    private readonly Runtime _rt;
    // Holds the writer's thread before each write until the test lets it go.
    private readonly ManualResetEventSlim _open = new(initialState: false);
    // Set once the writer's thread holds a write (and waits for the test).
    private readonly ManualResetEventSlim _holding = new(initialState: false);

    public BackgroundWriterTests()
    {
        _rt = _guard.Watch(new Runtime(seed: 1).MakeCurrent());
        _rt.Log.Echo = false;
        _rt.WriteInBackground();
        // Runs on the writer's thread. Both events stay set once set, so opening the gate lets
        // every later write through too. The time limit keeps a test that never opens it from
        // hanging the run.
        _rt.Writes!.BeforeWrite = _ =>
        {
            _holding.Set();
            Assert.True(_open.Wait(TimeSpan.FromSeconds(20)), "the test never let the write go");
        };
    }

    public void Dispose()
    {
        // The gate opens first: if a test failed before opening it, disposing the runtime would
        // wait on a held write. The folder goes last because those writes still land in it.
        _open.Set();
        _rt.Dispose();
        _guard.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    private string PathOf(string name) => Path.Combine(_dir, name);

    [Fact]
    public void A_queued_write_is_read_back_before_it_lands_and_a_later_direct_write_is_not_overtaken()
    {
        string file = PathOf("data.bf");
        File.WriteAllBytes(file, [0]);
        bool told = false;
        Exception? outcome = null;
        AtomicFile.WriteAllBytes(file, [1, 2], e => (told, outcome) = (true, e));

        Assert.Equal([0], File.ReadAllBytes(file));
        // The file on disk still holds the old byte, while AtomicFile answers with the queued
        // ones, so a caller reads back what it has just written.
        Assert.Equal([1, 2], AtomicFile.ReadAllBytes(file, maxBytes: 10));
        Assert.True(AtomicFile.Exists(PathOf("data.bf")));
        // The size limit covers queued bytes as well: two are waiting and one is allowed.
        Assert.Throws<InvalidDataException>(() => AtomicFile.ReadAllBytes(file, maxBytes: 1));
        Assert.False(told);

        // A direct write asked for later waits for the queued one, so its bytes are the ones that stay.
        // (The thread runs with this test's runtime current, as a frame would.)
        var direct = new Thread(() => AtomicFile.WriteAllBytes(file, [3]));
        direct.Start();
        // The thread is expected to be still blocked after 200 ms. Had it finished, the queued
        // bytes would land later and overwrite the newer ones.
        Assert.False(direct.Join(TimeSpan.FromMilliseconds(200)), "the direct write did not wait for the queued one");
        _open.Set();
        Assert.True(direct.Join(TimeSpan.FromSeconds(20)));
        _rt.FlushWrites();
        Assert.True(told);
        Assert.Null(outcome);
        Assert.Equal([3], File.ReadAllBytes(file));
    }

    [Fact]
    public void Writes_land_in_order_the_last_bytes_of_a_file_winning_and_every_owner_hears()
    {
        string a = PathOf("a.json"), b = PathOf("b.json");
        var told = new List<string>();
        // The thread is busy with another file first, so the rest all wait in the queue.
        AtomicFile.WriteAllBytes(PathOf("first.json"), [0], e => told.Add($"first {e?.Message}"));
        // Without this wait the thread might not have taken first.json yet, and which writes were
        // still queued together would depend on timing.
        Assert.True(_holding.Wait(TimeSpan.FromSeconds(20)));
        AtomicFile.WriteAllBytes(a, [1], e => told.Add($"a1 {e?.Message}"));
        AtomicFile.WriteAllBytes(b, [1], e => told.Add($"b1 {e?.Message}"));
        AtomicFile.WriteAllBytes(a, [2], e => told.Add($"a2 {e?.Message}"));
        Assert.Equal([2], AtomicFile.ReadAllBytes(a, 10));

        _open.Set();
        _rt.FlushWrites();

        Assert.Equal([2], File.ReadAllBytes(a));
        Assert.Equal([1], File.ReadAllBytes(b));
        // An empty message after the space means success. Both owners of a.json hear together,
        // ahead of b1, although b was queued between them; a1 is told success even though the
        // bytes that stay are a2's.
        Assert.Equal(["first ", "a1 ", "a2 ", "b1 "], told);
        Assert.False(_rt.Writes!.Busy);
    }

    [Fact]
    public void A_failed_write_is_told_to_its_owner_on_a_later_frame_not_as_success()
    {
        // A folder where the file should go: the rename over it fails.
        string file = PathOf("options.json");
        Directory.CreateDirectory(file);
        Exception? outcome = null;
        bool told = false;
        AtomicFile.WriteAllBytes(file, [1], e => (told, outcome) = (true, e));
        _open.Set();
        // Waits for the write itself but tells nobody, which separates the moment of failure from
        // the moment the owner hears of it in Step.
        _rt.Writes!.WaitForAll();
        Assert.False(told, "owners hear on the frame thread, at a frame, not on the writer's thread");

        _rt.Step(1f / 60f);

        Assert.True(told);
        // Which of the two types a rename over a folder raises depends on the platform.
        Assert.True(outcome is IOException or UnauthorizedAccessException, $"told {outcome}");
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
    }

    [Fact]
    public void Disposing_the_runtime_lands_every_write_and_tells_the_owners()
    {
        string file = PathOf("records.json");
        bool landed = false;
        // Stays false if the callback never comes or brings an error, so one flag covers both.
        AtomicFile.WriteAllBytes(file, [7, 7], e => landed = e is null);
        _open.Set();
        // Dispose of the test class disposes the same runtime again, so a second call must be
        // harmless.
        _rt.Dispose();

        Assert.True(landed);
        Assert.Equal([7, 7], File.ReadAllBytes(file));
    }

    [Fact]
    public void Without_a_background_writer_the_write_is_made_and_told_before_the_call_returns()
    {
        // The new runtime becomes the current one and has no background writer, so its writes do
        // not meet the gate, which stays shut throughout this test.
        using var plain = _guard.Watch(new Runtime().MakeCurrent());
        string file = PathOf("plain.json");
        bool told = false;
        Exception? outcome = null;
        AtomicFile.WriteAllBytes(file, [5], e => (told, outcome) = (true, e));
        Assert.True(told);
        Assert.Null(outcome);
        Assert.Equal([5], File.ReadAllBytes(file));

        Directory.CreateDirectory(PathOf("folder.json"));
        // With a callback the failure is handed over instead of thrown, even when the write is
        // made at once.
        AtomicFile.WriteAllBytes(PathOf("folder.json"), [5], e => outcome = e);
        Assert.True(outcome is IOException or UnauthorizedAccessException, $"told {outcome}");
    }
}
