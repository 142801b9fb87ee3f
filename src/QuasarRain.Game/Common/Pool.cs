using QuasarRain.Engine;

namespace QuasarRain.Common;

/// <summary>
/// One pooled kind: its tag, the template that fills it and its bounds. <see cref="MyPool"/> runs from the
/// least recently spawned instance (index 0) to the most recently spawned (last).
/// </summary>
public sealed class Pool(string tag, Template template, int minSize, int maxSize)
{
    public readonly string Tag = tag;
    public readonly Template Template = template;
    public readonly int MinSize = minSize;
    public readonly int MaxSize = maxSize;
    public PoolInstances MyPool = new(0);

    /// <summary>How many of its first <see cref="MinSize"/> instances the pool has made (it makes them a slice at a time).</summary>
    internal int Made;

    /// <summary>Whether the pool holds the instances it starts with.</summary>
    public bool IsFilled => Made >= MinSize;
}
