/*
 * Pins the arithmetic that turns device sizes, window sizes and monitor sizes into one another,
 * and the order in which the host chooses a device. Sizes are plain width and height pairs, so no
 * window or display is needed.
 */
using Zelkor.Desktop.Host;
using Zelkor.Engine.Diagnostics;
using Zelkor.Game.Core;

namespace Zelkor.Tests.Desktop;

public sealed class WindowShapeTests
{
    [Theory]
    [InlineData("1080x1920", 1080, 1920)]
    [InlineData(" 1536 X 2048 ", 1536, 2048)]
    public void A_device_size_reads_as_width_by_height(string text, int w, int h)
    {
        Assert.True(WindowShape.TryParse(text, out var size, out _));
        Assert.Equal((w, h), size);
    }

    /// <summary>
    /// In turn: no height, an empty height, a negative width, a third part, too small, too large.
    /// </summary>
    [Theory]
    [InlineData("1080")]
    [InlineData("1080x")]
    [InlineData("-1080x1920")]
    [InlineData("1080x1920x3")]
    [InlineData("10x20")]
    [InlineData("1080x99999")]
    public void A_size_that_is_no_device_says_so(string text)
    {
        Assert.False(WindowShape.TryParse(text, out _, out var problem));
        Assert.Contains(text.Trim(), problem, StringComparison.Ordinal);
        // The same text given as a command-line option must fail too, with the option's name in
        // front.
        var e = Assert.Throws<HostOptionsException>(() => HostOptions.Parse(["--size", text]));
        Assert.StartsWith("--size: ", e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The width stays 1080 and the height is 1080 * wh / ww, held between 1440 and 2400. For
    /// example 400x1000 gives 2700, cut to 2400, and 960x960 gives 1080, raised to 1440. A 0x0
    /// window has no ratio and gets 2160.
    /// </summary>
    [Theory]
    [InlineData(480, 960, 1080, 2160)]     // the design phone
    [InlineData(540, 960, 1080, 1920)]     // 9 : 16
    [InlineData(720, 960, 1080, 1440)]     // 3 : 4, the widest known shape
    [InlineData(960, 960, 1080, 1440)]     // square: kept at 3 : 4, bars at the sides
    [InlineData(400, 1000, 1080, 2400)]    // taller than 9 : 20: kept at 9 : 20, bars above and below
    [InlineData(0, 0, 1080, 2160)]         // a window with no size yet
    public void A_resized_window_gives_the_device_width_at_the_window_shape_within_the_known_shapes(int ww, int wh, int sw, int sh) =>
        Assert.Equal((sw, sh), WindowShape.ScreenForWindow(1080, ww, wh));

    [Fact]
    public void A_device_opens_at_its_shape_at_most_960_tall_and_within_the_monitor()
    {
        // A monitor of 0x0 sets no limit. At 960 tall, 1080x2340 becomes 1080 * 960 / 2340 = 443
        // wide; on the 800-tall monitor below the height drops to 752, and the width follows to
        // 347.
        Assert.Equal((480, 960), WindowShape.WindowFor((1080, 2160), 0, 0));
        Assert.Equal((443, 960), WindowShape.WindowFor((1080, 2340), 1280, 1024));
        Assert.Equal((540, 960), WindowShape.WindowFor((1080, 1920), 1920, 1080));
        // A small monitor: the whole window stays on it.
        Assert.Equal((347, 752), WindowShape.WindowFor((1080, 2340), 1280, 800));
        // A device beyond the known shapes plays the nearest one inside a window of its own shape.
        Assert.Equal((1080, 2400), WindowShape.ScreenFor((1080, 2520)));
        // Exactly 3 : 4, so it is within the limits and keeps its own width instead of being
        // scaled to 1080.
        Assert.Equal((1536, 2048), WindowShape.ScreenFor((1536, 2048)));
    }

    [Fact]
    public void The_flag_wins_over_the_setting_and_a_bad_setting_is_named()
    {
        var sink = new MemoryLogSink();
        var settings = GameSettings.FromJson("""{ "window": { "size": "1080x1920" } }""", _ => null);
        // The order is flag, then setting, then the device kind passed as third argument, then
        // 1080x2160. An unreadable setting does not throw: it is logged by name and the choice
        // moves on, here to the tablet's 1536x2048.
        Assert.Equal((1536, 2048), DesktopHost.ChooseDevice(new HostOptions { Size = (1536, 2048) }, settings, null, new Log(sink)));
        Assert.Equal((1080, 1920), DesktopHost.ChooseDevice(new HostOptions(), settings, "tablet", new Log(sink)));
        var bad = GameSettings.FromJson("""{ "window": { "size": "big" } }""", _ => null);
        Assert.Equal((1536, 2048), DesktopHost.ChooseDevice(new HostOptions(), bad, "tablet", new Log(sink)));
        Assert.True(sink.Contains("window.size"));
        Assert.Equal((1080, 2160), DesktopHost.ChooseDevice(new HostOptions(), GameSettings.FromJson("{}", _ => null), null, new Log(sink)));
    }
}
