using System.Globalization;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Rendering;

namespace Zelkor.Game.Lot;

/// <summary>One numbered slot of the shown layout, with its number plate.</summary>
public sealed class SingleParkLotController : Component
{
    /// <summary>The slot number, set in the layout.</summary>
    public int index;
    /// <summary>Shows the level of the vehicle parked here, or "-".</summary>
    public WorldText? plateNumber;
    /// <summary>The picture the drag highlights when this slot is the free-slot target.</summary>
    public SpriteRenderer? bigPlate;

    protected override void Awake()
    {
        bigPlate = transform.childCount > 1
            ? transform.GetChild(1).gameObject.GetComponent<SpriteRenderer>()
            : GetComponent<SpriteRenderer>();
    }

    public void SetPlateNumber(int number)
    {
        if (plateNumber is not null) plateNumber.text = number.ToString(CultureInfo.InvariantCulture);
    }

    public void SetEmptyPlate()
    {
        if (plateNumber is not null) plateNumber.text = "-";
    }
}
