using Zelkor.Engine;
using Zelkor.Engine.Objects;

namespace Zelkor.Game;

/// <summary>How many vehicles of each level the player obtained (per world), and the merges since the daily reset.</summary>
[WakeOrder(WakeOrders.AfterTables)]
public sealed class CarCounter : Component
{
    public const int EventWorldLevels = 20;
    /// <summary>The main world counts vehicles only from this player level on.</summary>
    public const int MainWorldCountingLevel = 8;

    public static CarCounter? ins;

    /// <summary>Main-world counts; entry k - 1 counts level k.</summary>
    public int[] counterCentralCar = [];
    public int[] counterSpaceCar = [];
    public int[] counterThunderCar = [];
    /// <summary>Merges since the last daily reset.</summary>
    public int mergeCar;

    [StaticReset]
    private static void ResetStatics() => ins = null;

    protected override void Awake()
    {
        if (!Singleton.Claim(ref ins, this)) return;
        counterCentralCar = new int[Math.Max(0, CarRepository.carsLength)];
        counterSpaceCar = new int[EventWorldLevels];
        counterThunderCar = new int[EventWorldLevels];
    }

    protected override void OnDestroy() => Singleton.Release(ref ins, this);

    /// <summary>Counts one vehicle of a level for a world (the main world only from player level 8 on).</summary>
    public void SetCountCarByIndex(int index, ENUM_raceType raceType)
    {
        switch (raceType)
        {
            case ENUM_raceType.thunder: Count(counterThunderCar, index); break;
            case ENUM_raceType.space: Count(counterSpaceCar, index); break;
            case ENUM_raceType.central:
                if (LevelManager.ins.IsLive() && LevelManager.ins!.currentLevel.index >= MainWorldCountingLevel) Count(counterCentralCar, index);
                break;
        }
    }

    public int GetCountCarByIndex(int index, ENUM_raceType raceType)
    {
        var counts = raceType switch
        {
            ENUM_raceType.central => counterCentralCar,
            ENUM_raceType.space => counterSpaceCar,
            ENUM_raceType.thunder => counterThunderCar,
            _ => [],
        };
        return index >= 1 && index <= counts.Length ? counts[index - 1] : 0;
    }

    /// <summary>One more merge (counted when a merge starts).</summary>
    public void SetCountZelkor() => mergeCar++;

    public void ResetZelkor() => mergeCar = 0;

    // A level beyond the world's array is not counted.
    private static void Count(int[] counts, int index)
    {
        if (index >= 1 && index <= counts.Length) counts[index - 1]++;
    }
}
