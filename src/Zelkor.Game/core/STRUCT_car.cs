using System.Text.Json.Serialization;
using Zelkor.Engine.Objects;

namespace Zelkor.Game.Core;

/// <summary>
/// One vehicle level of the vehicle table. Levels are 1-based everywhere else: level n is row n-1.
/// Held by value, so a caller that changes a returned row changes nothing in the table.
/// </summary>
public struct STRUCT_car
{
    /// <summary>Row number, overwritten at load with the 0-based position.</summary>
    public int index;
    /// <summary>Display name on shop rows and pages.</summary>
    public string name;
    /// <summary>Base race speed, the base of the speed upgrades (set from the table's speed at load).</summary>
    public float initialSpeed;
    /// <summary>Effective race speed after the speed upgrade and the membership; one lap takes 60 / speed seconds.</summary>
    public float movementSpeed;
    /// <summary>Base coins paid per finished lap.</summary>
    public double initialCoinEarning;
    /// <summary>Effective coins per lap after the race-earning upgrade.</summary>
    public double coinEarning;
    /// <summary>Experience a merge into this level gives.</summary>
    public int xpEarning;
    /// <summary>Base coin price; the shop raises it by 7 % per copy bought.</summary>
    public double initialCost;
    /// <summary>How many copies were bought with coins (saved).</summary>
    public int beingBoughtQuantity;
    /// <summary>Price in diamonds.</summary>
    public int diamondCost;
    /// <summary>Colour of this vehicle's effects as hex text ("RRGGBB" or "RGB", no '#').</summary>
    public string hexColor;
    /// <summary>Shop state, computed by <see cref="CarRepository.SetItemState"/>, never read from the table.</summary>
    [JsonIgnore] public ENUM_itemState enumItemState;
    /// <summary>The object that runs on the race path.</summary>
    [JsonIgnore] public ObjectTemplate? topDownView;
    /// <summary>The object parked in a slot; also the source of the vehicle's picture.</summary>
    [JsonIgnore] public ObjectTemplate? isometricView;
    /// <summary>Not filled by the loader.</summary>
    [JsonIgnore] public ObjectTemplate? exhaustParticle;
    /// <summary>Shadow settings carried by the table; nothing reads them.</summary>
    public int ShadowFromSprite;
    public float xOffsetShadowSize;
    public float yOffsetShadowSize;
    public float xOffsetShadowAnchor;
    public float yOffsetShadowAnchor;
}

/// <summary>One row of the order table: row r applies while the highest unlocked level is r+1.</summary>
public struct STRUCT_order
{
    /// <summary>Vehicle level that gift and bonus boxes hold (callers may add up to 4).</summary>
    public int gift;
    /// <summary>Read from the table, not used.</summary>
    public int percentage;
    /// <summary>Vehicle level offered on the buy buttons.</summary>
    public int button;
}

/// <summary>The shop state of a vehicle level.</summary>
public enum ENUM_itemState
{
    interactable,
    notInteractable,
    byWatchingAd,
    byDiamond,
    lockedByInfo,
    lockedUnknown,
}
