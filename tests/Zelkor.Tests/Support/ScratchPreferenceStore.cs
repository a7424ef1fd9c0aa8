/*
 * Keeps preferences as boxed values in one dictionary in memory, so a write is visible to the next
 * read and everything is gone with the instance.
 */
using Zelkor.Engine.Prefs;

namespace Zelkor.Tests.Support;

/// <summary>A dictionary store for engine tests that need any store at all.</summary>
public sealed class ScratchPreferenceStore : IPreferenceStore
{
    private readonly Dictionary<string, object> _values = [];
    public bool HasKey(string key) => _values.ContainsKey(key);
    /// <summary>
    /// The type must match exactly, with no conversion: after SetInt("a", 1), GetInt gives 1, but
    /// GetString and GetFloat give their defaults although HasKey is true.
    /// </summary>
    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => _values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;
    public void SetString(string key, string value) => _values[key] = value;
    public void SetInt(string key, int value) => _values[key] = value;
    public void SetFloat(string key, float value) => _values[key] = value;
    public void DeleteKey(string key) => _values.Remove(key);
    public void DeleteAll() => _values.Clear();
    public void Flush() { }
    /// <summary>
    /// Writes inside a batch land at once, and disposing it neither commits nor rolls back.
    /// </summary>
    public IDisposable BeginBatch() => new Nothing();
    /// <summary>
    /// A live view, not a snapshot: later writes and deletes show through it.
    /// </summary>
    public IReadOnlyCollection<string> Keys => _values.Keys;
    public void Dispose() { }
    private sealed class Nothing : IDisposable { public void Dispose() { } }
}
