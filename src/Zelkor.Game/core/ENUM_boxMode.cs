namespace Zelkor.Game.Core;

/// <summary>The box kinds, stored and passed as their number. 0 to 3 hold a vehicle; 4 to 8 open a page.</summary>
public enum ENUM_boxMode
{
    _randomBox = 0,
    _bonusBox = 1,
    _shopBox = 2,
    _ultimateBox = 3,
    _rewardBox = 4,
    _firstCross = 5,
    _secondCross = 6,
    _oneTimeOffer = 7,
    _vip = 8,
}
