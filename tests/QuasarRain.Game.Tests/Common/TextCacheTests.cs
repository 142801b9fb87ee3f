/*
 * Checks that TextCache returns one shared string for equal characters until it holds its limit of
 * two, and a new string for further texts.
 */
using QuasarRain.Common;

namespace QuasarRain.Game.Tests.Common;

public class TextCacheTests
{
    [Fact]
    public void A_text_seen_before_comes_back_as_the_same_string_and_the_bound_holds()
    {
        var cache = new TextCache(2);
        Span<char> buffer = stackalloc char[8];
        "12.3K".CopyTo(buffer);
        var first = cache.Get(buffer[..5]);
        Assert.Equal("12.3K", first);
        Assert.Same(first, cache.Get("12.3K".AsSpan()));

        // Takes the second and last place, so "b" is past the bound.
        cache.Get("a".AsSpan());
        var over = cache.Get("b".AsSpan());
        // Past the bound a text is still right, only no longer kept.
        Assert.Equal("b", over);
        Assert.Equal(2, cache.Count);
        Assert.NotSame(over, cache.Get("b".AsSpan()));
    }
}
