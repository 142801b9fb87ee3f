using System.Numerics;
using System.Text.Json.Nodes;
using QuasarRain.Engine;

namespace QuasarRain.Desktop;

/// <summary>
/// Connects the game to a runtime: registers its scene and adds its figures to reports.
/// Until the game scene lands this installs a small scene that exercises the loop.
/// </summary>
public static class GameInstaller
{
    public static void Install(Runtime runtime) => runtime.RegisterScene(0, LoopDemo.Build);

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
    }
}

/// <summary>A little scene of orbiting objects with routines and contacts, proving the loop.</summary>
internal static class LoopDemo
{
    public static void Build(Runtime runtime)
    {
        for (int i = 0; i < 64; i++)
        {
            var o = new SceneObject($"Orbiter{i}");
            o.Transform.LocalPosition = new Vector2(runtime.Random.Range(-2.5f, 2.5f), runtime.Random.Range(-4.5f, 4.5f));
            o.AddComponent(new CircleCollider { Radius = 0.2f });
            o.AddComponent<Orbiter>();
            runtime.Scene.Add(o);
        }
    }

    private sealed class Orbiter : Behaviour
    {
        private static readonly WaitForSeconds Pause = new(0.5f);
        private Vector2 _velocity;
        public int Contacts;

        protected override void OnCreate()
        {
            _velocity = new Vector2(GameRandom.Range(-1f, 1f), GameRandom.Range(-1f, 1f));
            StartRoutine(Turn());
        }

        protected override void OnFrame()
        {
            var p = Transform.LocalPosition + _velocity * Time.DeltaTime;
            if (MathF.Abs(p.X) > 2.8f) _velocity.X = -_velocity.X;
            if (MathF.Abs(p.Y) > 5f) _velocity.Y = -_velocity.Y;
            Transform.LocalPosition = p;
        }

        protected override void OnTriggerEnter(Collider other) => Contacts++;

        private System.Collections.IEnumerator Turn()
        {
            while (true)
            {
                yield return Pause;
                _velocity = new Vector2(-_velocity.Y, _velocity.X);
            }
        }
    }
}
