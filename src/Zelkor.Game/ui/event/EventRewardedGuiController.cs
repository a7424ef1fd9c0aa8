using System.Globalization;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Ui;

namespace Zelkor.Game.Ui;

/// <summary>The event reward window's two lines: the player's rank and the diamonds it won.</summary>
public sealed class EventRewardedGuiController : Component
{
    public const string RankPrefix = "Your Rank : ";
    public const string RewardPrefix = "Your Reward : ";

    public Text? rank;
    public Text? diamond;

    public void SetPlayerRewardInfo(int rank, int diamond)
    {
        if (this.rank is not null) this.rank.text = RankPrefix + rank.ToString(CultureInfo.InvariantCulture);
        if (this.diamond is not null) this.diamond.text = RewardPrefix + diamond.ToString(CultureInfo.InvariantCulture);
    }
}
