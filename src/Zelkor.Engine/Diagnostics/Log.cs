namespace Zelkor.Engine.Diagnostics;

/// <summary>Severity of a log line.</summary>
public enum LogLevel { Info, Warning, Error }

/// <summary>Where log lines go. The host writes them to stderr; tests collect them.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>The engine's log. Never throws.</summary>
public sealed class Log
{
    private readonly List<ILogSink> _sinks = [];

    public Log(params ILogSink[] sinks) => _sinks.AddRange(sinks);

    public void AddSink(ILogSink sink) => _sinks.Add(sink);

    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        foreach (var sink in _sinks)
        {
            try { sink.Write(level, message); }
            catch (Exception) { /* a broken sink must not take the game down */ }
        }
    }
}

/// <summary>Writes to standard error with a level prefix.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel) return;
        Console.Error.WriteLine($"[{level}] {message}");
    }
}

/// <summary>Keeps every line in memory (tests).</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<(LogLevel Level, string Message)> _lines = [];
    public IReadOnlyList<(LogLevel Level, string Message)> Lines => _lines;
    public void Write(LogLevel level, string message) { lock (_lines) _lines.Add((level, message)); }
    public bool Contains(string fragment) { lock (_lines) return _lines.Exists(l => l.Message.Contains(fragment, StringComparison.Ordinal)); }
}
