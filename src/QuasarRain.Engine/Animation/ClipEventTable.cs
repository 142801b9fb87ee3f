namespace QuasarRain.Engine;

/// <summary>
/// The names a clip file may call, bound to delegates once when the file is loaded: a clip event then costs
/// one delegate call, with no lookup, reflection or allocation when it fires.
/// </summary>
public interface IClipEventTable
{
    /// <summary>The behaviour type the calls go to (it must be the animator's <see cref="Animator.EventTarget"/>).</summary>
    Type TargetType { get; }

    /// <summary>
    /// The callback for event <paramref name="name"/> with its argument, or null with the reason in
    /// <paramref name="problem"/> (unknown name, an argument missing or not taken).
    /// </summary>
    Action<Animator>? Bind(string name, int? argument, out string problem);
}

/// <summary>
/// The public methods of <typeparamref name="T"/> that clips may call by name, with no argument or with one
/// integer (the clip gives its value).
/// </summary>
public sealed class ClipEventTable<T> : IClipEventTable where T : class
{
    private readonly Dictionary<string, Action<T>> _plain = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Action<T, int>> _withInt = new(StringComparer.Ordinal);

    public Type TargetType => typeof(T);

    public ClipEventTable<T> Add(string name, Action<T> call)
    {
        if (_withInt.ContainsKey(name) || !_plain.TryAdd(name, call)) throw new ArgumentException($"'{name}' is already in the table.", nameof(name));
        return this;
    }

    public ClipEventTable<T> Add(string name, Action<T, int> call)
    {
        if (_plain.ContainsKey(name) || !_withInt.TryAdd(name, call)) throw new ArgumentException($"'{name}' is already in the table.", nameof(name));
        return this;
    }

    public Action<Animator>? Bind(string name, int? argument, out string problem)
    {
        problem = "";
        if (_plain.TryGetValue(name, out var plain))
        {
            if (argument is not null)
            {
                problem = $"{typeof(T).Name}.{name} takes no argument";
                return null;
            }
            return a =>
            {
                if (a.EventTarget is T target) plain(target);
                else MissingTarget(a, name);
            };
        }
        if (_withInt.TryGetValue(name, out var withInt))
        {
            if (argument is not { } value)
            {
                problem = $"{typeof(T).Name}.{name} takes an integer argument (\"arg\")";
                return null;
            }
            return a =>
            {
                if (a.EventTarget is T target) withInt(target, value);
                else MissingTarget(a, name);
            };
        }
        problem = $"{typeof(T).Name} has no event method \"{name}\"";
        return null;
    }

    private static void MissingTarget(Animator a, string name) =>
        Runtime.CurrentOrNull?.Log.Warning($"Animator on '{a.Name}' plays the event \"{name}\" but has no {typeof(T).Name} to call.");
}
