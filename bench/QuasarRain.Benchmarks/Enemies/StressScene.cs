using System.Numerics;
using QuasarRain.Common;
using QuasarRain.Content;
using QuasarRain.Enemies;
using QuasarRain.Engine;

namespace QuasarRain.Benchmarks.Enemies;

/// <summary>The quiet runtime the fight benchmarks start from; their crowd is <see cref="QuasarRain.Desktop.StressCrowd"/>.</summary>
internal static class StressScene
{
    /// <summary>A runtime with its log off (the measurement must not print) and a headless host on it.</summary>
    public static (Runtime Runtime, HeadlessHost Host) Start()
    {
        var rt = new Runtime(1).MakeCurrent();
        rt.Log.Echo = false;
        rt.Log.Enabled = false;
        return (rt, new HeadlessHost(rt));
    }
}
