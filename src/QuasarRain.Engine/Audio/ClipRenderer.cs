using System.Collections.Concurrent;

namespace QuasarRain.Engine;

/// <summary>
/// Renders clips on one background thread, so no frame waits for a synthesizer: what the mixer is waiting
/// for goes first, then what was queued ahead of use, in the order asked. Shared by every runtime of the
/// process (clips are immutable once rendered).
/// </summary>
public static class ClipRenderer
{
    private static readonly ConcurrentQueue<AudioClip> Urgent = new();
    private static readonly ConcurrentQueue<AudioClip> Ahead = new();
    private static readonly SemaphoreSlim Work = new(0);
    private static readonly Lock StartGate = new();
    private static Thread? s_thread;

    /// <summary>Clips the worker failed to render (they stay silent); the message of the last one.</summary>
    public static int Failures { get; private set; }

    public static string? LastFailure { get; private set; }

    /// <summary>Renders <paramref name="clip"/> soon, behind what was queued before it (once per clip).</summary>
    public static void Queue(AudioClip clip) => Enqueue(clip, Ahead, 1);

    /// <summary>Renders <paramref name="clip"/> next: it is playing and silent until then.</summary>
    public static void Hurry(AudioClip clip) => Enqueue(clip, Urgent, 2);

    private static void Enqueue(AudioClip clip, ConcurrentQueue<AudioClip> queue, int mark)
    {
        if (clip.IsRendered || !clip.TryMarkQueued(mark)) return;
        queue.Enqueue(clip);
        StartWorker();
        Work.Release();
    }

    private static void StartWorker()
    {
        if (s_thread is not null) return;
        lock (StartGate)
        {
            if (s_thread is not null) return;
            // Below the game's thread: rendering ahead must never take time from a frame.
            s_thread = new Thread(Loop) { IsBackground = true, Name = "Clip renderer", Priority = ThreadPriority.BelowNormal };
            s_thread.Start();
        }
    }

    private static void Loop()
    {
        while (true)
        {
            Work.Wait();
            if (!Urgent.TryDequeue(out var clip) && !Ahead.TryDequeue(out clip)) continue;
            try
            {
                clip.Render();
            }
            catch (Exception e)
            {
                // A broken render costs that clip only: it plays as silence.
                Failures++;
                LastFailure = $"{clip.Name}: {e.Message}";
            }
        }
    }
}
