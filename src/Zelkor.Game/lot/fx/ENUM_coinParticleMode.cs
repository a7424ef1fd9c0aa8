namespace Zelkor.Game.Lot;

/// <summary>Where a coin collect flies: the centre coin marker over the lot, or the coin counter at the top.</summary>
public enum ENUM_coinParticleMode
{
    centerPos = 0,
    topPos = 1,
}
