using Zelkor.Engine.Objects;
using Zelkor.Engine.Ui;

namespace Zelkor.Game;

/// <summary>The new-vehicle page: for now its title names the new level; the pictures and figures come with the page itself.</summary>
public sealed class UnlockedCarHudController : Component
{
    public Text? carName;
    /// <summary>The new vehicle's picture and table name.</summary>
    public Image? carImg;
    public Text? carTitle;
    public int shownCarIndex;

    public void SetUnlocedCarPage(int carIndex)
    {
        shownCarIndex = carIndex;
        var level = carIndex + 1;
        if (carName is not null) carName.text = "Lvl." + level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (carImg is not null) carImg.sprite = SpriteNames.Car(level);
        if (carTitle is not null) carTitle.text = LotTables.CarRow(level).name ?? "";
    }

    /// <summary>The page's animator is switched back on when it closes.</summary>
    public void EnableAnimator()
    {
        if (GetComponent<HudAnimator>() is { } animator) animator.enabled = true;
    }
}
