using System.Globalization;

namespace Zelkor.Desktop.Host;

/// <summary>The host's command line: flags for automation and for trying other scenes.</summary>
internal sealed record HostOptions
{
    public const string Usage =
        "usage: Zelkor.Desktop [--frames N] [--screenshot PATH.png] [--data-dir DIR] [--scene NAME] [--notification PAIRS] [--size WxH]\n" +
        "  --frames N         run N frames, then quit through the normal quit path\n" +
        "  --screenshot PATH  write a PNG of the last frame (of the window) to PATH\n" +
        "  --data-dir DIR     keep saves in DIR instead of the user's data folder\n" +
        "  --scene NAME       start the registered scene NAME instead of the first one\n" +
        "  --notification PAIRS  the game was opened from a reminder with these extras (type=...&rewardId=...)\n" +
        "  --size WxH         play on a device of W x H pixels (e.g. 1080x1920, 1536x2048): the window takes its shape";

    /// <summary>Frames to run before quitting; null runs until the window closes.</summary>
    public int? Frames { get; init; }
    /// <summary>Full path of the PNG written from the last frame.</summary>
    public string? ScreenshotPath { get; init; }
    /// <summary>Full path of the save folder, when given.</summary>
    public string? DataDir { get; init; }
    public string? Scene { get; init; }
    /// <summary>The extras of the notification the game was opened from, as URL-escaped pairs.</summary>
    public string? Notification { get; init; }
    public bool ShowHelp { get; init; }
    /// <summary>The device's pixel size the window takes the shape of, when given.</summary>
    public (int Width, int Height)? Size { get; init; }

    /// <summary>Reads the flags (<c>--flag value</c> or <c>--flag=value</c>); a bad flag throws with a message for the user.</summary>
    public static HostOptions Parse(IReadOnlyList<string> args)
    {
        var options = new HostOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? inline = null;
            var eq = arg.IndexOf('=', StringComparison.Ordinal);
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 0)
            {
                inline = arg[(eq + 1)..];
                arg = arg[..eq];
            }
            string Value()
            {
                if (inline is not null) return inline;
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new HostOptionsException($"{arg} needs a value.");
                return args[++i];
            }
            switch (arg)
            {
                case "--frames":
                    var text = Value();
                    if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames < 1)
                        throw new HostOptionsException($"--frames needs a whole number of at least 1, not '{text}'.");
                    options = options with { Frames = frames };
                    break;
                case "--screenshot":
                    var shot = Value();
                    if (!shot.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                        throw new HostOptionsException($"--screenshot writes a PNG; give a path ending in .png, not '{shot}'.");
                    options = options with { ScreenshotPath = Path.GetFullPath(shot) };
                    break;
                case "--data-dir":
                    var dir = Value();
                    if (dir.Trim().Length == 0) throw new HostOptionsException("--data-dir needs a folder.");
                    options = options with { DataDir = Path.GetFullPath(dir) };
                    break;
                case "--scene":
                    options = options with { Scene = Value() };
                    break;
                case "--notification":
                    options = options with { Notification = Value() };
                    break;
                case "--size":
                    var size = Value();
                    if (!WindowShape.TryParse(size, out var device, out var problem)) throw new HostOptionsException($"--size: {problem}.");
                    options = options with { Size = device };
                    break;
                case "--help" or "-h":
                    options = options with { ShowHelp = true };
                    break;
                default:
                    throw new HostOptionsException($"Unknown argument '{args[i]}'.");
            }
        }
        return options;
    }
}

/// <summary>A command line the host cannot run with; the message is for the user.</summary>
internal sealed class HostOptionsException(string message) : Exception(message);
