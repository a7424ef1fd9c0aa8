using System.Collections;
using Zelkor.Engine;
using Zelkor.Engine.App;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Routines;
using Zelkor.Game.Core;

namespace Zelkor.Game.Shop;

/// <summary>
/// The cross-promotion of the two sister games, Halvorn from level index 8 and Quorrix from 9: a real-time
/// cycle (60 s, then every 600 s) marks a cross box due for the lot's random-box loop, the games take turns,
/// an install button opens the game's store page, and the first return after a click is rewarded once
/// per game through the reward page.
/// </summary>
public sealed class CrossSellingManager : Component
{
    public const int FirstGameLevel = 8;
    public const int SecondGameLevel = 9;
    public const float FirstWait = 60f;
    public const float NextWait = 600f;
    public const string FirstClicked = PlainPrefsKeys.FirstCrossClicked;
    public const string FirstReward = PlainPrefsKeys.FirstCrossReward;
    public const string SecondClicked = PlainPrefsKeys.SecondCrossClicked;
    public const string SecondReward = PlainPrefsKeys.SecondCrossReward;
    public const string FirstEventClicked = PlainPrefsKeys.FirstCrossEventClicked;
    public const string FirstEventReward = PlainPrefsKeys.FirstCrossEventReward;
    public const string StorePage = "market://details?id=";

    public static CrossSellingManager? ins;

    /// <summary>Raised for each click to reward, in order (true: Halvorn; false: Quorrix); the page closes and the reward page opens.</summary>
    public static event Action<bool>? RewardDue;

    /// <summary>A cross-promotion box is due.</summary>
    public bool timeToDropCrossSelling;
    /// <summary>The due box is the first sister game's.</summary>
    public bool firstCrossSelling;
    /// <summary>The due box is the second sister game's.</summary>
    public bool secondCrossSelling;
    /// <summary>Whose turn it is when both games are due.</summary>
    public bool turnFlag;

    /// <summary>The sister games' application ids (settings).</summary>
    public string firstAppId = "com.zelkor.halvorn";
    public string secondAppId = "com.zelkor.quorrix";

    private readonly List<RoutineHandle> _cycles = [];
    private LevelManager? _levels;

    [StaticReset]
    private static void ResetStatics()
    {
        Singleton.Reset(ref ins);
        RewardDue = null;
    }

    protected override void Awake()
    {
        if (!Singleton.Claim(ref ins, this)) return;
        var settings = GameSettings.Current;
        firstAppId = settings.GetString("cross.firstAppId", firstAppId);
        secondAppId = settings.GetString("cross.secondAppId", secondAppId);
    }

    protected override void Start()
    {
        _levels = LevelManager.ins;
        if (_levels.IsLive()) _levels!.LevelReached += OnLevelReached;
        StartRoutine(FirstCheck());
    }

    protected override void OnDestroy()
    {
        if (_levels is not null) _levels.LevelReached -= OnLevelReached;
        Singleton.Release(ref ins, this);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused) CheckForReward();
    }

    private IEnumerator FirstCheck()
    {
        yield return new WaitForSeconds(3f);
        CheckForReward();
        _cycles.Add(StartRoutine(CheckForCrossSelling(FirstWait)));
    }

    private static int LevelIndex => LevelManager.ins.IsLive() ? LevelManager.ins!.GetCurrentLevel().index : 0;

    private static int Plain(string key) => UplayerPrefs.Plain.GetInt(key, 0);

    public bool timeToFirstCrossSelling() => LevelIndex >= FirstGameLevel && Plain(FirstReward) != 1;

    public bool timeToSecondCrossSelling() => LevelIndex >= SecondGameLevel && Plain(SecondReward) != 1;

    /// <summary>One cycle: after <paramref name="wait"/> s of real time a box is due, then the next cycle in 600 s.</summary>
    public IEnumerator CheckForCrossSelling(float wait)
    {
        if (!GameManager.IsMainWorld || LevelIndex < FirstGameLevel) yield break;
        yield return new WaitForSecondsRealtime(wait);
        MarkDue();
        _cycles.Add(StartRoutine(CheckForCrossSelling(NextWait)));
    }

    /// <summary>Marks a box due: the games take turns when both are due, Halvorn first.</summary>
    public void MarkDue()
    {
        timeToDropCrossSelling = true;
        var first = timeToFirstCrossSelling();
        var second = timeToSecondCrossSelling();
        if (first && second)
        {
            secondCrossSelling = turnFlag;
            firstCrossSelling = !turnFlag;
            turnFlag = !turnFlag;
        }
        else if (first) firstCrossSelling = true;
        else if (second) secondCrossSelling = true;
        else timeToDropCrossSelling = false;
    }

    private void OnLevelReached(int level)
    {
        if (level == FirstGameLevel) StartAfterLevelUp(true);
        else if (level == SecondGameLevel) StartAfterLevelUp(false);
    }

    /// <summary>Restarts the cycle after a level-up; reaching Quorrix's level stops the running cycles and gives it the next turn.</summary>
    public void StartAfterLevelUp(bool firstCross)
    {
        if (!isActiveAndEnabled) return;
        if (!firstCross)
        {
            foreach (var cycle in _cycles) StopRoutine(cycle);
            _cycles.Clear();
            turnFlag = true;
        }
        _cycles.Add(StartRoutine(CheckForCrossSelling(FirstWait)));
    }

    public void InstallFirstCross()
    {
        SetPlain(GameManager.IsMainWorld ? FirstClicked : FirstEventClicked);
        OpenStore(firstAppId);
    }

    public void InstallSecondCross()
    {
        SetPlain(SecondClicked);
        OpenStore(secondAppId);
    }

    private void OpenStore(string appId) => Runtime.TryGet<AppServices>()?.OpenUrl(StorePage + appId);

    private void SetPlain(string key)
    {
        UplayerPrefs.Plain.SetInt(key, 1);
        UplayerPrefs.Plain.Flush();
    }

    /// <summary>Rewards each pending click once: the event world's Halvorn pair, or the main world's two games in order.</summary>
    public void CheckForReward()
    {
        if (!GameManager.IsMainWorld)
        {
            if (Plain(FirstEventClicked) == 1 && Plain(FirstEventReward) != 1)
            {
                SetPlain(FirstEventReward);
                RewardDue?.Invoke(true);
            }
            return;
        }
        if (Plain(FirstClicked) == 1 && Plain(FirstReward) != 1)
        {
            SetPlain(FirstReward);
            RewardDue?.Invoke(true);
        }
        if (Plain(SecondClicked) == 1 && Plain(SecondReward) != 1)
        {
            SetPlain(SecondReward);
            RewardDue?.Invoke(false);
        }
    }
}
