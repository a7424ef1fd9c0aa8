/*
 * Tests decisions the desktop host takes around its start without opening a window: reading flags,
 * applying the forced-offline setting, finding a display and fitting the canvas into the window.
 * Environment variables are passed in as lookup functions, so the machine's own values do not sway
 * the results.
 */
using System.Numerics;
using Zelkor.Desktop.Host;
using Zelkor.Engine.App;
using Zelkor.Engine.Diagnostics;
using Zelkor.Engine.Prefs;
using Zelkor.Engine.Time;
using Zelkor.Engine.Web;
using Zelkor.Game.Core;

namespace Zelkor.Tests.Desktop;

public sealed class HostOptionsTests
{
    [Fact]
    public void Flags_are_read_in_both_spellings()
    {
        // A value may follow as the next argument or after an equals sign. Relative paths come
        // back as full ones, resolved against the current folder.
        var o = HostOptions.Parse(["--frames", "300", "--screenshot=out/shot.png", "--data-dir", "saves", "--scene=showcase"]);
        Assert.Equal(300, o.Frames);
        Assert.Equal(Path.GetFullPath("out/shot.png"), o.ScreenshotPath);
        Assert.Equal(Path.GetFullPath("saves"), o.DataDir);
        Assert.Equal("showcase", o.Scene);
        Assert.Null(HostOptions.Parse([]).Frames);
    }

    /// <summary>
    /// The environment variable wins over the file in both directions: "yes" turns the setting on,
    /// "false" turns off a true in the file, and an unset variable leaves the file's value.
    /// </summary>
    [Theory]
    [InlineData("""{ "network": { "forceOffline": true } }""", null, true)]
    [InlineData("{}", "yes", true)]
    [InlineData("""{ "network": { "forceOffline": true } }""", "false", false)]
    [InlineData("{}", null, false)]
    public void The_forced_offline_setting_cuts_the_network(string file, string? environment, bool offline)
    {
        var settings = GameSettings.FromJson(file, name => name == "ZELKOR_NETWORK_FORCE_OFFLINE" ? environment : null);
        var clock = new ManualClock();
        var logSink = new MemoryLogSink();
        // The probe reports a working network, so NotReachable can come only from the setting.
        var app = new AppServices(clock, new InMemoryPreferenceStore(), new Log(logSink),
            new AppOptions { ReachabilityProbe = () => NetworkReachability.ReachableViaLocalAreaNetwork });
        using var web = new WebService(clock, new Log(logSink));

        DesktopHost.ApplyNetworkSetting(settings, app, web, new Log(logSink));

        Assert.Equal(offline ? NetworkReachability.NotReachable : NetworkReachability.ReachableViaLocalAreaNetwork, app.Reachability);
        Assert.Equal(offline, web.ForceOffline);
        Assert.Equal(offline, logSink.Contains("network.forceOffline is set"));
    }

    /// <summary>
    /// "-5" is refused as not a whole number, while "0" parses and then fails the lower limit. A
    /// null value stands for a flag that ends the command line.
    /// </summary>
    [Theory]
    [InlineData("--frames", "0", "at least 1")]
    [InlineData("--frames", "ten", "whole number")]
    [InlineData("--frames", "-5", "whole number")]
    [InlineData("--screenshot", "shot.jpg", "PNG")]
    [InlineData("--colour", "red", "Unknown argument")]
    [InlineData("--scene", null, "needs a value")]
    public void Bad_flags_say_what_is_wrong(string flag, string? value, string message)
    {
        string[] args = value is null ? [flag] : [flag, value];
        var e = Assert.Throws<HostOptionsException>(() => HostOptions.Parse(args));
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_display_is_needed_on_linux_and_named_by_either_variable()
    {
        if (!OperatingSystem.IsLinux()) return;
        Assert.False(DisplayCheck.HasDisplay(_ => null));
        // A blank variable counts as unset.
        Assert.False(DisplayCheck.HasDisplay(_ => " "));
        Assert.True(DisplayCheck.HasDisplay(v => v == "DISPLAY" ? ":0" : null));
        Assert.True(DisplayCheck.HasDisplay(v => v == "WAYLAND_DISPLAY" ? "wayland-0" : null));
    }

    /// <summary>
    /// The smaller of the two scales wins and the spare room is halved. For 1000 by 960 they are
    /// 1000/1080 = 0.926 and 960/2160 = 0.444, so the canvas is 480 wide and each side bar is (1000
    /// - 480) / 2 = 260.
    /// </summary>
    [Theory]
    [InlineData(480, 960, 0.4444f, 0, 0)]
    [InlineData(1000, 960, 0.4444f, 260, 0)]
    [InlineData(480, 1200, 0.4444f, 0, 120)]
    [InlineData(1080, 2160, 1f, 0, 0)]
    public void The_canvas_fits_the_window_centred(int windowW, int windowH, float scale, float offsetX, float offsetY)
    {
        var box = Letterbox.Fit(windowW, windowH, 1080, 2160);
        Assert.Equal(scale, box.Scale, 3);
        Assert.Equal(offsetX, box.OffsetX);
        Assert.Equal(offsetY, box.OffsetY);
        // The mouse maps back through the same transform: the window's centre is the canvas centre,
        // and the bars lie outside the canvas.
        var centre = box.WindowToCanvas(new Vector2(windowW / 2f, windowH / 2f));
        Assert.Equal(540f, centre.X, 0);
        Assert.Equal(1080f, centre.Y, 0);
        var back = box.WindowToCanvas(box.CanvasToWindow(new Vector2(100, 200)));
        Assert.True(Vector2.Distance(back, new Vector2(100, 200)) < 0.01f, $"{back}");
        // The middle of the left bar, x = 130 in the 1000-wide case, maps to (130 - 260) / 0.4444
        // = -292.5, left of the canvas.
        if (offsetX > 0) Assert.False(box.ContainsCanvasPoint(box.WindowToCanvas(new Vector2(offsetX / 2, windowH / 2f))));
    }
}
