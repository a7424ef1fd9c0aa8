using Zelkor.Engine;
using Zelkor.Engine.Objects;

namespace Zelkor.Game;

/// <summary>Switches the HUD's badge objects on and off; each operation skips a badge that is missing.</summary>
public sealed class InGameNotificationGuiController : Component
{
    public GameObject? shopFreeTag;
    public GameObject? spineFreeTag;
    public GameObject? questNewTag;
    public GameObject? videoButtonTag;
    public GameObject? dailyRewardTag;

    public static void Set(GameObject? badge, bool on)
    {
        if (badge.IsLive()) badge!.SetActive(on);
    }
}

/// <summary>Decides the HUD badges: something waits for the player behind a button.</summary>
public sealed class InGameNotification : Component
{
    public static InGameNotification? ins;

    public InGameNotificationGuiController? notificationGui;

    [StaticReset]
    private static void ResetStatics() => ins = null;

    protected override void Awake()
    {
        if (!Singleton.Claim(ref ins, this)) return;
        notificationGui = FindObjectOfType<InGameNotificationGuiController>(includeInactive: true);
    }

    protected override void OnDestroy() => Singleton.Release(ref ins, this);

    public void ShowDailyRewardTag() => InGameNotificationGuiController.Set(notificationGui?.dailyRewardTag, true);

    public void HideDailyRewardTag() => InGameNotificationGuiController.Set(notificationGui?.dailyRewardTag, false);

    /// <summary>After the quest window closes: the badge stays only while some quest waits to be collected.</summary>
    public void DoneQuestOpenItem()
    {
        var quests = QuestRepository.ins;
        var waiting = quests.IsLive()
            && (quests!.DailyQuest.Any(q => q.Status == ENUM_questStatus.completed) || quests.Quests.Any(q => q.Status == ENUM_questStatus.completed));
        if (!waiting) InGameNotificationGuiController.Set(notificationGui?.questNewTag, false);
    }
}
