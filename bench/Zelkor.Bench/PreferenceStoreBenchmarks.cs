using System.Globalization;
using BenchmarkDotNet.Attributes;
using Zelkor.Engine.Diagnostics;
using Zelkor.Engine.Prefs;

namespace Zelkor.Bench;

/// <summary>
/// The SQLite preference store: a write flushed at once (the save API flushes on every write; target
/// 1 ms or less per write) and a read, which is answered from memory. The store lives on the real disk
/// next to the benchmark, not in a memory-backed temp folder, so each flush pays a real fsync.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
[MedianColumn]
public class PreferenceStoreBenchmarks
{
    private const int Writes = 1000;
    private readonly string[] _keys = [.. Enumerable.Range(0, 100).Select(i => "key" + i.ToString(CultureInfo.InvariantCulture))];
    private string _folder = "";
    private SqlitePreferenceStore _store = null!;
    private int _next;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Environment.CurrentDirectory, "prefs-bench-" + Guid.NewGuid().ToString("N"));
        _store = new SqlitePreferenceStore(new Log(), _folder);
        for (var i = 0; i < 100; i++) _store.SetString("read" + i.ToString(CultureInfo.InvariantCulture), "a saved value of a typical length: 1234567890");
        _store.Flush();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _store.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>1,000 writes, each committed by its own flush; reported per write.</summary>
    [Benchmark(OperationsPerInvoke = Writes)]
    public void FlushedWrite()
    {
        for (var i = 0; i < Writes; i++)
        {
            _store.SetInt(_keys[_next++ % _keys.Length], i);
            _store.Flush();
        }
    }

    /// <summary>A whole save: 50 writes in one batch, one commit, and the checkpoint into the main file that ends it.</summary>
    [Benchmark]
    public void BatchedSaveWithCheckpoint()
    {
        using (_store.BeginBatch())
        {
            for (var i = 0; i < 50; i++)
            {
                _store.SetInt(_keys[i], _next++);
                _store.Flush();
            }
        }
    }

    [Benchmark]
    public string GetStringFromCache() => _store.GetString("read42");
}
