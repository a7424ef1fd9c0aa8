namespace Zelkor.Game.Core;

/// <summary>The world switch: the main world or one of the event worlds.</summary>
public enum ENUM_raceType
{
    central = 0,
    space = 1,
    thunder = 2,
}
