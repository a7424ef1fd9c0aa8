/*
 * Seeds a preference store in a temporary folder, runs the host twice as a child process on that
 * folder, and reopens the store after each run to compare what was saved. The test process reaches
 * the store only through WithSave, which closes it again, so test and host take turns with the
 * data. UplayerPrefs is static, shared state, so the class joins the "Scene" collection, whose
 * tests xUnit does not run in parallel with one another.
 */
using System.Globalization;
using Xunit.Abstractions;
using Zelkor.Engine.Diagnostics;
using Zelkor.Engine.Prefs;
using Zelkor.Game.Core;

namespace Zelkor.Tests.Desktop;

/// <summary>
/// The real desktop host, twice, on one save folder under a virtual screen: each run starts through the
/// splash, plays its frames and leaves through the quit path; the coins, the lot, its racers and the level
/// come back every time.
/// </summary>
[Collection("Scene")]
public sealed class RestartTests(ITestOutputHelper output)
{
    private const string Records = "{\"1\":2,\"2\":3,\"3\":2}";
    private const string Racers = "{\"3\":true}";

    private static GameSettings Settings() => GameSettings.Load();

    /// <summary>
    /// Opens the store for the length of one call and disposes it on return, before the host is
    /// started on the same folder. The callback must therefore return values it has already read,
    /// not something that reads the store later.
    /// </summary>
    internal static T WithSave<T>(string folder, Func<T> use)
    {
        using var store = new SqlitePreferenceStore(new Log(), folder);
        Zelkor.Tests.Support.TestHost.ResetStatics();
        UplayerPrefs.Open(store, Settings());
        return use();
    }

    /// <summary>
    /// A missing key reads as -1, which none of the seeded values equal, so a lost entry fails the
    /// checks instead of passing as an empty save.
    /// </summary>
    private static (double Coins, string Lot, string Racers, int Level) Saved() => (
        double.Parse(UplayerPrefs.GetString(ENUM_prefsKeys.coinQuantity, "-1"), CultureInfo.InvariantCulture),
        UplayerPrefs.GetString(ENUM_prefsKeys.CarsInTheParkingLot, "-1"),
        UplayerPrefs.GetString(ENUM_prefsKeys.UndraggableCarsInParkingLotIndex, "-1"),
        UplayerPrefs.GetInt(ENUM_prefsKeys.currentLevelIndex, -1));

    [Fact]
    public void Quitting_and_starting_again_keeps_the_coins_the_lot_its_racers_and_the_level()
    {
        using var folder = new TempFolder();
        using var screen = VirtualScreen.Start();
        var data = Path.Combine(folder.Path, "data");
        var alsa = Path.Combine(folder.Path, "alsa.conf");
        File.WriteAllText(alsa, "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        WithSave(data, () =>
        {
            UplayerPrefs.SetString(ENUM_prefsKeys.coinQuantity, "5000");
            UplayerPrefs.SetString(ENUM_prefsKeys.totalCoinQuantity, "9000");
            UplayerPrefs.SetInt(ENUM_prefsKeys.currentLevelIndex, 3);
            UplayerPrefs.SetString(ENUM_prefsKeys.lastXpBar, "1.5");
            UplayerPrefs.SetString(ENUM_prefsKeys.CarsInTheParkingLot, Records);
            UplayerPrefs.SetString(ENUM_prefsKeys.UndraggableCarsInParkingLotIndex, Racers);
            UplayerPrefs.SetInt(ENUM_prefsKeys.CurrentTutorialState, 60);
            // This is the first value the quit time is measured against. It counts in whole
            // seconds and the later check is strict, so the host must quit in a later second than
            // this one.
            UplayerPrefs.SetInt(ENUM_prefsKeys.TimeInSecondWhenQuitting, TimeManager.SecondsSince2010(DateTime.UtcNow));
            return 0;
        });

        var coins = 5000.0;
        for (var run = 1; run <= 2; run++)
        {
            // Read again for each run, so the second run has to beat the time the first one wrote,
            // not the seed.
            var before = WithSave(data, () => UplayerPrefs.GetInt(ENUM_prefsKeys.TimeInSecondWhenQuitting, -1));
            var (code, log) = WindowSmokeTests.RunHost(screen.Display, alsa, "--frames", WindowSmokeTests.FramesToMainScene, "--data-dir", data);
            output.WriteLine(log);
            Assert.True(code == 0, $"Run {run}: the host exited with {code}:\n{log}");
            Assert.Contains("Scene 'mainScene' loaded", log, StringComparison.Ordinal);
            Assert.DoesNotContain("[Error]", log, StringComparison.Ordinal);

            var (saved, quit) = WithSave(data, () => (Saved(), UplayerPrefs.GetInt(ENUM_prefsKeys.TimeInSecondWhenQuitting, -1)));
            // Lot and racers are compared as text, so even a change in key order or spacing fails.
            Assert.Equal((Records, Racers, 3), (saved.Lot, saved.Racers, saved.Level));
            // Racers may have paid laps meanwhile; nothing is ever lost.
            Assert.True(saved.Coins >= coins, $"Run {run}: {saved.Coins} coins saved, {coins} before.");
            Assert.True(quit > before, "The quit path did not save the quit time.");
            output.WriteLine($"run {run}: {saved.Coins} coins, quit time {before} -> {quit}");
            // The floor rises with each run: if the first saves 5200 coins, the second must keep
            // at least 5200, not just the seeded 5000.
            coins = saved.Coins;
        }
    }
}
