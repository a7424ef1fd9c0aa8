/*
 * Starts the scene, cuts the reminder list to a chosen length, saves an index and reads back the
 * index that one claim leaves.
 */
using Zelkor.Game.Core;
using Zelkor.Game.Online;

namespace Zelkor.Tests.Online;
/// <summary>The daily reminder's wording turns eight steps a claim and wraps.</summary>
[Collection("Scene")]
public sealed class ReminderWordingTests
{
    [Theory]
    [InlineData(3, 0, 2)]
    [InlineData(8, 0, 0)]
    [InlineData(3, 5, 5)]
    public void AClaimMovesTheWordingEightStepsAndWraps(int entries, int saved, int after)
    {
        using var rig = Zelkor.Tests.Core.GameSceneRig.Started();
        var rotation = LocalNotificationManager.ins!;
        // From 0, eight steps through three entries end at 2 (8 mod 3) and through eight entries
        // at 0. A saved 5, past the end of a three-entry list, is expected to stay 5.
        rotation.notifMessage = [.. rotation.notifMessage.Take(entries)];
        rig.Store.SetInt(PlainPrefsKeys.notifIndexNew, saved);
        rotation.SetDaillyRewardNotification();
        Assert.Equal(after, rig.Store.GetInt(PlainPrefsKeys.notifIndexNew, -1));
    }
}
