
using Zelkor.Game.Core;
using Zelkor.Game.Online;

namespace Zelkor.Tests.Core;

/// <summary>The identity answers at start: each true answer uploads the cloud copy 2 s later, in the main world only.</summary>
[Collection("Scene")]
public sealed class GameManagerStartTests
{
    [Theory]
    [InlineData(ENUM_raceType.central, 1)]
    [InlineData(ENUM_raceType.thunder, 0)]
    public void FlaggedDeviceUploadsItsCloudCopyOnceTwoSecondsAfterTheTrueAnswer(ENUM_raceType world, int uploads)
    {
        using var rig = new GameSceneRig();
        rig.OpenSaves();
        UplayerPrefs.SetInt("RestoredData", 1);
        // An event world runs while its event has time left.
        EventGameManager.remainingTime = new STRUCT_timeElement(1, 0, 0);
        rig.Start(() => GameManager.ins!.enumRaceType = world);

        rig.Host.Advance(1.9);
        Assert.Equal(0, ServerApi.ins!.snapshotUploadsStarted);
        rig.Host.Advance(5);
        Assert.Equal(uploads, ServerApi.ins.snapshotUploadsStarted);
    }

    [Fact]
    public void UnflaggedOfflineDeviceUploadsNothingAndReadsThePlayerInfoOnceForTwoAnswers()
    {
        using var rig = GameSceneRig.Started();
        rig.Host.Advance(5);
        Assert.Equal(0, ServerApi.ins!.snapshotUploadsStarted);
        Assert.False(RestoreGameDataManager.ins!.isNotFirst);
        // Offline the identity answers twice (the flag, then false); only the first starts the read.
        Assert.Equal(1, ServerApi.ins.playerInfoReadsStarted);
    }
}
