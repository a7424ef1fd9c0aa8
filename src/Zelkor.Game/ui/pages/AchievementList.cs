using System.Globalization;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Rendering;
using Zelkor.Engine.Ui;
using Zelkor.Game.Core;
using Zelkor.Game.Online;

namespace Zelkor.Game.Ui;

/// <summary>The achievement list: every achievement the game reports, marked done or with its steps, from the account's state.</summary>
public sealed class AchievementListController : Component
{
    // A trophy not yet earned is a faded silhouette of the earned one.
    public static readonly Color DoneTint = Color.white;
    public static readonly Color OpenTint = new(0.45f, 0.47f, 0.55f, 0.45f);

    public Text? countText;
    /// <summary>One row per entry of <see cref="AchievementCatalogue.All"/>, in its order.</summary>
    public Image[] icons = [];
    public Text[] progress = [];

    public void Fill(IReadOnlyList<AchievementState> held)
    {
        var byId = new Dictionary<string, AchievementState>(StringComparer.Ordinal);
        foreach (var a in held) byId[a.Id] = a;
        var done = 0;
        for (var i = 0; i < AchievementCatalogue.All.Count && i < icons.Length && i < progress.Length; i++)
        {
            var entry = AchievementCatalogue.All[i];
            var (finished, text) = AchievementCatalogue.Shown(entry, byId.TryGetValue(entry.Id, out var state) ? state : null);
            if (finished) done++;
            icons[i].color = finished ? DoneTint : OpenTint;
            progress[i].text = text;
            progress[i].color = finished ? Color.FromBytes(40, 150, 70) : UiKit.Ink;
        }
        if (countText is not null)
            countText.text = string.Format(CultureInfo.InvariantCulture, "Unlocked: {0}/{1}", done, AchievementCatalogue.All.Count);
    }
}
