using System.Text.Json;
using System.Text.Json.Nodes;

namespace QuasarRain.Engine;

/// <summary>
/// Runs the loop without a window: a fixed frame delta, input from a script, no drawing. Tests and
/// simulations drive the game through this, frame for frame reproducible for a given seed and script.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(Runtime runtime, float frameDelta = 1f / 60f)
    {
        Runtime = runtime;
        FrameDelta = frameDelta;
        runtime.SceneLoaded += _ => Profiler.SceneLoaded();
        runtime.OneOff += _ => Profiler.OneOffFrame();
    }

    public Runtime Runtime { get; }

    public float FrameDelta { get; }

    public FrameProfiler Profiler { get; } = new();

    /// <summary>Runs one frame.</summary>
    public void Step() => Step(FrameDelta);

    /// <summary>Runs one frame of <paramref name="delta"/> seconds (a recorded frame's own).</summary>
    public void Step(float delta)
    {
        Profiler.BeginFrame();
        Runtime.Step(delta);
        Profiler.EndFrame(Runtime.StageTimes, Runtime.FrameSceneLoad);
    }

    /// <summary>Runs <paramref name="frames"/> frames, stopping early when the runtime asks to quit.</summary>
    public void Run(int frames)
    {
        for (int i = 0; i < frames && !Runtime.QuitRequested; i++) Step();
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds or <paramref name="maxFrames"/> pass; true if it held.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 100_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>Runs for <paramref name="seconds"/> of unscaled time.</summary>
    public void RunSeconds(float seconds) => Run((int)MathF.Ceiling(seconds / FrameDelta));

    /// <summary>The run's figures as JSON (the program adds the game's own).</summary>
    public JsonObject Report() => Report(Runtime, Profiler);

    /// <summary>The figures of a run of <paramref name="runtime"/> measured by <paramref name="profiler"/> (a window run too).</summary>
    public static JsonObject Report(Runtime runtime, FrameProfiler profiler)
    {
        return new JsonObject
        {
            ["frames"] = profiler.Frames,
            ["gameSeconds"] = Math.Round(runtime.Time.Time, 3),
            ["unscaledSeconds"] = Math.Round(runtime.Time.UnscaledTime, 3),
            ["seed"] = runtime.Seed,
            ["errors"] = runtime.Log.Errors,
            ["warnings"] = runtime.Log.Warnings,
            ["frameCostMs"] = new JsonObject
            {
                ["p50"] = Math.Round(profiler.Percentile(50), 4),
                ["p99"] = Math.Round(profiler.Percentile(99), 4),
                ["max"] = Math.Round(profiler.Percentile(100), 4),
            },
            ["slowestFrames"] = SlowestFrames(profiler),
            ["sceneLoadFrames"] = SceneLoadFrames(profiler),
            ["bytesAllocatedPerFrame"] = Math.Round(profiler.BytesPerFrame, 1),
            ["steadyBytesAllocatedPerFrame"] = Math.Round(profiler.SteadyBytesPerFrame, 1),
            ["warmUpFrames"] = profiler.WarmUpFrames,
            ["oneOffFrames"] = profiler.OneOffFrames,
            // Process-wide counts since start: a gen2 collection in a long run means garbage outlived gen1.
            ["gcCollections"] = new JsonObject
            {
                ["gen0"] = GC.CollectionCount(0),
                ["gen1"] = GC.CollectionCount(1),
                ["gen2"] = GC.CollectionCount(2),
                ["gen2AfterWarmUp"] = profiler.Gen2CollectionsAfterWarmUp,
            },
        };
    }

    private static JsonArray SlowestFrames(FrameProfiler profiler)
    {
        var list = new JsonArray();
        foreach (var f in profiler.SlowestFrames) list.Add((JsonNode)FrameNode(f));
        return list;
    }

    private static JsonArray SceneLoadFrames(FrameProfiler profiler)
    {
        var list = new JsonArray();
        foreach (var load in profiler.SceneLoadFrames)
        {
            var node = FrameNode(load.Frame);
            node["unloadMs"] = Math.Round(load.UnloadMs, 3);
            node["buildMs"] = Math.Round(load.BuildMs, 3);
            list.Add((JsonNode)node);
        }
        return list;
    }

    private static JsonObject FrameNode(SlowFrame f) => new()
    {
        ["frame"] = f.Frame,
        ["ms"] = Math.Round(f.Ms, 3),
        ["inputMs"] = Math.Round(f.InputMs, 3),
        ["physicsMs"] = Math.Round(f.PhysicsMs, 3),
        ["updateMs"] = Math.Round(f.UpdateMs, 3),
        ["drawMs"] = Math.Round(f.DrawMs, 3),
        ["endMs"] = Math.Round(f.EndMs, 3),
        ["sceneLoad"] = f.SceneLoad,
        ["jitted"] = f.Jitted,
        ["collections"] = f.Collections,
    };

    public static void WriteReport(string path, JsonObject report)
    {
        var bytes = JsonText.Indented(report);
        AtomicFile.WriteAllBytes(path, bytes);
    }
}
