/*
 * Checks that the seeded generator repeats its sequence for a given seed, and that integer and
 * float ranges keep to their ends.
 */
using QuasarRain.Engine;

namespace QuasarRain.Engine.Tests.Core;

public class RngTests
{
    [Fact]
    public void SameSeedGivesSameSequence()
    {
        var a = new Rng(42);
        var b = new Rng(42);
        for (int i = 0; i < 100; i++) Assert.Equal(a.NextUInt(), b.NextUInt());
    }

    [Fact]
    public void IntegerDrawsExcludeTheUpperEndAndFloatDrawsStayInside()
    {
        var r = new Rng(7);
        var seen = new HashSet<int>();
        for (int i = 0; i < 10_000; i++)
        {
            int n = r.Range(0, 3);
            Assert.InRange(n, 0, 2);
            seen.Add(n);
            Assert.InRange(r.Range(-1f, 1f), -1f, 1f);
        }
        Assert.Equal(3, seen.Count);
        // An empty range gives back its lower end instead of failing.
        Assert.Equal(5, r.Range(5, 5));
    }
}
