using System.Globalization;
using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Ui;
using Zelkor.Game.Core;
using Zelkor.Game.Rewards;

namespace Zelkor.Game.Ui;

/// <summary>The ten glory badges: badge j stands for the rank tier <see cref="Tiers"/>[j], from top 5000 down to first place.</summary>
public static class GloryTiers
{
    public static readonly IReadOnlyList<int> Tiers = [5000, 1000, 500, 100, 50, 10, 5, 3, 2, 1];

    /// <summary>The badge of a tier value; any value that is no badge's (5000 and 0 among them) gives badge 0.</summary>
    public static int BadgeOf(int tierValue) => tierValue switch
    {
        1 => 9, 2 => 8, 3 => 7, 5 => 6, 10 => 5, 50 => 4, 100 => 3, 500 => 2, 1000 => 1,
        _ => 0,
    };

    /// <summary>Badge 10 − i for i from 1 to 9; badge 0 otherwise.</summary>
    public static int BadgeByIndex(int i) => i is >= 1 and <= 9 ? 10 - i : 0;

    /// <summary>The position of the current tier among the tiers in ascending order: 0 for <c>i_0</c> (all reached) up to 10 for <c>i_5000</c>.</summary>
    public static int Position(ENUM_gloryRanking current)
    {
        var ascending = Enum.GetValues<ENUM_gloryRanking>().Order().ToList();
        var k = ascending.IndexOf(current);
        return k < 0 ? ascending.Count - 1 : k;
    }

    /// <summary>How many badges are collected while <paramref name="current"/> is the next tier to reach.</summary>
    public static int Collected(ENUM_gloryRanking current) => SpriteNames.GloryBadges - Position(current);

    public static string CollectedText(ENUM_gloryRanking current) =>
        "Collected: " + Collected(current).ToString(CultureInfo.InvariantCulture) + "/" + SpriteNames.GloryBadges.ToString(CultureInfo.InvariantCulture);

    /// <summary>The caption under a badge: "Top 5000" … "Top 5", then the podium places.</summary>
    public static string Caption(int badge) => Tiers[badge] switch
    {
        1 => "1st",
        2 => "2nd",
        3 => "3rd",
        var t => "Top " + t.ToString(CultureInfo.InvariantCulture),
    };
}

/// <summary>
/// Holds the ten badge images of the glory tab and their pictures, which the quest list and the reward page
/// show too. A badge's effect amount 1 greys it (a tier not collected yet), 0 shows it in colour.
/// </summary>
public sealed class GloryCollectedRepositories : Component
{
    public static GloryCollectedRepositories? ins;

    /// <summary>The glory tab's badge images; image j stands for <see cref="GloryTiers.Tiers"/>[j].</summary>
    public Image[] gloryImage = [];
    /// <summary>Each badge's "_EffectAmount": 1 not yet collected, 0 collected.</summary>
    public float[] effectAmount = new float[SpriteNames.GloryBadges];

    [StaticReset]
    private static void ResetStatics() => Singleton.Reset(ref ins);

    protected override void Awake() => Singleton.Claim(ref ins, this);

    protected override void OnDestroy() => Singleton.Release(ref ins, this);

    /// <summary>The badge picture of a tier value (badge 0 for a value that has none).</summary>
    public string GetGloryImage(int gloryQuets) => SpriteNames.Glory(GloryTiers.BadgeOf(gloryQuets));

    public string GetGloryImageByIndex(int i) => SpriteNames.Glory(GloryTiers.BadgeByIndex(i));

    public void SetEffectAmount(int badge, float amount)
    {
        if (badge < 0 || badge >= effectAmount.Length) return;
        effectAmount[badge] = amount;
        if (badge < gloryImage.Length && gloryImage[badge] is { } image)
            image.sprite = amount >= 0.5f ? SpriteNames.GloryDim(badge) : SpriteNames.Glory(badge);
    }
}

/// <summary>The glory tab: how many badges are collected, and the collected ones in colour.</summary>
public sealed class GloryHudManager : Component
{
    public Text? collectedText;

    protected override void OnEnable()
    {
        var current = QuestRepository.ins.IsLive() ? QuestRepository.ins!.CurrentGloryQuest : ENUM_gloryRanking.i_5000;
        if (collectedText is not null) collectedText.text = GloryTiers.CollectedText(current);
        var badges = GloryCollectedRepositories.ins;
        if (!badges.IsLive()) return;
        var collected = GloryTiers.Collected(current);
        for (var j = 0; j < SpriteNames.GloryBadges; j++) badges!.SetEffectAmount(j, j < collected ? 0f : 1f);
    }
}
