/*
 * Presents one quest row in one of three modes (achievement, daily or glory) and handles its
 * claim. Each mode's fill method stores the goal and calls SetProgress, which decides whether the
 * goal is reached, toggles the claim button and glow, and redraws the bar through
 * UpdateQuestItemUI. SetProgress reads the goal from _requireQuantity, so that field must be set
 * first. ClaimQuest later uses questMode to choose the manager that receives the claim, then the
 * row destroys itself.
 */
using System.Globalization;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Ui;
using Zelkor.Game.Core;
using Zelkor.Game.Lot;
using Zelkor.Game.Online;
using Zelkor.Game.Rewards;
using Zelkor.Game.Shop;

namespace Zelkor.Game.Ui;

/// <summary>One quest row: its goal, progress bar, prize and, once the goal is reached, the claim button.</summary>
public sealed class QuestItemController : Component
{
    public Text? questTitle;
    public Text? progressBarText;
    public Text? prizeText;
    public Image? prizeImage;
    public Slider? progressBarSlider;
    public GameObject? claimButton;
    /// <summary>The glow behind a row whose prize can be collected.</summary>
    public GameObject? particlePos;

    /// <summary>
    /// Set by the fill methods, raised to completed by SetProgress and moved to done by ClaimQuest,
    /// which accepts only completed.
    /// </summary>
    public ENUM_questStatus _Status;
    public ENUM_questPrizeType _prizeType;
    public int _prizeValue;
    public ENUM_questMode questMode;
    public ENUM_dailyMode _dailyMode;
    public int _carRequireIndex;
    public int _requireQuantity;
    /// <summary>
    /// Holds the Shown value of QuestProgress, not the raw count given to SetProgress.
    /// </summary>
    public int _progress;
    /// <summary>
    /// Identifies the quest within the table of the row's own mode; the glory row does not set it,
    /// as its claim passes no id.
    /// </summary>
    public int _id;
    /// <summary>
    /// Stored for achievement rows only; ClaimQuest takes the follow-up from the manager's return
    /// value, not from here.
    /// </summary>
    public int _nextQuest;

    public int GetCarRequireIndex() => _carRequireIndex;
    public int GetRequireQuantity() => _requireQuantity;
    public int GetProgress() => _progress;
    public int GetID() => _id;
    public void SetCarRequireIndex(int index) => _carRequireIndex = index;
    public void SetRequireQuantity(int quantity) => _requireQuantity = quantity;

    private static string N(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>Fills an achievement row: collect <paramref name="required"/> vehicles of <paramref name="carLevel"/> in <paramref name="world"/>.</summary>
    public void SetQuestItem(int id, int prize, int required, int carLevel, ENUM_questStatus status, int nextQuest, ENUM_raceType world)
    {
        questMode = ENUM_questMode.achievementsQuest;
        (_carRequireIndex, _requireQuantity) = (carLevel, required);
        (_prizeType, _prizeValue, _id, _nextQuest, _Status) = (ENUM_questPrizeType.diamond, prize, id, nextQuest, status);
        var count = CarCounter.ins.IsLive() ? CarCounter.ins!.GetCountCarByIndex(carLevel, world) : 0;
        // Must precede the achievement report below, which sends the _progress value computed
        // here.
        SetProgress(count);
        if (GooglePlayServiceManager.ins.IsLive()) GooglePlayServiceManager.ins!.AchievementIncrementalAddByQuantity(required, carLevel, _progress);
        // Tests the raw count again, because _progress keeps only the shown value, and tells the
        // manager that this quest's goal is met.
        if (new QuestProgress(count, required).Reached) AchievementsQuestManager.ins?.UpdateQuestItem(id);
        var vehicles = world == ENUM_raceType.central ? "planes" : "cars";
        // For 5 vehicles of level 3 in the central world this reads "Get 5 Lv.3 planes in the
        // central Airport".
        if (questTitle is not null) questTitle.text = "Get " + N(required) + " Lv." + N(carLevel) + " " + vehicles + " in the " + world + " Airport";
        if (prizeText is not null) prizeText.text = "x" + N(prize);
        if (prizeImage is not null) prizeImage.sprite = SpriteNames.Diamond;
    }

    /// <summary>Fills a daily row: today's merges or watched videos against the goal.</summary>
    public void SetDailyQuestItem(int id, string title, int prize, int required, ENUM_questStatus status, ENUM_dailyMode mode)
    {
        questMode = ENUM_questMode.dailyQuest;
        (_requireQuantity, _dailyMode) = (required, mode);
        (_prizeType, _prizeValue, _id, _Status) = (ENUM_questPrizeType.diamond, prize, id, status);
        var merges = CarCounter.ins.IsLive() ? CarCounter.ins!.mergeCar : 0;
        var ads = AdsCounter.ins.IsLive() ? AdsCounter.ins!.watchedAds : 0;
        // The temporary quest carries just the mode and the goal; both counters are passed in, and
        // QuestRules.Daily turns them into progress for that mode.
        var progress = QuestRules.Daily(new STRUCT_quest { dailyMode = mode, RequireQuantity = required }, merges, ads);
        SetProgress(progress.Progress);
        if (progress.Reached) DailyQuestManager.ins?.UpdateDailyQuestItem(id);
        if (questTitle is not null) questTitle.text = title;
        if (prizeText is not null) prizeText.text = "x" + N(prize);
        if (prizeImage is not null) prizeImage.sprite = SpriteNames.Diamond;
    }

    /// <summary>Fills the glory row: reach the tier's rank; its badge is the prize.</summary>
    public void SetGloryQuestItem(ENUM_gloryRanking tier, ENUM_questStatus status)
    {
        questMode = ENUM_questMode.gloryQuest;
        // A rank is either reached or not, so the goal is a single step and the progress below is
        // 1 or 0.
        _requireQuantity = 1;
        _Status = status;
        // Overrides the last place that FillGloryQuestItems gave the row just before this call.
        if (status == ENUM_questStatus.completed) transform.SetAsFirstSibling();
        SetProgress(status == ENUM_questStatus.completed ? 1 : 0);
        // Only this tier is reported to the play service; the other tiers just fill the row.
        if (tier == ENUM_gloryRanking.i_5000 && GooglePlayServiceManager.ins.IsLive())
            GooglePlayServiceManager.ins!.AchievementIncrementalAddByGloryQuestItem(_progress, 1);
        // The tier's numeric value is itself the rank shown to the player, and it also selects the
        // badge below.
        if (questTitle is not null) questTitle.text = "Reach top " + N((int)tier) + " in Central Airport";
        if (prizeText is not null) prizeText.text = "";
        if (prizeImage is not null) prizeImage.sprite = SpriteNames.Glory(GloryTiers.BadgeOf((int)tier));
    }

    public void SetProgress(int progress)
    {
        var p = new QuestProgress(progress, _requireQuantity);
        _progress = p.Shown;
        // Reaching the goal overwrites the status that the fill method stored. The other branch
        // hides the button and glow but leaves _Status alone, so a daily row filled as available
        // stays available.
        if (p.Reached)
        {
            _Status = ENUM_questStatus.completed;
            claimButton?.SetActive(true);
            particlePos?.SetActive(true);
        }
        else
        {
            claimButton?.SetActive(false);
            particlePos?.SetActive(false);
        }
        UpdateQuestItemUI();
    }

    public void UpdateQuestItemUI()
    {
        var p = new QuestProgress(_progress, _requireQuantity);
        // The cast keeps the fraction, as 3 of 4 gives 0.75 where integer division would give 0. A
        // goal of zero or less leaves the bar empty and avoids the division.
        if (progressBarSlider is not null) progressBarSlider.value = _requireQuantity > 0 ? (float)p.Shown / _requireQuantity : 0;
        if (progressBarText is not null) progressBarText.text = p.Text;
    }

    /// <summary>The claim button: the prize goes to the reward page, whose confirm rebuilds the lists.</summary>
    public void ClaimQuest()
    {
        if (_Status != ENUM_questStatus.completed) return;
        // Set before the prize is handed over, so a second press on the same row stops at the
        // check above and cannot claim twice.
        _Status = ENUM_questStatus.done;
        switch (questMode)
        {
            case ENUM_questMode.gloryQuest:
                GloryQuestManager.ins?.ClaimGloryItem();
                break;
            case ENUM_questMode.achievementsQuest:
                // A missing manager counts as -1, and only an id above zero adds a follow-up row.
                var next = AchievementsQuestManager.ins?.ClaimQuestItem(_id) ?? -1;
                if (next > 0) QuestGuiController.ins?.AddItemToQuest(next);
                break;
            default:
                DailyQuestManager.ins?.ClaimDailyItem(_id);
                break;
        }
        InGameNotification.ins?.DoneQuestOpenItem();
        // Only this row goes; the rest of the list, including a follow-up just added, stays until
        // the next Refresh.
        Destroy(gameObject);
    }
}
