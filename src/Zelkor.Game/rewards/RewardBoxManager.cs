using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Game.Core;

namespace Zelkor.Game.Rewards;

/// <summary>
/// The reward box: whether one is due for the lot's random-box loop, and the tap on a reward box standing
/// in the lot. The due check, the prize cycle and the page come with the reward-box page.
/// </summary>
public sealed class RewardBoxManager : Component
{
    public static RewardBoxManager? ins;

    /// <summary>A reward box is due; the lot's random-box loop reads it.</summary>
    public bool timeToDropRewardBox;
    /// <summary>Game time of the last tap on a reward box; 0 after start.</summary>
    public float lastRewardBoxTime;
    /// <summary>Game time when the manager woke.</summary>
    public float gameStartTime;

    [StaticReset]
    private static void ResetStatics() => Singleton.Reset(ref ins);

    protected override void Awake()
    {
        if (!Singleton.Claim(ref ins, this)) return;
        gameStartTime = (float)Runtime.Clock.Time;
    }

    protected override void OnDestroy() => Singleton.Release(ref ins, this);

    /// <summary>The reward box in the lot was tapped: no box is due until the next check, and the tap's time is kept.</summary>
    public void OnBoxClick()
    {
        timeToDropRewardBox = false;
        lastRewardBoxTime = (float)Runtime.Clock.Time;
        if (GameManager.IsMainWorld) UplayerPrefs.SetFloat(ENUM_prefsKeys.lastRewardBoxTime, lastRewardBoxTime);
    }
}
