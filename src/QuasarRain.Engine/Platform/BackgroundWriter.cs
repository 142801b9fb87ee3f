namespace QuasarRain.Engine;

/// <summary>
/// Writes whole files on one thread of its own, so a save never holds up a frame for the disk. Writes
/// land in the order they were asked for; a file asked for again before its write began is written once,
/// with the last bytes. Each owner hears how its write went on the frame thread (<see cref="Deliver"/>),
/// and a read of a file still waiting (through <see cref="AtomicFile"/>) is handed the bytes it will hold.
/// </summary>
public sealed class BackgroundWriter : IDisposable
{
    private sealed class Entry(string path, byte[] bytes)
    {
        public readonly string Path = path;
        public byte[] Bytes = bytes;
        public readonly List<Action<Exception?>> Done = new(2);
        public Exception? Error;
    }

    private readonly EngineLog _log;
    private readonly object _gate = new();
    private readonly Queue<Entry> _queue = new();
    // The newest write of each file still waiting or being written, by full path.
    private readonly Dictionary<string, Entry> _pending = new(StringComparer.Ordinal);
    private List<Entry> _finished = new();
    private List<Entry> _delivering = new();
    private Entry? _writing;
    private Thread? _thread;
    private volatile bool _anyFinished;
    private bool _stopped;

    public BackgroundWriter(EngineLog log)
    {
        _log = log;
        // A process that ends (the window closed, a signal) still lands what it was asked to write.
        AppDomain.CurrentDomain.ProcessExit += OnProcessExit;
    }

    /// <summary>Runs on the writer's thread before each write (tests slow it or make it fail here).</summary>
    internal Action<string>? BeforeWrite;

    /// <summary>Whether a write is waiting or under way.</summary>
    public bool Busy
    {
        get
        {
            lock (_gate) return _queue.Count > 0 || _writing is not null;
        }
    }

    /// <summary>
    /// Asks for <paramref name="bytes"/> to become the whole of <paramref name="path"/>; <paramref name="done"/>
    /// is called on the frame thread with null once they are on disk, or with what stopped the write.
    /// The bytes are the writer's from now on: the caller must not change them.
    /// </summary>
    public void Queue(string path, byte[] bytes, Action<Exception?> done)
    {
        string key = Path.GetFullPath(path);
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_stopped, this);
            if (!_pending.TryGetValue(key, out var entry) || entry == _writing)
            {
                entry = new Entry(key, bytes);
                _pending[key] = entry;
                _queue.Enqueue(entry);
            }
            else entry.Bytes = bytes;
            entry.Done.Add(done);
            if (_thread is null)
            {
                _thread = new Thread(Run) { IsBackground = true, Name = "File writer" };
                // No ambient runtime on the writer's thread: it only writes.
                _thread.UnsafeStart();
            }
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>The bytes <paramref name="path"/> will hold once its waiting write lands (a copy), or null.</summary>
    public byte[]? PendingBytesOf(string path)
    {
        string key = Path.GetFullPath(path);
        lock (_gate) return _pending.TryGetValue(key, out var entry) ? (byte[])entry.Bytes.Clone() : null;
    }

    /// <summary>Waits until no write of <paramref name="path"/> is waiting or under way.</summary>
    public void WaitFor(string path)
    {
        string key = Path.GetFullPath(path);
        lock (_gate)
        {
            while (_pending.ContainsKey(key)) Monitor.Wait(_gate);
        }
    }

    /// <summary>Waits until every write asked for has landed or failed (without telling the owners).</summary>
    public void WaitForAll()
    {
        lock (_gate)
        {
            while (_queue.Count > 0 || _writing is not null) Monitor.Wait(_gate);
        }
    }

    /// <summary>Waits for every write and tells the owners how each went (on the frame thread: the quit, tests).</summary>
    public void Flush()
    {
        WaitForAll();
        Deliver();
    }

    /// <summary>Tells the owners of the writes that finished since the last call how they went (the frame thread calls it).</summary>
    public void Deliver()
    {
        if (!_anyFinished) return;
        lock (_gate)
        {
            (_finished, _delivering) = (_delivering, _finished);
            _anyFinished = false;
        }
        foreach (var entry in _delivering)
        {
            foreach (var done in entry.Done)
            {
                try
                {
                    done(entry.Error);
                }
                catch (Exception e)
                {
                    _log.Error($"Handling the write of '{Path.GetFileName(entry.Path)}' failed: {e}");
                }
            }
        }
        _delivering.Clear();
    }

    /// <summary>Lands every write, tells the owners, and ends the thread.</summary>
    public void Dispose()
    {
        Flush();
        AppDomain.CurrentDomain.ProcessExit -= OnProcessExit;
        Thread? thread;
        lock (_gate)
        {
            _stopped = true;
            thread = _thread;
            Monitor.PulseAll(_gate);
        }
        thread?.Join();
    }

    private void OnProcessExit(object? sender, EventArgs e) => WaitForAll();

    private void Run()
    {
        while (true)
        {
            Entry entry;
            byte[] bytes;
            lock (_gate)
            {
                while (_queue.Count == 0 && !_stopped) Monitor.Wait(_gate);
                if (_queue.Count == 0) return;
                entry = _queue.Dequeue();
                _writing = entry;
                bytes = entry.Bytes;
            }
            Exception? error = null;
            try
            {
                BeforeWrite?.Invoke(entry.Path);
                AtomicFile.WriteNow(entry.Path, fs => fs.Write(bytes));
            }
            catch (Exception e)
            {
                // Whatever stopped it is the owner's to hear about; the thread goes on with the next file.
                error = e;
            }
            lock (_gate)
            {
                entry.Error = error;
                _writing = null;
                if (_pending.TryGetValue(entry.Path, out var newest) && newest == entry) _pending.Remove(entry.Path);
                _finished.Add(entry);
                _anyFinished = true;
                Monitor.PulseAll(_gate);
            }
        }
    }
}
