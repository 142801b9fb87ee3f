/*
 * Plays a small random scene twice from the same seed and scripted key presses and compares the
 * end states as text, then checks that another seed ends differently. Twenty Wanderers draw random
 * numbers for their drift and their shots and count the contacts they enter, so a change in update
 * order, timers, physics or input can show up in the text. Run builds its own runtime each time,
 * and a random draw not fed by its seed would make equal runs differ.
 */
using System.Numerics;
using QuasarRain.Engine;

namespace QuasarRain.Engine.Tests.Hosting;

public class ReproducibilityTests
{
    /// <summary>Drifts at random, steers toward the held key and spawns shots on a random timer.</summary>
    private sealed class Wanderer : Behaviour
    {
        private static readonly WaitForSeconds Beat = new(0.25f);
        public int Shots;
        public int Touches;

        protected override void OnCreate() => StartRoutine(Fire());

        protected override void OnFrame()
        {
            var input = Runtime.Current.Input;
            // Both draws lie between -1 and 1; with the key held, X lies between 1 and 3 and the
            // drift goes right.
            var push = new Vector2(GameRandom.Range(-1f, 1f), GameRandom.Range(-1f, 1f));
            if (input.IsDown(Key.Right)) push.X += 2f;
            Transform.LocalPosition += push * Time.DeltaTime;
        }

        protected override void OnTriggerEnter(Collider other) => Touches++;

        private System.Collections.IEnumerator Fire()
        {
            while (true)
            {
                yield return Beat;
                // Draws 0, 1 or 2 and fires on 0, so on about one beat in three.
                if (GameRandom.Range(0, 3) != 0) continue;
                Shots++;
                var shot = new SceneObject("Shot");
                shot.Transform.LocalPosition = Transform.LocalPosition;
                shot.AddComponent(new CircleCollider { Radius = 0.1f });
                Runtime.Current.Scene.Add(shot);
            }
        }
    }

    private static string Run(ulong seed)
    {
        using var rt = new Runtime(seed).MakeCurrent();
        using var guard = new RuntimeGuard(rt);
        rt.Log.Echo = false;
        var script = new ScriptedInput()
            .At(30, i => i.SetKey(Key.Right, true))
            .At(90, i => i.SetKey(Key.Right, false));
        rt.InputSource = script;
        var wanderers = new List<Wanderer>();
        for (int i = 0; i < 20; i++)
        {
            var o = new SceneObject("W" + i);
            o.Transform.LocalPosition = new Vector2(rt.Random.Range(-2f, 2f), rt.Random.Range(-4f, 4f));
            o.AddComponent(new CircleCollider { Radius = 0.3f });
            wanderers.Add(o.AddComponent<Wanderer>());
            rt.Scene.Add(o);
        }
        new HeadlessHost(rt).Run(600);
        var state = new System.Text.StringBuilder();
        // The R format writes each float so that it reads back as the same value, which makes even
        // a difference in the last bit count. The invariant culture keeps decimal commas out of
        // the text.
        foreach (var w in wanderers)
            state.Append(System.FormattableString.Invariant($"{w.Transform.LocalPosition.X:R},{w.Transform.LocalPosition.Y:R},{w.Shots},{w.Touches};"));
        state.Append(rt.Scene.Roots.Count).Append(';').Append(rt.Physics.ContactCount);
        return state.ToString();
    }

    [Fact]
    public void TheSameSeedAndScriptGiveTheSameRunAndAnotherSeedDoesNot()
    {
        string first = Run(42);
        Assert.Equal(first, Run(42));
        Assert.NotEqual(first, Run(43));
    }
}
