/*
 * Checks that TextCache composes formatted text correctly, hands back the stored string without
 * allocating, and stays within its capacity.
 */
using Ringout.Engine.UI;

namespace Ringout.Engine.Tests.UI;

public class TextCacheTests
{
    [Fact]
    public void AComposedTextShownAgain_IsTheSameStringAndAllocatesNothing()
    {
        var cache = new TextCache();
        const string format = "<size=135%>{0}</size> {1}/{2}";
        var first = cache.Format(format, "<sprite=3>", 40, 150);
        // A second text in between shows that more than the latest one is remembered.
        cache.Format(format, "<sprite=3>", 41, 150);

        // The counter belongs to this thread, so tests running in parallel cannot disturb it.
        // Boxing 40 or 150 would already break the zero.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var again = cache.Format(format, "<sprite=3>", 40, 150);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal("<size=135%><sprite=3></size> 40/150", first);
        Assert.Same(first, again);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void AFullCache_StartsOverAndStillGivesTheRightText()
    {
        var cache = new TextCache(capacity: 4);
        // Ten different texts overflow four places, and each result is checked as it is made.
        for (int i = 0; i < 10; i++) Assert.Equal(i + "/9", cache.Format("{0}/{1}", i, 9));

        Assert.InRange(cache.Count, 1, 4);
    }

    [Fact]
    public void ATextLongerThanTheBuffer_IsStillComposed()
    {
        var cache = new TextCache();
        var longText = new string('x', 400);

        Assert.Equal(longText + "-1", cache.Format("{0}-{1}", longText, 1));
    }
}
