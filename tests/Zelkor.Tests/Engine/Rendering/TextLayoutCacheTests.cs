/*
 * Checks that cached text blocks equal a fresh layout, are shared for equal requests and are
 * dropped once nobody asks for them. Get returns the block for a text, size and width, and
 * EndFrame marks the passing of frames by which unused blocks age.
 */
using Zelkor.Engine.Rendering;

namespace Zelkor.Tests.Engine.Rendering;

public sealed class TextLayoutCacheTests
{
    private static readonly FixedTextMeasurer Measurer = new();

    [Theory]
    [InlineData("Collect", 0f)]
    [InlineData("two\nlines", 0f)]
    [InlineData("a long line that wraps at the last space that fits", 6f)]
    [InlineData("unbreakableword next", 2f)]
    [InlineData("ends with a break\n", 0f)]
    [InlineData("", 0f)]
    public void BlocksMatchTheLayoutAndAreKeptPerTextSizeAndWidth(string text, float widthInEms)
    {
        var cache = new TextLayoutCache(Measurer);
        var width = widthInEms * 20f;
        var block = cache.Get(text, 20f, width);

        Assert.Equal(TextLayout.Lines(Measurer, text, 20f, width), block.Lines);
        Assert.Equal(block.Lines.Select(l => Measurer.LineWidth(l, 20f)), block.Widths);
        // The copied string has the same characters, so the block must be found by content and not
        // by reference. A changed size or width must give another block.
        Assert.Same(block, cache.Get(new string(text.ToCharArray()), 20f, width));
        Assert.NotSame(block, cache.Get(text, 21f, width));
        Assert.NotSame(block, cache.Get(text, 20f, width + 1f));
    }

    [Fact]
    public void TheDrawnFormIsLaidOutAndUnusedBlocksAreDropped()
    {
        var cache = new TextLayoutCache(Measurer, t => t.ToUpperInvariant());
        var kept = cache.Get("coins", 10f, 0f);
        Assert.Equal(["COINS"], kept.Lines);
        cache.Get("gone", 10f, 0f);

        // Asking for "coins" in each frame keeps its block, while "gone" is never asked for again.
        // Three times KeepFrames leaves ample time for it to be dropped, so one block remains.
        for (var frame = 0; frame < 3 * TextLayoutCache.KeepFrames; frame++)
        {
            Assert.Same(kept, cache.Get("coins", 10f, 0f));
            cache.EndFrame();
        }
        Assert.Equal(1, cache.Count);
    }
}
