/*
 * Runs the built server as a separate process, as a user would start it, and checks what it leaves
 * behind. The test collects its output, waits for the line that announces the address, signs a
 * device in and sends two bad requests. It then stops the process and only afterwards searches the
 * log, when no more lines can arrive.
 */
using System.Diagnostics;
using System.Text;
using System.Text.RegularExpressions;
using System.Text.Json.Nodes;
using Zelkor.Server.Tests.Support;
using static Zelkor.Server.Tests.Support.TestServer;

namespace Zelkor.Server.Tests;

public sealed partial class StandaloneServerTests
{
    /// <summary>
    /// Captures the address from the start-up line. The server is started with port 0, so the
    /// system picks the port and this line is the way to learn it.
    /// </summary>
    [GeneratedRegex(@"Zelkor server at (http://127\.0\.0\.1:\d+)")]
    private static partial Regex Ready();

    [Fact]
    public async Task The_stand_alone_server_serves_keeps_its_data_and_never_logs_tokens_or_device_ids()
    {
        using var data = new TempFolder();
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Zelkor.Server.dll"), "--urls", "http://127.0.0.1:0", "--data-dir", data.Path })
            info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        var output = new StringBuilder();
        // Without this option the rest of the test could run inside the output callback that sets
        // the result, holding up further reading.
        var ready = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        void Read(string? line)
        {
            if (line is null) return;
            // The two streams report on different threads, and StringBuilder is not safe for
            // concurrent use.
            lock (output) output.AppendLine(line);
            if (Ready().Match(line) is { Success: true } m) ready.TrySetResult(m.Groups[1].Value);
        }
        process.OutputDataReceived += (_, e) => Read(e.Data);
        process.ErrorDataReceived += (_, e) => Read(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var device = "secret-device-" + Guid.NewGuid().ToString("D");
        var token = "";
        try
        {
            var baseUrl = await ready.Task.WaitAsync(TimeSpan.FromSeconds(60));
            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(30) };
            using var auth = await http.PostAsync(baseUrl + "/authenticate", Form(("uuid", device), ("userName", "Pilot")));
            token = (string)JsonNode.Parse(await auth.Content.ReadAsStringAsync())!["result"]!["token"]!;
            using var refused = new HttpRequestMessage(HttpMethod.Get, baseUrl + "/game/get_info");
            refused.Headers.TryAddWithoutValidation("Authorization", "Bearer " + token + "tampered");
            using var _ = await http.SendAsync(refused);
            using var bad = await http.PostAsync(baseUrl + "/authenticate", Form(("uuid", device + " <bad>")));
        }
        finally
        {
            // SIGINT asks for an orderly stop. Kill follows only after 20 seconds, and the last
            // WaitForExit, having no time limit, also waits until the redirected output has been
            // read to its end.
            using (var stop = Process.Start("kill", ["-INT", process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])) await stop.WaitForExitAsync();
            if (!process.WaitForExit(20_000)) process.Kill();
            process.WaitForExit();
        }
        var log = output.ToString();
        // Proves that output was captured, since the checks below would also pass on an empty log.
        Assert.Contains("sqlite", log, StringComparison.Ordinal);
        Assert.DoesNotContain("secret-device", log, StringComparison.Ordinal);
        Assert.True(token.Length > 20);
        Assert.DoesNotContain(token, log, StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(data.Path, "zelkor-server.db")));
        // Code 0 means the server ended by itself after the signal.
        Assert.Equal(0, process.ExitCode);
    }
}
