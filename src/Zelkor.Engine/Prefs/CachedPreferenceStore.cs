namespace Zelkor.Engine.Prefs;

/// <summary>
/// The shared half of the preference stores: typed entries answered from memory, and the batching rule
/// (flushes inside a batch are deferred; the outermost batch commits once when disposed). Main thread only.
/// </summary>
public abstract class CachedPreferenceStore : IPreferenceStore
{
    private readonly Dictionary<string, PreferenceEntry> _entries = new(StringComparer.Ordinal);
    private int _batchDepth;
    private bool _flushDeferred;
    private bool _unflushed;
    private bool _disposed;

    public bool HasKey(string key) => _entries.ContainsKey(Checked(key));

    public string GetString(string key, string defaultValue = "") =>
        _entries.TryGetValue(Checked(key), out var e) && e.Kind == PreferenceKind.Text ? e.Text : defaultValue;

    public int GetInt(string key, int defaultValue = 0) =>
        _entries.TryGetValue(Checked(key), out var e) && e.Kind == PreferenceKind.Int ? e.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _entries.TryGetValue(Checked(key), out var e) && e.Kind == PreferenceKind.Float ? e.Float : defaultValue;

    /// <summary>Stores a text; a null value is stored as the empty text.</summary>
    public void SetString(string key, string value) => Write(key, PreferenceEntry.FromText(value ?? ""));
    public void SetInt(string key, int value) => Write(key, PreferenceEntry.FromInt(value));
    public void SetFloat(string key, float value) => Write(key, PreferenceEntry.FromFloat(value));

    public void DeleteKey(string key)
    {
        ThrowIfDisposed();
        if (!_entries.Remove(Checked(key))) return;
        _unflushed = true;
        OnWritten(key, null);
    }

    public void DeleteAll()
    {
        ThrowIfDisposed();
        _entries.Clear();
        _unflushed = true;
        OnCleared();
    }

    public void Flush()
    {
        ThrowIfDisposed();
        if (_batchDepth > 0)
        {
            _flushDeferred = true;
            return;
        }
        CommitNow(endOfBatch: false);
    }

    public IDisposable BeginBatch()
    {
        ThrowIfDisposed();
        _batchDepth++;
        return new Batch(this);
    }

    /// <summary>A snapshot of the keys (safe to enumerate while writing).</summary>
    public IReadOnlyCollection<string> Keys => [.. _entries.Keys];

    /// <summary>True while writes have not been flushed (or the last flush failed).</summary>
    public bool HasUnflushedWrites => _unflushed;

    public int SaveAttempts { get; private set; }

    public string? SaveProblem { get; private set; }

    public event Action<string>? SaveFailed;

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _batchDepth = 0;
        DisposeCore(_unflushed);
        GC.SuppressFinalize(this);
    }

    /// <summary>Fills the cache while opening; no write is recorded.</summary>
    private protected void Load(string key, PreferenceEntry entry) => _entries[key] = entry;

    /// <summary>Forgets what a failed open had loaded.</summary>
    private protected void ClearLoaded() => _entries.Clear();

    /// <summary>
    /// Makes every write so far durable; returns why not when that failed (the writes stay pending), else
    /// null. <paramref name="endOfBatch"/> is set when an outermost batch (a whole save) ends.
    /// </summary>
    private protected abstract string? Commit(bool endOfBatch);

    /// <summary>A key was set (entry) or deleted (null).</summary>
    private protected virtual void OnWritten(string key, PreferenceEntry? entry) { }

    private protected virtual void OnCleared() { }

    private protected virtual void DisposeCore(bool unflushed) { }

    private void Write(string key, PreferenceEntry entry)
    {
        ThrowIfDisposed();
        _entries[Checked(key)] = entry;
        _unflushed = true;
        OnWritten(key, entry);
    }

    private void CommitNow(bool endOfBatch)
    {
        _flushDeferred = false;
        SaveAttempts++;
        var before = SaveProblem;
        SaveProblem = Commit(endOfBatch);
        if (SaveProblem is null) _unflushed = false;
        // Told once when saving starts failing (or fails for a new reason), not at every flush after.
        else if (SaveProblem != before) SaveFailed?.Invoke(SaveProblem);
    }

    private void EndBatch()
    {
        if (_disposed || _batchDepth == 0) return;
        if (--_batchDepth == 0 && (_flushDeferred || _unflushed)) CommitNow(endOfBatch: true);
    }

    private static string Checked(string key) => key ?? throw new ArgumentNullException(nameof(key));

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);

    private sealed class Batch(CachedPreferenceStore store) : IDisposable
    {
        private CachedPreferenceStore? _store = store;

        public void Dispose()
        {
            _store?.EndBatch();
            _store = null;
        }
    }
}
