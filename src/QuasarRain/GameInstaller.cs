using System.Text.Json.Nodes;
using QuasarRain.Common;
using QuasarRain.Content;
using QuasarRain.Engine;

namespace QuasarRain.Desktop;

/// <summary>Connects the game to a runtime: registers its scene and adds its figures to reports.</summary>
public static class GameInstaller
{
    public static void Install(Runtime runtime) => runtime.RegisterScene(0, GameScene.Build);

    public static void PrepareHeadless(Runtime runtime, ScriptedInput input, LaunchOptions options)
    {
        _ = runtime;
        _ = input;
        _ = options;
    }

    public static void AddToReport(Runtime runtime, JsonObject report)
    {
        report["colliders"] = runtime.Physics.ColliderCount;
        report["routines"] = runtime.Routines.Count;
        var pooler = Pooler.InstanceOrNull;
        if (pooler is not null)
        {
            int instances = 0;
            foreach (var pool in pooler.Pools) instances += pool.myPool.Count;
            report["pools"] = pooler.Pools.Count;
            report["pooledObjects"] = instances;
        }
    }
}
