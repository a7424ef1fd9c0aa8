using Zelkor.Engine;
using Zelkor.Engine.Objects;

namespace Zelkor.Game;

/// <summary>The boxes that deliver vehicles into the lot, and their waiting queue.</summary>
public sealed class BoxManager : Component
{
    public static BoxManager? ins;

    /// <summary>The box pictures: random, shop, bonus, ultimate, cross-promotion, reward, one-time offer, VIP.</summary>
    public static readonly string[] DefaultBoxSprites =
    [
        SpriteNames.BoxRandom, SpriteNames.BoxShop, SpriteNames.BoxBonus, SpriteNames.BoxUltimate,
        SpriteNames.BoxFirstCross, SpriteNames.BoxReward, SpriteNames.BoxOneTimeOffer, SpriteNames.BoxVip,
    ];

    /// <summary>A reward box stands in the lot.</summary>
    public static bool RewardBoxIsInParking;
    /// <summary>A cross-promotion box stands in the lot.</summary>
    public static bool CrossSellingIsInParking;

    public string[] boxSprite = DefaultBoxSprites;
    /// <summary>The VIP box stands on the VIP slot.</summary>
    public bool vipInLot;

    [StaticReset]
    private static void ResetStatics()
    {
        ins = null;
        RewardBoxIsInParking = false;
        CrossSellingIsInParking = false;
    }

    protected override void Awake() => Singleton.Claim(ref ins, this);

    protected override void OnDestroy() => Singleton.Release(ref ins, this);

    /// <summary>
    /// Lets the first waiting box into a free slot; the lot calls it a second after a slot was freed.
    /// The waiting queue and its boxes come with the box loops.
    /// </summary>
    public void MakingBoxQueue()
    {
    }
}
