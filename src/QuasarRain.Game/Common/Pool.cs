using QuasarRain.Engine;

namespace QuasarRain.Common;

/// <summary>
/// One pooled kind: its tag, the template that fills it and its bounds. <see cref="myPool"/> runs from the
/// least recently spawned instance (index 0) to the most recently spawned (last).
/// </summary>
public sealed class Pool(string tag, Template template, int minSize, int maxSize)
{
    public readonly string tag = tag;
    public readonly Template template = template;
    public readonly int minSize = minSize;
    public readonly int maxSize = maxSize;
    public List<SceneObject> myPool = new(0);
}
