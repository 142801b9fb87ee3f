using QuasarRain.Common;
using QuasarRain.Engine;

namespace QuasarRain.Game.Tests.Common;

/// <summary>
/// The pooler against a plain list that hands out instances the simple way: scan from the front,
/// dropping destroyed instances, take the first switched-off one, else grow below the maximum, else take
/// over the front one; the choice moves to the end. Both must agree on every choice and on the order.
/// </summary>
public class PoolPolicyTests
{
    private sealed class Instance
    {
        public bool Active = true;
        public bool Destroyed;
    }

    /// <summary>The reference: a list of instance numbers and the state of each.</summary>
    private sealed class ListModel(int minSize, int maxSize)
    {
        public readonly List<int> Order = new();
        public readonly List<Instance> All = new();

        public void Build()
        {
            for (int i = 0; i < minSize; i++)
            {
                Order.Add(All.Count);
                All.Add(new Instance { Active = false });
            }
        }

        public int Spawn()
        {
            int chosen = -1;
            for (int i = 0; i < Order.Count; i++)
            {
                var candidate = All[Order[i]];
                if (candidate.Destroyed)
                {
                    Order.RemoveAt(i--);
                    continue;
                }
                if (!candidate.Active)
                {
                    chosen = Order[i];
                    Order.RemoveAt(i);
                    break;
                }
            }
            if (chosen < 0)
            {
                if (Order.Count < maxSize || Order.Count == 0)
                {
                    chosen = All.Count;
                    All.Add(new Instance());
                }
                else
                {
                    chosen = Order[0];
                    Order.RemoveAt(0);
                }
            }
            All[chosen].Active = true;
            Order.Add(chosen);
            return chosen;
        }
    }

    public static TheoryData<int, int, int> Scripts()
    {
        var data = new TheoryData<int, int, int>();
        (int Min, int Max)[] sizes = [(0, 1), (0, 0), (2, 3), (4, 4), (1, 50), (5, 2), (8, 12)];
        foreach (var (min, max) in sizes)
            for (int seed = 1; seed <= 4; seed++) data.Add(min, max, seed);
        return data;
    }

    [Theory]
    [MemberData(nameof(Scripts))]
    public void Every_choice_and_the_order_match_the_list_scan(int minSize, int maxSize, int seed)
    {
        using var f = new PoolFixture(new Pool("Shot", PoolFixture.Shot, minSize, maxSize));
        var pool = f.Pooler.GetPool("Shot")!;
        var model = new ListModel(minSize, maxSize);
        model.Build();
        // The real instances by number: the build's in order, then each new one as it is handed out.
        var real = new List<SceneObject>();
        foreach (var o in pool.MyPool) real.Add(o);
        var random = new Random(seed);

        for (int step = 0; step < 400; step++)
        {
            int roll = random.Next(100);
            string what;
            if (roll < 55 || model.All.Count == 0)
            {
                int expected = model.Spawn();
                var o = f.Pooler.SpawnFromPool("Shot")!;
                if (expected == real.Count) real.Add(o);
                what = $"spawn (expected #{expected})";
                Assert.True(ReferenceEquals(real[expected], o), $"step {step}: {what} handed out #{real.IndexOf(o)}");
            }
            else
            {
                int k = random.Next(model.All.Count);
                var target = model.All[k];
                if (roll < 85)
                {
                    what = $"switch #{k} off";
                    if (!target.Destroyed) target.Active = false;
                    real[k].SetActive(false);
                }
                else if (roll < 93)
                {
                    what = $"switch #{k} on by hand";
                    if (!target.Destroyed) target.Active = true;
                    real[k].SetActive(true);
                }
                else if (roll < 97)
                {
                    what = $"destroy #{k}";
                    target.Destroyed = true;
                    real[k].DestroyImmediate();
                }
                else
                {
                    what = $"destroy #{k} at the end of the frame";
                    target.Destroyed = true;
                    real[k].Destroy();
                    f.Host.Step();
                }
            }
            var order = new List<int>();
            foreach (var o in pool.MyPool) order.Add(real.IndexOf(o));
            Assert.True(model.Order.SequenceEqual(order),
                $"step {step} ({what}): expected [{string.Join(",", model.Order)}], got [{string.Join(",", order)}]");
            Assert.Equal(model.Order.Count, pool.MyPool.Count);
            for (int i = 0; i < pool.MyPool.Count; i++) Assert.Same(real[model.Order[i]], pool.MyPool[i]);
        }
    }

    [Fact]
    public void An_instance_switched_on_by_hand_and_off_again_keeps_its_place()
    {
        using var f = new PoolFixture(new Pool("Shot", PoolFixture.Shot, 3, 3));
        var pool = f.Pooler.GetPool("Shot")!;
        var (a, b, c) = (pool.MyPool[0], pool.MyPool[1], pool.MyPool[2]);

        // On and off again with no spawn between: still the first from the front.
        a.SetActive(true);
        a.SetActive(false);
        Assert.Same(a, f.Pooler.SpawnFromPool("Shot"));
        Assert.Equal(new[] { b, c, a }, pool.MyPool);

        // On by hand while a spawn passes it over, then off: it is found again, before the one behind it.
        a.SetActive(false);
        b.SetActive(true);
        Assert.Same(c, f.Pooler.SpawnFromPool("Shot"));
        b.SetActive(false);
        Assert.Same(b, f.Pooler.SpawnFromPool("Shot"));
        Assert.Same(a, f.Pooler.SpawnFromPool("Shot"));
        Assert.Equal(new[] { c, b, a }, pool.MyPool);
    }

    /// <summary>Switches its own object off as it is switched on, while asked to.</summary>
    private sealed class SwitchesOffOnActivate : Behaviour
    {
        public bool Armed;

        protected override void OnActivate()
        {
            if (Armed) SceneObject.SetActive(false);
        }
    }

    [Fact]
    public void An_instance_that_switches_itself_off_as_it_is_handed_out_is_free_again()
    {
        var template = new Template("Shy", () =>
        {
            var o = new SceneObject("Shy");
            o.AddComponent<SwitchesOffOnActivate>();
            return o;
        });
        using var f = new PoolFixture(new Pool("Shy", template, 1, 2));
        var pool = f.Pooler.GetPool("Shy")!;
        var a = pool.MyPool[0];
        a.GetComponent<SwitchesOffOnActivate>()!.Armed = true;
        Assert.Same(a, f.Pooler.SpawnFromPool("Shy"));
        Assert.False(a.ActiveSelf);

        // Still the first switched-off instance: handed out again rather than a second one built.
        a.GetComponent<SwitchesOffOnActivate>()!.Armed = false;
        Assert.Same(a, f.Pooler.SpawnFromPool("Shy"));
        Assert.Same(a, Assert.Single(pool.MyPool));
    }

    [Fact]
    public void A_walk_of_the_pool_that_spawns_from_it_throws_as_a_list_does()
    {
        using var f = new PoolFixture(new Pool("Shot", PoolFixture.Shot, 2, 4));
        var pool = f.Pooler.GetPool("Shot")!;
        Assert.Throws<InvalidOperationException>(() =>
        {
            foreach (var o in pool.MyPool) f.Pooler.SpawnFromPool("Shot");
        });
    }
}
