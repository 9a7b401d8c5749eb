/*
 * Checks that TextCache gives back one stored string for equal characters, whether they come from
 * a span or a StringBuilder, that a text can be kept under a key of its own, and that going over
 * the capacity empties the cache.
 */
using System.Text;
using Ringout.Engine.UI.Text;

namespace Ringout.Engine.Tests.Text;

public class TextCacheTests
{
    [Fact]
    public void TheSameCharacters_GiveTheStringMadeTheFirstTime_FromASpanOrABuilder()
    {
        var cache = new TextCache();
        var first = cache.Of("KILL!\nBob".AsSpan());
        var built = new StringBuilder().Append("KILL!").Append('\n').Append("Bob");

        Assert.Same(first, cache.Of(built));
        Assert.Same(first, cache.Of(new string("KILL!\nBob".ToCharArray()).AsSpan()));
        Assert.NotSame(first, cache.Of("KILL!\nBo".AsSpan()));
        Assert.Equal("KILL!\nBo", cache.Of("KILL!\nBo".AsSpan()));
    }

    [Fact]
    public void AKeyStandsForTheTextKeptUnderIt()
    {
        var cache = new TextCache();
        Assert.False(cache.TryGet("3|Ann".AsSpan(), out _));
        var text = cache.Add("3|Ann".AsSpan(), "3 HIT COMBO! Ann");

        Assert.True(cache.TryGet("3|Ann".AsSpan(), out var again));
        Assert.Same(text, again);
        Assert.False(cache.TryGet("3 HIT COMBO! Ann".AsSpan(), out _));
    }

    [Fact]
    public void AFullCache_StartsOver()
    {
        var cache = new TextCache(capacity: 2);
        var a = cache.Of("a".AsSpan());
        cache.Of("b".AsSpan());
        // The third text is over the capacity of 2, so the cache is emptied first and then holds
        // only "c". Asking for "a" again has to make a new string.
        cache.Of("c".AsSpan());

        Assert.Equal(1, cache.Count);
        Assert.NotSame(a, cache.Of(new string('a', 1).AsSpan()));
    }
}
