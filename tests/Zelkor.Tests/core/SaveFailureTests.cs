/*
 * Plays on a disk that fills up and later has room again, then reopens the store to see what
 * reached it. UplayerPrefs writes through a SQLite store on a small disk, and a failed write shows
 * up as a HUD message while the value stays readable.
 */
using Zelkor.Engine.Diagnostics;
using Zelkor.Engine.Prefs;
using Zelkor.Game.Core;
using Zelkor.Tests.Support;

namespace Zelkor.Tests.Core;

/// <summary>The disk fills while the game plays: the player is told once why progress is not saved, and nothing is lost once there is room.</summary>
[Collection("Scene")]
public sealed class SaveFailureTests
{
    [Fact]
    public void A_save_that_cannot_reach_the_disk_is_told_to_the_player_and_written_once_there_is_room()
    {
        using var disk = new SmallDisk();
        var data = Path.Combine(disk.Path, "data");
        var store = new SqlitePreferenceStore(new Log(), data);
        using (var host = CoreScene.Start(store: store))
        {
            UplayerPrefs.SetString(ENUM_prefsKeys.coinQuantity, "100");
            Assert.Null(HudMessages.Last);

            disk.Fill();
            // The 40,000 characters are there to outgrow the full disk. The second write fails
            // too, yet the message may be logged only once.
            UplayerPrefs.SetString(ENUM_prefsKeys.CarsInTheParkingLot, new string('7', 40_000));
            UplayerPrefs.SetString(ENUM_prefsKeys.coinQuantity, "250");
            Assert.Equal("Progress could not be saved: the disk is full.", HudMessages.Last);
            Assert.Single(host.LogSink.Lines, l => l.Message == "Message: Progress could not be saved: the disk is full.");
            Assert.Equal("250", UplayerPrefs.GetString(ENUM_prefsKeys.coinQuantity, "-1")); // play goes on

            disk.Free();
            // An ordinary later save also carries the writes held back before it.
            UplayerPrefs.SetInt(ENUM_prefsKeys.currentLevelIndex, 4);
            Assert.False(store.HasUnflushedWrites);
        }
        // Closed before the folder is opened again, so the values below must come from the disk
        // and not from memory.
        store.Dispose();

        using var reopened = new SqlitePreferenceStore(new Log(), data);
        TestHost.ResetStatics();
        UplayerPrefs.Open(reopened, TestSaves.Settings());
        Assert.Equal(("250", 40_000, 4), (UplayerPrefs.GetString(ENUM_prefsKeys.coinQuantity, "-1"),
            UplayerPrefs.GetString(ENUM_prefsKeys.CarsInTheParkingLot, "").Length, UplayerPrefs.GetInt(ENUM_prefsKeys.currentLevelIndex, -1)));
    }
}
