using System.IO.Compression;
using BenchmarkDotNet.Attributes;
using StbImageSharp;
using StbImageWriteSharp;
using Zelkor.Desktop.Art;
using Zelkor.Engine.Resources;
using Zelkor.Game.Core;

namespace Zelkor.Bench;

/// <summary>
/// Ways to keep an atlas page in the art cache, on the game's own art (every declared sprite painted
/// and packed on one 4096-wide page, as the whole atlas was before it was split): decoding it back to
/// RGBA (what a start waits for) and encoding it (done once, on a worker). The cache's own form (raw
/// pixels in one LZ4 block) is the baseline; PNG through StbImageSharp and raw pixels through zlib are
/// the alternatives. The sizes on disk are printed in the setup.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
[MedianColumn]
public class AtlasCodecBenchmarks
{
    private AtlasPage _page = null!;
    private byte[] _pixels = [];
    private byte[] _stbPng = [];
    private byte[] _lz4 = [];
    private byte[] _deflate = [];

    [GlobalSetup]
    public void Setup()
    {
        var catalog = new SpriteCatalog();
        SpriteNames.Declare(catalog);
        var painted = catalog.All.AsParallel().Select(s => ArtSource.Paint(s, glyphs: null)).Where(p => p is not null).Select(p => p!).ToList();
        _page = AtlasLayout.Pack(painted, maxPageSize: 4096).Pages.OrderByDescending(p => p.Rgba.Length).First();
        _pixels = _page.Rgba.ToArray();
        _stbPng = EncodeStb();
        _lz4 = EncodeLz4();
        _deflate = EncodeDeflate();
        Console.WriteLine($"Page {_page.Width}x{_page.Height} ({_page.Rgba.Length} bytes): stb PNG {_stbPng.Length}, LZ4 {_lz4.Length}, deflate {_deflate.Length} bytes");
    }

    [Benchmark]
    public byte[] DecodeStb() => ImageResult.FromMemory(_stbPng, StbImageSharp.ColorComponents.RedGreenBlueAlpha).Data;

    [Benchmark(Baseline = true)]
    public byte[] DecodeLz4() => AtlasCache.Decode(_lz4, _page.Width, _page.Height, "page");

    [Benchmark]
    public byte[] DecodeDeflate()
    {
        var rgba = new byte[_page.Rgba.Length];
        using var z = new ZLibStream(new MemoryStream(_deflate), CompressionMode.Decompress);
        z.ReadExactly(rgba);
        return rgba;
    }

    [Benchmark]
    public byte[] EncodeStb()
    {
        using var png = new MemoryStream();
        new ImageWriter().WritePng(_pixels, _page.Width, _page.Height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, png);
        return png.ToArray();
    }

    [Benchmark]
    public byte[] EncodeLz4() => AtlasCache.Encode(_page.Rgba);

    [Benchmark]
    public byte[] EncodeDeflate()
    {
        using var data = new MemoryStream();
        using (var z = new ZLibStream(data, CompressionLevel.Fastest, leaveOpen: true)) z.Write(_page.Rgba);
        return data.ToArray();
    }
}
