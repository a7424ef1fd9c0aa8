using Zelkor.Engine;
using EngineLog = Zelkor.Engine.Diagnostics.Log;

namespace Zelkor.Game.Core;

/// <summary>
/// The game's log for code that has no component at hand. Lines go to the engine log once one is
/// attached (the save API attaches it when it wakes), to standard error before that.
/// </summary>
public static class HDebug
{
    /// <summary>Switches the debug lines of <see cref="Log"/>; warnings and errors always go out.</summary>
    public static bool IsShowLog = true;

    private static EngineLog? _log;

    public static void Attach(EngineLog? log) => _log = log;

    /// <summary>A debug line, tagged with the writing class.</summary>
    public static void Log(string ClassName, string text)
    {
        if (!IsShowLog) return;
        if (_log is { } log) log.Info($"[{ClassName}] {text}");
        else Console.Error.WriteLine($"[Info] [{ClassName}] {text}");
    }

    public static void Warning(string text)
    {
        if (_log is { } log) log.Warning(text);
        else Console.Error.WriteLine($"[Warning] {text}");
    }

    public static void Error(string text)
    {
        if (_log is { } log) log.Error(text);
        else Console.Error.WriteLine($"[Error] {text}");
    }

    [StaticReset]
    private static void ResetStatics()
    {
        IsShowLog = true;
        _log = null;
    }
}
