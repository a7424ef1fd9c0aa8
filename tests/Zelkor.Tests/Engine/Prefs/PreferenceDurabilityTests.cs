using System.Diagnostics;
using System.Globalization;
using Zelkor.Engine.Diagnostics;
using Zelkor.Engine.Prefs;
using Zelkor.Tests.Support;
using Zelkor.Game.Online;

namespace Zelkor.Tests.Engine.Prefs;

/// <summary>
/// A child process writes and flushes in a loop and reports each step after its flush returned; it is then
/// killed outright (SIGKILL), mid-write. Every reported step must be on disk and readable afterwards.
/// </summary>
public sealed class PreferenceDurabilityTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void EveryAcknowledgedWriteSurvivesAKill()
    {
        for (var round = 0; round < 3; round++)
        {
            var acked = RunAndKill(round.ToString(CultureInfo.InvariantCulture), killAfterAcks: 100 + round * 37);
            Assert.True(acked.Count >= 100, $"round {round}: only {acked.Count} steps acknowledged");

            var log = new MemoryLogSink();
            using var store = new SqlitePreferenceStore(new Log(log), _folder.Path);
            Assert.Null(store.MovedAsideTo); // a killed writer leaves a sound file, never a damaged one
            foreach (var i in acked)
            {
                var step = i.ToString(CultureInfo.InvariantCulture);
                Assert.Equal($"text {step}", store.GetString($"{round}/s{step}"));
                Assert.Equal(i, store.GetInt($"{round}/i{step}", -1));
                Assert.Equal(i + 0.25f, store.GetFloat($"{round}/f{step}", -1f));
            }
            Assert.True(store.GetInt($"{round}/last", -1) >= acked.Max());
            Assert.Empty(log.Lines);
        }
    }

    private List<int> RunAndKill(string round, int killAfterAcks)
    {
        var killer = Path.Combine(AppContext.BaseDirectory, "Zelkor.PrefsKiller.dll");
        var start = new ProcessStartInfo(DotnetHost())
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in new[] { killer, _folder.Path, round }) start.ArgumentList.Add(a);

        using var process = Process.Start(start)!;
        var stderr = process.StandardError.ReadToEndAsync();
        var acked = new List<int>();
        try
        {
            var deadline = DateTime.UtcNow.AddSeconds(60);
            Assert.Equal("ready", ReadLine(process, deadline));
            // While the child holds the folder, this process cannot open it.
            Assert.Throws<PreferenceStoreInUseException>(() => new SqlitePreferenceStore(new Log(), _folder.Path));
            while (acked.Count < killAfterAcks)
            {
                var line = ReadLine(process, deadline)
                    ?? throw new InvalidOperationException($"The writer stopped early: {stderr.Result}");
                acked.Add(int.Parse(line, CultureInfo.InvariantCulture));
            }
        }
        finally
        {
            process.Kill(); // SIGKILL: no flush, no dispose, no exit handlers
            process.WaitForExit(30_000);
        }
        // Steps printed before the kill landed in the pipe after their flush: they count too.
        foreach (var line in process.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries))
            if (int.TryParse(line, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i)) acked.Add(i);
        return acked;
    }

    private static string? ReadLine(Process process, DateTime deadline)
    {
        var read = process.StandardOutput.ReadLineAsync();
        if (!read.Wait(deadline - DateTime.UtcNow)) throw new TimeoutException("The writer went silent.");
        return read.Result;
    }

    private static string DotnetHost()
    {
        var self = Environment.ProcessPath;
        if (self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
    }
}
