using Zelkor.Engine.Objects;
using Zelkor.Engine.Ui;

namespace Zelkor.Game;

/// <summary>The new-vehicle page: for now its title names the new level; the pictures and figures come with the page itself.</summary>
public sealed class UnlockedCarHudController : Component
{
    public Text? carName;
    public int shownCarIndex;

    public void SetUnlocedCarPage(int carIndex)
    {
        shownCarIndex = carIndex;
        if (carName is not null) carName.text = "Lvl." + (carIndex + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The page's animator is switched back on when it closes.</summary>
    public void EnableAnimator()
    {
        if (GetComponent<HudAnimator>() is { } animator) animator.enabled = true;
    }
}
