/*
 * Checks that NumberedTexts composes the right text for any number and keeps those from 0 to 255
 * for reuse. The tests compare object identity as well as content, since equal texts alone would
 * not reveal a second composition.
 */
using Covershot.Game.Shared;

namespace Covershot.Game.Tests.Shared;

public sealed class NumberedTextsTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(255)]
    [InlineData(256)]      // past the cache: made each time, still right
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void A_text_is_the_composed_one_and_a_cached_one_is_made_once(int n)
    {
        // Counts the composer's runs: 255 asked twice gives 1, while 256 or -1 gives 2.
        int made = 0;
        var texts = new NumberedTexts(i => { made++; return "Key" + i; });

        string first = texts.Of(n);
        string again = texts.Of(n);

        Assert.Equal("Key" + n, first);
        Assert.Equal(first, again);
        bool cached = n is >= 0 and < 256;
        Assert.Equal(cached, ReferenceEquals(first, again));
        Assert.Equal(cached ? 1 : 2, made);
    }

    [Fact]
    public void Growing_the_cache_keeps_the_texts_made_before()
    {
        var texts = new NumberedTexts(i => "L" + i);
        string one = texts.Of(1);
        // A number far above the first makes the cache grow.
        texts.Of(200);
        Assert.Same(one, texts.Of(1));
    }
}
