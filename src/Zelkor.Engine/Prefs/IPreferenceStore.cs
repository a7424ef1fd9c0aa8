namespace Zelkor.Engine.Prefs;

/// <summary>
/// The key-value preference store: typed text, int and float entries. A getter of another type than the
/// stored one answers its default. Writes are durable once <see cref="Flush"/> returns.
/// </summary>
public interface IPreferenceStore : IDisposable
{
    bool HasKey(string key);
    string GetString(string key, string defaultValue = "");
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    void SetString(string key, string value);
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void DeleteKey(string key);
    void DeleteAll();
    /// <summary>Makes every write so far durable.</summary>
    void Flush();
    /// <summary>Groups writes: flushes inside the batch are deferred and the batch commits once when disposed.</summary>
    IDisposable BeginBatch();
    /// <summary>All keys, for tools and tests.</summary>
    IReadOnlyCollection<string> Keys { get; }
    /// <summary>True while writes have not reached the disk (not flushed yet, or the last commit failed).</summary>
    bool HasUnflushedWrites => false;
    /// <summary>How many commits were tried: flushes outside a batch and the ends of outermost batches.</summary>
    int SaveAttempts => 0;
    /// <summary>Why the last commit did not reach the disk ("the disk is full"); null once one succeeds.</summary>
    string? SaveProblem => null;
    /// <summary>
    /// Raised when a commit does not reach the disk after one that did (or fails for another reason), with
    /// why; the writes stay pending and each later flush tries again.
    /// </summary>
    event Action<string>? SaveFailed { add { } remove { } }
}
