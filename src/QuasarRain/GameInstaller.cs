using System.Numerics;
using System.Text.Json.Nodes;
using QuasarRain.Common;
using QuasarRain.Content;
using QuasarRain.Engine;
using QuasarRain.Engine.UI;

namespace QuasarRain.Desktop;

/// <summary>Connects the game to a runtime: registers its scene and adds its figures to reports.</summary>
public static class GameInstaller
{
    /// <summary>The frame on which a headless run without the bot presses start (the title is up by then).</summary>
    public const int ScriptedStartFrame = 10;

    /// <summary>How many logged errors and warnings a report quotes.</summary>
    public const int QuotedLogEntries = 20;

    public static void Install(Runtime runtime)
    {
        runtime.RegisterScene(0, GameScene.Build);
        // The authored content is read and checked once, at start, for the whole run; the engine's clip
        // library is handed its sounds and tunes from it.
        GameContent.For(runtime);
    }

    private sealed class RunState
    {
        public AutoplayRecord Record = new();
        public AutoplayBot? Bot;
    }

    /// <summary>The bot of this run, when it plays.</summary>
    public static AutoplayBot? Bot(Runtime runtime) => runtime.Statics<RunState>().Bot;

    /// <summary>The figures of this run's matches.</summary>
    public static AutoplayRecord Record(Runtime runtime) => runtime.Statics<RunState>().Record;

    public static void PrepareHeadless(Runtime runtime, ScriptedInput input, LaunchOptions options)
    {
        var state = runtime.Statics<RunState>();
        if (options.Autoplay)
        {
            var bot = new AutoplayBot(input, state.Record);
            state.Bot = bot;
            input.Driver = bot.Drive;
            return;
        }
        // Without the bot the run still plays one match: start is pressed once, like a person would,
        // once the first-start questions (if asked) are answered.
        var consent = new ConsentGateAnswerer(input);
        int pressedAt = -1;
        input.Driver = (_, rt) =>
        {
            state.Record.Observe(rt.Scene.Services.Get<Match.GameManager>());
            if (consent.Drive(rt)) return;
            int frame = rt.Time.FrameCount;
            if (pressedAt < 0)
            {
                if (frame < ScriptedStartFrame || MatchScreens.Current?.StartButton.SceneObject.GetComponent<RectTransform>() is not { } rect) return;
                input.Hold(rect.WorldRect.Center);
                pressedAt = frame;
            }
            else if (frame == pressedAt + 2) input.Release();
        };
    }

    /// <summary>Feeds the match figures once per frame (a replay's loop; a live run's input driver does it itself).</summary>
    public static void Observe(Runtime runtime)
        => runtime.Statics<RunState>().Record.Observe(runtime.Scene.Services.Get<Match.GameManager>());

    public static void AddToReport(Runtime runtime, JsonObject report)
    {
        // A run that stops between the two halves of a load reports the whole scene.
        runtime.CompleteSceneLoad();
        report["colliders"] = runtime.Physics.ColliderCount;
        report["routines"] = runtime.Routines.Count;
        var pooler = runtime.Scene.Services.Get<Pooler>();
        if (pooler is not null)
        {
            int instances = 0;
            foreach (var pool in pooler.Pools) instances += pool.MyPool.Count;
            report["pools"] = pooler.Pools.Count;
            report["pooledObjects"] = instances;
        }
        var state = runtime.Statics<RunState>();
        state.Record.Observe(runtime.Scene.Services.Get<Match.GameManager>());
        state.Record.AddTo(report);
        if (state.Bot is not null)
        {
            report["botClicks"] = state.Bot.Clicks;
            report["botSkills"] = state.Bot.SkillsLaunched;
        }
        // The match turns the log's console output off, so the report quotes what went wrong.
        var quoted = new JsonArray();
        foreach (var e in runtime.Log.Entries)
        {
            if (e.Level < LogLevel.Warning) continue;
            if (quoted.Count >= QuotedLogEntries) break;
            // Added as a node: the generic Add would look the string type up in the serializer's metadata.
            quoted.Add((JsonNode?)JsonValue.Create($"[{e.Level}] frame {e.Frame}: {e.Message}"));
        }
        report["log"] = quoted;
    }
}
