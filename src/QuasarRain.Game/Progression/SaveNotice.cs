using QuasarRain.Engine;

namespace QuasarRain.Progression;

/// <summary>A message about the player's saved progress, by string keys; <paramref name="Value"/> fills "{value}".</summary>
public sealed record SaveMessage(string TitleKey, string TextKey, string? Value = null);

/// <summary>
/// Tells the player what happened to their saved progress (restored from a copy, cannot be saved…).
/// Notices raised while the records load, before any screen exists, wait in the queue; the screens
/// show them in order. Per runtime, like every record of the run.
/// </summary>
public static class SaveNotice
{
    private sealed class State
    {
        public readonly Queue<SaveMessage> Pending = new();
        public readonly List<SaveMessage> Raised = new();
    }

    private static State Current => Runtime.Current.Statics<State>();

    /// <summary>Every notice of the run, shown or not, oldest first.</summary>
    public static IReadOnlyList<SaveMessage> Raised => Current.Raised;

    /// <summary>Notices not yet shown.</summary>
    public static int PendingCount => Current.Pending.Count;

    public static void Raise(SaveMessage message)
    {
        var state = Current;
        state.Pending.Enqueue(message);
        state.Raised.Add(message);
    }

    /// <summary>The oldest notice not yet shown, taken off the queue.</summary>
    public static bool TryTake(out SaveMessage message) => Current.Pending.TryDequeue(out message!);
}
