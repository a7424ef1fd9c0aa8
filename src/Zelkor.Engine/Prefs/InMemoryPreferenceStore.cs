namespace Zelkor.Engine.Prefs;

/// <summary>The preference store for tests: the same typed rules as the disk store, kept in memory.</summary>
public sealed class InMemoryPreferenceStore : CachedPreferenceStore
{
    /// <summary>How many times the writes were committed (a flush outside a batch, or a batch's end).</summary>
    public int CommitCount { get; private set; }

    private protected override string? Commit(bool endOfBatch)
    {
        CommitCount++;
        return null;
    }
}
