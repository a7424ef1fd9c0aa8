/*
 * Drives the in-memory and the SQLite store through IPreferenceStore, so a caller can swap one for
 * the other without a change in behaviour. Each theory takes a kind from Stores and hands it to
 * Open, which builds the matching store. xUnit makes a new instance of the class for each case, so
 * cases share no folder and no entries. The batch test stands apart: it needs CommitCount and so
 * uses the in-memory class directly.
 */
using System.Globalization;
using Zelkor.Engine.Diagnostics;
using Zelkor.Engine.Prefs;
using Zelkor.Tests.Support;

namespace Zelkor.Tests.Engine.Prefs;

/// <summary>The typed rules every preference store keeps, run against both stores.</summary>
public sealed class PreferenceStoreContractTests : IDisposable
{
    /// <summary>
    /// One folder per test case. A second SQLite Open in the same case therefore finds the file the
    /// first one left, which the reopening test depends on.
    /// </summary>
    private readonly TempFolder _folder = new();

    public static TheoryData<string> Stores => ["memory", "sqlite"];

    /// <summary>
    /// The caller owns the store and must dispose it. Any kind other than "memory" gets the SQLite
    /// store.
    /// </summary>
    private IPreferenceStore Open(string kind) => kind == "memory"
        ? new InMemoryPreferenceStore()
        : new SqlitePreferenceStore(new Log(), _folder.Path);

    public void Dispose() => _folder.Dispose();

    [Theory]
    [MemberData(nameof(Stores))]
    public void EntriesAreTypedAndAGetterOfAnotherTypeAnswersItsDefault(string kind)
    {
        using var store = Open(kind);
        store.SetString("s", "12");
        store.SetInt("i", -7);
        store.SetFloat("f", 2.5f);

        Assert.Equal("12", store.GetString("s"));
        Assert.Equal(-7, store.GetInt("i"));
        Assert.Equal(2.5f, store.GetFloat("f"));
        Assert.Equal(99, store.GetInt("s", 99));        // text "12" is not an int entry
        Assert.Equal("dflt", store.GetString("i", "dflt"));
        Assert.Equal(-1f, store.GetFloat("i", -1f));
        Assert.Equal(5, store.GetInt("absent", 5));
        Assert.Equal("", store.GetString("absent"));

        store.SetString("i", "now text"); // rewriting with another type changes the type
        Assert.Equal(0, store.GetInt("i"));
        Assert.Equal("now text", store.GetString("i"));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void HasDeleteDeleteAllAndKeys(string kind)
    {
        using var store = Open(kind);
        store.SetString("a", "");
        store.SetInt("b", 1);
        store.SetFloat("c", 1f);
        Assert.True(store.HasKey("a")); // an empty text is still an entry
        Assert.Equal("", store.GetString("a", "dflt"));
        Assert.Equal(["a", "b", "c"], store.Keys.Order());

        store.DeleteKey("b");
        // Deleting a key that was never written must pass quietly, not throw.
        store.DeleteKey("never-there");
        Assert.False(store.HasKey("b"));
        Assert.Equal(0, store.GetInt("b"));

        foreach (var key in store.Keys) store.DeleteKey(key); // keys is a snapshot
        Assert.Empty(store.Keys);
        // The loop above has emptied the store, so DeleteAll needs a new entry to erase.
        store.SetInt("d", 4);
        store.DeleteAll();
        Assert.Empty(store.Keys);
        Assert.False(store.HasKey("d"));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void NullKeyIsRefusedAndNullTextStoredAsEmpty(string kind)
    {
        using var store = Open(kind);
        Assert.Throws<ArgumentNullException>(() => store.SetInt(null!, 1));
        Assert.Throws<ArgumentNullException>(() => store.HasKey(null!));
        store.SetString("n", null!);
        Assert.True(store.HasKey("n"));
        Assert.Equal("", store.GetString("n", "dflt"));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void ExtremeValuesRoundTripUnderACommaCulture(string kind)
    {
        var culture = CultureInfo.CurrentCulture;
        // German writes 0.1 as "0,1". A store that turned numbers into text, or back, by the
        // current culture would show it here. The finally block restores the culture for whatever
        // runs next on this thread.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            float[] floats = [0.1f, -1.5e-30f, float.MaxValue, float.Epsilon, float.NaN, float.NegativeInfinity];
            using (var store = Open(kind))
            {
                for (var n = 0; n < floats.Length; n++) store.SetFloat($"f{n}", floats[n]);
                store.SetInt("min", int.MinValue);
                store.SetString("u", "Zoë \u2603 名 \"quoted\" 'x'; DROP TABLE prefs; --");
                store.Flush();
                // Another Open would build a new in-memory store, so there is nothing to read
                // back. The return still disposes the store and runs the finally block.
                if (kind == "memory") return;
            }
            // The inner using block has disposed the first store by now, which matters because the
            // SQLite store lets one holder at a time into its folder.
            using var reopened = Open(kind);
            for (var n = 0; n < floats.Length; n++) Assert.Equal(floats[n], reopened.GetFloat($"f{n}"));
            Assert.Equal(int.MinValue, reopened.GetInt("min"));
            Assert.Equal("Zoë \u2603 名 \"quoted\" 'x'; DROP TABLE prefs; --", reopened.GetString("u"));
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void BatchesDeferFlushesAndCommitOnceAtTheOutermostEnd()
    {
        using var store = new InMemoryPreferenceStore();
        // A flush outside a batch counts as a commit even with nothing written, so the counts
        // below start from 1.
        store.Flush();
        Assert.Equal(1, store.CommitCount);
        var outer = store.BeginBatch();
        store.SetInt("a", 1);
        store.Flush();
        using (store.BeginBatch())
        {
            store.SetInt("b", 2);
            store.Flush();
        }
        // Three writes or flushes deep, the count is still 1: closing the inner batch commits
        // nothing while the outer one is open.
        Assert.Equal(1, store.CommitCount);
        Assert.True(store.HasUnflushedWrites);
        outer.Dispose();
        outer.Dispose(); // a second dispose of the same batch is ignored
        Assert.Equal(2, store.CommitCount);
        Assert.False(store.HasUnflushedWrites);
        using (store.BeginBatch()) { }
        Assert.Equal(2, store.CommitCount); // an empty batch commits nothing
    }
}
