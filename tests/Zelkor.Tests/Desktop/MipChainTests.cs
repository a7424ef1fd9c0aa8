using Zelkor.Desktop.Art;
using Zelkor.Desktop.Rendering;

namespace Zelkor.Tests.Desktop;

/// <summary>
/// The mip levels made on the CPU must be the bytes the GL driver's generator made before (bilinear taps
/// at each texel's centre, rounded across and then down), or every page and font would change a little
/// when drawn small.
/// </summary>
public sealed class MipChainTests
{
    public static TheoryData<int, int, int, byte[], byte[]> Levels => new()
    {
        // 4x2 to 2x1 to 1x1: across then down gives 26 where a plain four-texel average would give 25.
        { 4, 2, 1, [0, 1, 10, 20, 1, 1, 30, 41], [1, 26, 14] },
        // Two channels apart (grey and alpha, as the fonts), each rounded up at the half.
        { 2, 1, 2, [0, 255, 3, 0], [2, 128] },
        // Odd sides: 3 to 1 takes the middle texel; 5 to 2 weighs its neighbours by where the centres fall.
        { 3, 1, 1, [10, 20, 40], [20] },
        { 5, 1, 1, [0, 10, 20, 30, 40], [8, 33, 21] },
        // A side already at 1 stays 1 while the other halves.
        { 1, 4, 1, [0, 100, 7, 9], [50, 8, 29] },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void Each_level_comes_from_the_one_above_rounded_as_the_driver_rounds(int width, int height, int channels, byte[] level0, byte[] below)
    {
        var chain = MipChain.Complete(level0, width, height, channels);
        Assert.Equal(MipChain.Bytes(width, height, channels), chain.Length);
        Assert.Equal(level0, chain[..level0.Length]);
        Assert.Equal(below, chain[level0.Length..]);
    }

    [Theory]
    [InlineData(1, 1, 1, 4)]
    [InlineData(512, 512, 10, 1398100)]
    [InlineData(2048, 256, 12, 2796220)]
    [InlineData(7, 3, 3, 100)]
    public void The_chain_runs_down_to_one_texel(int width, int height, int levels, int bytes)
    {
        Assert.Equal(levels, MipChain.Levels(width, height));
        Assert.Equal(bytes, MipChain.Bytes(width, height, 4));
    }

    [Fact]
    public void A_page_with_room_makes_its_levels_in_place_and_a_shared_page_keeps_its_pixels()
    {
        var pixels = new byte[MipChain.Bytes(2, 2, 4)];
        for (var i = 0; i < 16; i++) pixels[i] = (byte)(i * 10);
        var page = new AtlasPage(2, 2, pixels);
        var kept = page.Share();
        Assert.Same(pixels, page.Chain);
        Assert.Equal(MipChain.Complete(pixels[..16], 2, 2, 4), page.Chain);
        page.Release();
        Assert.Throws<InvalidOperationException>(() => page.Chain);
        Assert.Equal(pixels[..16], kept.Rgba.ToArray());
    }

    [Fact]
    public void A_page_that_fails_to_decode_on_a_worker_still_counts_as_settled_and_the_upload_hears_why()
    {
        var page = AtlasPage.Deferred(2, 2, () => throw new InvalidDataException("atlas-3.lz4 does not hold a 2x2 page."));
        Assert.False(page.IsPrepared);
        page.Prefetch();
        page.Prefetch();
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!page.IsPrepared && DateTime.UtcNow < deadline) Thread.Sleep(5);
        Assert.True(page.IsPrepared);
        Assert.Throws<InvalidDataException>(() => page.Chain);
    }
    [Theory]
    [InlineData(64, 64, 64, 64)]
    [InlineData(64, 64, 64, 16)]
    [InlineData(32, 32, 64, 64)]
    public void Pages_decoded_through_reused_buffers_match_their_own_decodes_and_never_share_a_live_buffer(int w1, int h1, int w2, int h2)
    {
        var buffers = new PageBuffers();
        var random = new Random(7);
        (AtlasPage Page, byte[] Expected) Make(int w, int h)
        {
            var rgba = new byte[w * h * 4];
            random.NextBytes(rgba);
            var packed = AtlasCache.Encode(rgba);
            var expected = MipChain.Complete(AtlasCache.Decode(packed, w, h, "page"), w, h, 4);
            return (AtlasPage.Deferred(w, h, () => AtlasCache.DecodeWithRoom(packed, w, h, "page", buffers), buffers), expected);
        }
        static void Same(byte[] expected, AtlasPage page) => Assert.True(page.Chain.AsSpan(0, expected.Length).SequenceEqual(expected));

        var (a, aBytes) = Make(w1, h1);
        var (b, bBytes) = Make(w1, h1);
        a.Prepare();
        b.Prepare();
        Assert.NotSame(a.Chain, b.Chain);
        Same(aBytes, a);
        Same(bBytes, b);

        var aBuffer = a.Chain;
        a.Release();
        a.Release();
        var (c, cBytes) = Make(w2, h2);
        var (d, dBytes) = Make(w2, h2);
        c.Prepare();
        d.Prepare();
        // The freed buffer goes to the next page it fits, once; the live one is never handed out.
        Assert.Equal(aBuffer.Length >= cBytes.Length ? 1 : 0, new[] { c.Chain, d.Chain }.Count(x => ReferenceEquals(x, aBuffer)));
        Assert.DoesNotContain(b.Chain, new[] { c.Chain, d.Chain });
        Same(bBytes, b);
        Same(cBytes, c);
        Same(dBytes, d);
    }
}
