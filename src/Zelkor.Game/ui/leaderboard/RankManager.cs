/*
 * Loads the player's saved rank when the component wakes and writes it to the HUD a moment after
 * start. Awake claims the single instance and reads the rank, Start launches a routine that waits
 * before touching the text, and OnDestroy gives the instance up. The text and GetRank read the
 * same save key, which depends on whether the main world is running.
 */
using System.Collections;
using System.Globalization;
using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Routines;
using Zelkor.Game.Core;

namespace Zelkor.Game.Ui;

/// <summary>The player's saved rank, the rows last given to each list, and the HUD rank shortly after start.</summary>
public sealed class RankManager : Component
{
    public const float HudDelay = 1.2f;
    public const string NoRank = "--";

    public static RankManager? ins;
    public static UserInfo[] leaderBoard = [];
    public static UserInfo[] leaderBoardMyRank = [];

    public int playerRank = -1;

    /// <summary>The running world's rank key.</summary>
    public static string RankKey => GameManager.IsMainWorld ? SavedKeys.Name(ENUM_prefsKeys.LeaderboardMyRank) : SavedKeys.Name(ENUM_prefsKeys.EventLeaderboardRank);

    [StaticReset]
    private static void ResetStatics()
    {
        Singleton.Reset(ref ins);
        (leaderBoard, leaderBoardMyRank) = ([], []);
    }

    protected override void Awake()
    {
        if (!Singleton.Claim(ref ins, this)) return;
        playerRank = LeaderBoardHudManager.SavedRank();
    }

    protected override void Start() => StartRoutine(ShowHudRank());

    protected override void OnDestroy() => Singleton.Release(ref ins, this);

    private IEnumerator ShowHudRank()
    {
        if (!GameManager.IsMainWorld) yield break;
        yield return new WaitForSeconds(HudDelay);
        // Without a live LevelManager the level counts as 1, so the test below fails and the HUD
        // text is left alone; level 7 is the first to pass.
        var level = LevelManager.ins.IsLive() ? LevelManager.ins!.currentLevel.index : 1;
        if (level > 6) SetHudRank();
    }

    /// <summary>The HUD rank text: the saved rank, or "--" while none is known.</summary>
    public static void SetHudRank()
    {
        if (LeaderBoardHudManager.ins?.HudRank is not { } text) return;
        var saved = UplayerPrefs.GetString(RankKey, "-1");
        text.text = saved == "-1" ? NoRank : saved;
    }

    /// <summary>
    /// Reads the save again and overwrites playerRank, including a value given to SetRank; text
    /// that is not a whole number gives -1.
    /// </summary>
    public int GetRank()
    {
        playerRank = int.TryParse(UplayerPrefs.GetString(RankKey, "-1"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var r) ? r : -1;
        return playerRank;
    }

    public void SetRank(int ranking) => playerRank = ranking;
}
