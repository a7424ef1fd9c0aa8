namespace Zelkor.Game.Platform;

/// <summary>The mobile analytics service: named events with no parameter, one parameter, or a list of them.</summary>
public interface IAnalytics
{
    void LogEvent(string name);
    void LogEvent(string name, string parameterName, string value);
    void LogEvent(string name, string parameterName, long value);
    /// <summary>An event with several parameters; values are texts or floating-point numbers.</summary>
    void LogEvent(string name, (string Name, object Value)[] parameters);
}

/// <summary>
/// The desktop's analytics: nothing leaves the machine. Events are kept in memory (the last few, for
/// inspection) and, given a folder, appended as JSON lines to one file per UTC day ("analytics-yyyy-MM-dd.jsonl"),
/// of which the newest <see cref="KeptDays"/> are kept. Events carry only names and game values.
/// </summary>
public sealed class DesktopAnalytics(string? folder = null, Func<DateTime>? utcNow = null, Action<string>? warn = null) : IAnalytics
{
    private const int Kept = 200;
    public const int KeptDays = 7;
    public const string FilePrefix = "analytics-";
    public const string FileSuffix = ".jsonl";
    private readonly Queue<string> _recent = new();
    private readonly Func<DateTime> _utcNow = utcNow ?? (() => DateTime.UtcNow);
    private string? _currentFile;
    private bool _failed;

    public IReadOnlyCollection<string> Recent => _recent;

    public void LogEvent(string name) => Record(name, []);
    public void LogEvent(string name, string parameterName, string value) => Record(name, [(parameterName, value)]);
    public void LogEvent(string name, string parameterName, long value) => Record(name, [(parameterName, value)]);
    public void LogEvent(string name, (string Name, object Value)[] parameters) => Record(name, parameters);

    private void Record(string name, (string Name, object Value)[] parameters)
    {
        var line = parameters.Length == 0
            ? name
            : name + " " + string.Join(' ', parameters.Select(p => FormattableString.Invariant($"{p.Name}={p.Value}")));
        _recent.Enqueue(line);
        while (_recent.Count > Kept) _recent.Dequeue();
        if (folder is not null) Append(name, parameters);
    }

    private void Append(string name, (string Name, object Value)[] parameters)
    {
        if (_failed) return;
        var now = _utcNow();
        var path = Path.Combine(folder!, FilePrefix + now.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture) + FileSuffix);
        try
        {
            if (path != _currentFile)
            {
                Directory.CreateDirectory(folder!);
                _currentFile = path;
                Rotate();
            }
            using var stream = new MemoryStream();
            using (var json = new System.Text.Json.Utf8JsonWriter(stream))
            {
                json.WriteStartObject();
                json.WriteString("time", now.ToString("O", System.Globalization.CultureInfo.InvariantCulture));
                json.WriteString("event", name);
                foreach (var (key, value) in parameters)
                {
                    switch (value)
                    {
                        case long or int or short: json.WriteNumber(key, Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture)); break;
                        case double d when double.IsFinite(d): json.WriteNumber(key, d); break;
                        case float f when float.IsFinite(f): json.WriteNumber(key, f); break;
                        default: json.WriteString(key, Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture)); break;
                    }
                }
                json.WriteEndObject();
            }
            stream.WriteByte((byte)'\n');
            using var file = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
            file.Write(stream.GetBuffer(), 0, (int)stream.Length);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Analytics never stops the game; one warning, then the file sink rests for the run.
            _failed = true;
            warn?.Invoke($"Analytics file cannot be written ({e.Message}); events stay in memory.");
        }
    }

    // Keeps the newest days, today's file among them; the names sort by date.
    private void Rotate()
    {
        var older = Directory.GetFiles(folder!, FilePrefix + "*" + FileSuffix)
            .Where(f => f != _currentFile).OrderByDescending(f => f, StringComparer.Ordinal);
        foreach (var old in older.Skip(KeptDays - 1)) File.Delete(old);
    }
}
