namespace Zelkor.Game.Lot;

/// <summary>The scene tags the drag and the race rely on.</summary>
public static class LotTags
{
    public const string ParkedCar = "parkedCar";
    public const string ParkingLot = "parkingLot";
    public const string StartPoint = "StartPoint";
    public const string Trash = "trash";
    public const string StartPointDistanceHandler = "StartPointDistanceHandler";
    public const string TrashDistanceHandler = "trashDistanceHandler";
    public const string EndPoint = "EndPoint";
}
