using System.Numerics;
using QuasarRain.Engine;
using QuasarRain.Engine.Bullets;

namespace QuasarRain.Engine.Tests.Bullets;

public sealed class BulletAllocationTests
{
    [Fact]
    public void Steady_stepping_spawning_colliding_querying_and_drawing_allocate_nothing_after_a_warm_up()
    {
        var f = new BulletField(4_000, new Vector2(-3, -5.5f), new Vector2(3, 5.5f));
        var sprite = new Sprite("b", 0, new PixelRect(0, 0, 4, 4));
        for (byte k = 0; k < 4; k++) f.SetSprite(k, sprite);
        var rng = new Rng(5);
        var targets = new BulletTarget[300];
        var contacts = new BulletContact[4_096];
        var found = new BulletHandle[256];
        var list = new DrawList();
        var pairs = new BulletContactPairs(4_096);

        void Frame()
        {
            // Top up to 3,000 from "emitters" with every kind of motion, then the whole frame's work.
            while (f.Count < 3_000)
            {
                var s = new BulletSpawn
                {
                    Position = new Vector2(rng.Range(-2.5f, 2.5f), 5f),
                    Direction = new Vector2(rng.Range(-1f, 1f), -1f),
                    Speed = rng.Range(1f, 4f),
                    Kind = (byte)rng.Range(0, 4),
                    Static = rng.Chance(0.05f),
                    TurnRateDegrees = rng.Chance(0.1f) ? 120f : 0f,
                    Acceleration = rng.Chance(0.1f) ? 3f : 0f,
                    SpeedLimit = 6f,
                    SplitIn = rng.Chance(0.05f) ? 0.5f : -1f,
                    SplitCount = 3,
                };
                f.Spawn(s);
            }
            f.Step(1f / 60f, new Vector2(0, -4));
            foreach (var e in f.Events) f.Release(e.Bullet);
            for (int t = 0; t < targets.Length; t++)
                targets[t] = new BulletTarget(new Vector2(rng.Range(-2.8f, 2.8f), rng.Range(-5f, 5f)), 0.05f, t);
            int n = f.Collide(targets, contacts);
            pairs.Update(contacts.AsSpan(0, n), targets);
            for (int i = 0; i < n; i++) f.Release(contacts[i].Bullet);
            f.OverlapCircle(Vector2.Zero, 1f, found);
            f.OverlapBox(new Vector2(0, 2), new Vector2(1, 0.5f), found);
            for (int i = f.Count - 1; i >= 0; i--)
                if (f.Live[i].Age > 4f) f.Release(f.HandleAt(i));
            list.Clear();
            f.Draw(list);
        }

        // The warm-up sizes the draw list and runs every path once (the JIT and static caches allocate).
        for (int i = 0; i < 120; i++) Frame();
        long Window()
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 300; i++) Frame();
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // A loop the JIT recompiles on this thread while it runs can charge a one-off cost to the first
        // window when the machine is busy; a steady cost shows in the second window too.
        long first = Window();
        Assert.Equal(0, first == 0 ? 0 : Window());
    }
}
