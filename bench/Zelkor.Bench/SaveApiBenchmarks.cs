using BenchmarkDotNet.Attributes;
using Zelkor.Engine.Diagnostics;
using Zelkor.Engine.Prefs;
using Zelkor.Game.Core;

namespace Zelkor.Bench;

/// <summary>
/// The save API over the SQLite store: a 200-character value enciphered, stored and flushed (one fsync),
/// and the same value read back (deciphered once, then from the kept value; target: under 20 µs).
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
[MedianColumn]
public class SaveApiBenchmarks
{
    private const string Key = "CarsInTheParkingLot";
    private static readonly string Value = string.Concat(Enumerable.Repeat("{\"12\":7,", 25));
    // SQLite writes nothing (and syncs nothing) for a row set to the bytes it already holds, so each
    // write stores the other of two values.
    private static readonly string[] Values = [Value, Value[..^1] + "}"];
    private int _next;
    private string _folder = "";
    private SqlitePreferenceStore _store = null!;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Environment.CurrentDirectory, "save-bench-" + Guid.NewGuid().ToString("N"));
        _store = new SqlitePreferenceStore(new Log(), _folder);
        HDebug.Attach(new Log());
        UplayerPrefs.Open(_store, GameSettings.FromJson("""{ "save": { "password": "BenchPassword-0123456789abcdef" } }"""));
        UplayerPrefs.SetString(Key, Value);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _store.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark]
    public void SetStringFlushed() => UplayerPrefs.SetString(Key, Values[++_next & 1]);

    [Benchmark]
    public string GetString() => UplayerPrefs.GetString(Key, "-1");
}
