using System.Globalization;
using Zelkor.Engine.Diagnostics;
using Zelkor.Engine.Prefs;

namespace Zelkor.PrefsKiller;

/// <summary>
/// Usage: Zelkor.PrefsKiller FOLDER ROUND. Opens the store, prints "ready", then writes round-tagged
/// entries for ever, printing each step's number only after its flush returned with nothing pending.
/// Even steps write and flush one by one; odd steps write in a batch.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 2)
        {
            Console.Error.WriteLine("usage: Zelkor.PrefsKiller FOLDER ROUND");
            return 2;
        }
        var round = args[1];
        using var store = new SqlitePreferenceStore(new Log(new ConsoleLogSink()), args[0]);
        Console.WriteLine("ready");
        for (var i = 0; ; i++)
        {
            var step = i.ToString(CultureInfo.InvariantCulture);
            if (i % 2 == 0)
            {
                Write(store, round, i, step);
            }
            else
            {
                using (store.BeginBatch())
                    Write(store, round, i, step);
            }
            if (!store.HasUnflushedWrites) Console.WriteLine(step);
        }
    }

    private static void Write(SqlitePreferenceStore store, string round, int i, string step)
    {
        store.SetString($"{round}/s{step}", $"text {step}");
        store.Flush();
        store.SetInt($"{round}/i{step}", i);
        store.SetFloat($"{round}/f{step}", i + 0.25f);
        store.SetInt($"{round}/last", i);
        store.Flush();
    }
}
