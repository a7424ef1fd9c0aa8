/*
 * Builds the rows of the quest tab from QuestRepository each time the tab is enabled or Refresh is
 * called. Achievements and the glory row share one container, so Refresh runs FillQuestItems,
 * which empties that container, before FillGloryQuestItems adds to it. The rows are
 * QuestItemController instances that work out their own progress. A claimed achievement row comes
 * back through the static instance to AddItemToQuest, which inserts its follow-up without a full
 * rebuild.
 */
using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Game.Core;
using Zelkor.Game.Rewards;

namespace Zelkor.Game.Ui;

/// <summary>
/// The quest tab: achievements with the glory row in one list, the day's quests in a second one under
/// its title. Every showing rebuilds both lists from the repository.
/// </summary>
public sealed class QuestGuiController : Component
{
    public static QuestGuiController? ins;

    public int lvl_Central;
    public int lvl_Space;
    public int lvl_Thunder;
    public Transform? dailyQuestContent;
    public Transform? achievementsQuestContent;
    public ObjectTemplate? questItemPrefab;
    public GameObject? dailyTitle;

    [StaticReset]
    private static void ResetStatics() => Singleton.Reset(ref ins);

    protected override void Awake() => Singleton.Claim(ref ins, this);

    protected override void OnDestroy() => Singleton.Release(ref ins, this);

    protected override void OnEnable() => Refresh();

    /// <summary>
    /// Falls back to the central world while no GameManager is live, so the achievement filter
    /// still has a world to test against.
    /// </summary>
    private static ENUM_raceType World => GameManager.ins.IsLive() ? GameManager.ins!.enumRaceType : ENUM_raceType.central;

    /// <summary>Rebuilds every list (the tab is shown, or a prize was confirmed).</summary>
    public void Refresh()
    {
        var quests = QuestRepository.ins;
        if (quests is null) return;
        lvl_Space = 1;
        // Must be set before FillQuestItems, which passes lvl_Central to QuestRules.Listed to
        // decide which achievements appear.
        lvl_Central = lvl_Thunder = CarRepository.lastFreeCar;
        FillQuestItems(quests.GetAllQuest());
        FillGloryQuestItems(quests.GetGloryQuest());
        FillDailyQuestItems(quests.GetAllDailyQuest());
    }

    private QuestItemController? NewRow(Transform? parent)
    {
        if (parent is null || questItemPrefab is null) return null;
        return Instantiate(questItemPrefab, parent).GetComponent<QuestItemController>();
    }

    private void Clear(Transform? content)
    {
        if (content is null) return;
        // ToList takes a snapshot, so destroying children cannot disturb the collection being
        // walked.
        foreach (var child in content.Children.ToList()) Destroy(child.gameObject);
    }

    public void FillQuestItems(STRUCT_quest[] table)
    {
        Clear(achievementsQuestContent);
        var world = World;
        var top = 0;
        foreach (var q in table)
        {
            if (!QuestRules.Listed(q, world, lvl_Central)) continue;
            var row = NewRow(achievementsQuestContent);
            if (row is null) return;
            // Filling the row counts the vehicles and can raise it to completed while q still
            // holds the status read from the table, so the test below looks at both. With row A
            // open and rows B and C collectable, B moves to index 0 and C to 1, giving B, C, A.
            row.SetQuestItem(q.Id, q.PrizeValue, q.RequireQuantity, q.RequireCarIndex, q.Status, q.nextQuest, q.raceType);
            // Rows that can be collected come first, in table order.
            if (q.Status == ENUM_questStatus.completed || row._Status == ENUM_questStatus.completed) row.transform.SetSiblingIndex(top++);
        }
    }

    public void FillGloryQuestItems(ENUM_gloryRanking tier)
    {
        // Removes only rows in glory mode, so the achievements in the same container survive a
        // call made outside Refresh.
        if (achievementsQuestContent is not null)
            foreach (var child in achievementsQuestContent.Children.ToList())
                if (child.gameObject.GetComponent<QuestItemController>() is { questMode: ENUM_questMode.gloryQuest }) Destroy(child.gameObject);
        if ((int)tier <= 0) return;
        var status = QuestRules.GloryReached(tier, QuestRules.SavedRank(), GameManager.IsMainWorld) ? ENUM_questStatus.completed : ENUM_questStatus.available;
        var row = NewRow(achievementsQuestContent);
        if (row is null) return;
        // Has to come before SetGloryQuestItem, which moves a completed row to the top; in the
        // other order a collectable glory row would end up last.
        row.transform.SetAsLastSibling();
        row.SetGloryQuestItem(tier, status);
    }

    public void FillDailyQuestItems(STRUCT_quest[] table)
    {
        // Starts hidden and is switched on by the first quest that passes Shown, so a day with
        // nothing to list has no heading.
        dailyTitle?.SetActive(false);
        Clear(dailyQuestContent);
        foreach (var q in table)
        {
            if (!QuestRules.Shown(q.Status)) continue;
            dailyTitle?.SetActive(true);
            NewRow(dailyQuestContent)?.SetDailyQuestItem(q.Id, q.Title, q.PrizeValue, q.RequireQuantity, q.Status, q.dailyMode);
        }
    }

    /// <summary>An achievement's follow-up became available: its row goes on top.</summary>
    public void AddItemToQuest(int id)
    {
        var quests = QuestRepository.ins;
        if (quests is null || id < 0 || id >= quests.Quests.Length) return;
        quests.ChangeQuestStatusToAvailable(id);
        // Read after the status change, so that the row is filled with the updated entry.
        var q = quests.GetQuestById(id);
        var row = NewRow(achievementsQuestContent);
        if (row is null) return;
        row.transform.SetAsFirstSibling();
        row.SetQuestItem(q.Id, q.PrizeValue, q.RequireQuantity, q.RequireCarIndex, q.Status, q.nextQuest, q.raceType);
    }
}
