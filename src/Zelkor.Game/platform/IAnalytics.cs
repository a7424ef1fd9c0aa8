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

/// <summary>The desktop's analytics: nothing leaves the machine; the last few events are kept for inspection.</summary>
public sealed class DesktopAnalytics : IAnalytics
{
    private const int Kept = 200;
    private readonly Queue<string> _recent = new();

    public IReadOnlyCollection<string> Recent => _recent;

    public void LogEvent(string name) => Record(name);
    public void LogEvent(string name, string parameterName, string value) => Record($"{name} {parameterName}={value}");
    public void LogEvent(string name, string parameterName, long value) => Record(FormattableString.Invariant($"{name} {parameterName}={value}"));

    public void LogEvent(string name, (string Name, object Value)[] parameters) =>
        Record(name + " " + string.Join(' ', parameters.Select(p => FormattableString.Invariant($"{p.Name}={p.Value}"))));

    private void Record(string line)
    {
        _recent.Enqueue(line);
        while (_recent.Count > Kept) _recent.Dequeue();
    }
}
