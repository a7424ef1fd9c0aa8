using System.Globalization;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Rendering;
using Zelkor.Engine.Ui;
using Zelkor.Game.Core;
using Zelkor.Game.Lot;

namespace Zelkor.Game.Ui;

/// <summary>
/// The new-vehicle page: the two vehicles that were merged, the new one with its name, speed and
/// earnings, and the one after it.
/// </summary>
public sealed class UnlockedCarHudController : Component
{
    public Text? carName;
    public Text? carEarningText;
    public Image? newCarImg;
    public Slider? speedSlider;
    public Slider? EarningsSlider;
    public Image? lOldCar;
    public Image? rOldCar;
    public Image? nextCarImg;
    /// <summary>The group that shows the vehicle after the new one.</summary>
    public GameObject? nextCarPack;

    /// <summary>Fills the page for the merged level <paramref name="carIndex"/>: it presents level <paramref name="carIndex"/> + 1.</summary>
    public void SetUnlocedCarPage(int carIndex)
    {
        var level = carIndex + 1;
        var levels = CarRepository.carsLength;
        var old = CarPicture(carIndex);
        if (lOldCar is not null) lOldCar.sprite = old;
        if (rOldCar is not null) rOldCar.sprite = old;
        if (newCarImg is not null) newCarImg.sprite = CarPicture(level);
        if (levels < carIndex + 2) nextCarPack?.SetActive(false);
        else if (nextCarImg is not null) nextCarImg.sprite = CarPicture(carIndex + 2);

        var row = LotTables.CarRow(level);
        if (carName is not null) carName.text = "Lvl." + level.ToString(CultureInfo.InvariantCulture) + " " + row.name;
        var share = levels > 0 ? (float)level / levels : 0f;
        speedSlider?.SetValueWithoutNotify(share);
        EarningsSlider?.SetValueWithoutNotify(share);
        if (GameManager.IsMainWorld && carEarningText is not null)
            carEarningText.text = CommonFunctions.GetShowableCoinWithUnit(EarningPerSecond(row)) + "/sec";
    }

    /// <summary>The coins of one lap over the lap's time of 60 / speed seconds, rounded down.</summary>
    public static double EarningPerSecond(STRUCT_car row) =>
        row.movementSpeed > 0 ? Math.Floor(row.coinEarning / (60.0 / row.movementSpeed)) : 0;

    /// <summary>The picture of a level: the first sprite of its parked view; a level outside the table reads as level 1.</summary>
    public string CarPicture(int level)
    {
        if (level < 1 || level > CarRepository.carsLength) level = 1;
        var view = LotTables.IsometricView(level);
        if (view is null || ReferenceEquals(view, CarTemplates.BuiltIn(level))) return SpriteNames.Car(level);
        // A downloaded view: build it where it cannot wake, read its first picture, and drop it.
        var probe = CreateObject("PictureProbe");
        probe.SetActive(false);
        try
        {
            return Instantiate(view, probe.transform).GetComponentInChildren<SpriteRenderer>(includeInactive: true)?.sprite ?? SpriteNames.Car(level);
        }
        finally
        {
            Destroy(probe);
        }
    }

    /// <summary>The level-up sound; the page's entrance plays it when the new vehicle lands.</summary>
    public void PlaySoundFx() => LevelUpSoundFxController.ins?.playSoundFx();

    /// <summary>The page's animator is switched back on when it closes.</summary>
    public void EnableAnimator()
    {
        if (GetComponent<HudAnimator>() is { } animator) animator.enabled = true;
    }
}
