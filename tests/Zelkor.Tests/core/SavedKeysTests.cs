
/*
 * Pins the saved-key tables against two literal strings, so that a renamed, renumbered, retyped,
 * added or dropped key fails a test instead of cutting players off from what they have stored. The
 * first test flattens each table to text and compares it whole. The second checks what is built
 * over the same tables: the migration walk, the snapshot list and the lookups by member and by
 * name. The third ties each event key to the main key it stands beside. The tests read static
 * tables only and open no save, so they need no set-up and no order.
 */
using Zelkor.Game.Core;
using Zelkor.Game.Platform;

namespace Zelkor.Tests.Core;

/// <summary>
/// A key added on purpose has to be entered in the matching string and in the enum count below; a
/// main key that joins the snapshots moves their count as well, and perhaps their last name.
/// </summary>
public sealed class SavedKeysTests
{
    // The saved-key names are a file format: saves and cloud snapshots depend on every letter,
    // value and declared type. "value:name:type", in value order.
    private const string MainKeys =
        "0:NotificationPermission:int 1:GameServerAuthToken:string 2:GameServerRefreshToken:string 3:uuid:string " +
        "4:uuidgameserver:string 5:currentLevelIndex:int 6:lastXpBar:string 7:coinQuantity:string " +
        "8:totalCoinQuantity:string 9:DiamondQuantity:string 10:GoldQuantity:string 11:CarInTheRaceIndexes:string " +
        "12:UndraggableCarsInParkingLotIndex:string 13:CarsInTheParkingLot:string 14:CarLatestCosts:string " +
        "15:carBeingBaughtQuantity:string 16:LatestCoinEstimation:string 17:userName:string " +
        "18:ExchangeDeclinePercentage:int 19:AllCarsOffRate:int 20:AllCarsSpeedRate:int 21:EarningIncrease:int " +
        "22:OfflineEarningIncrease:int 23:carDiscountLastIndex:int 24:offlineEarningBoosterCurrentLevel:int " +
        "25:AllJetsSpeedBoosterCurrentLevel:int 26:ExchangeRateBoosterCurrentLevel:int 27:BonusBoxInQueue:string " +
        "28:RandomBoxInQueue:string 29:LastFreeCar:int 30:ExchangeRate:string 31:isFirstTime:string " +
        "32:carCount:string 33:QuestsStatus:string 34:DailyQuestStatus:string 35:CurrentGloryQuest:string " +
        "36:Zelkor:int 37:WatchAds:int 38:LastDailyTime:int 39:LastTime:int 40:SignMemberShip:int " +
        "41:CurrentTutorialState:int 42:ProfileId:int 43:RateFlag:int 44:LastChargeChance:string " +
        "45:DeviceInfoRegistered:int 46:BannerUser:int 47:ZeroTotalCoin:int 48:FlagId:int " +
        "49:luckySpinTutorialState:int 50:questTutorialState:int 51:boosterTutorialState:int " +
        "52:warpTutorialState:int 53:showRoomTutorialState:int 54:tournamentTutorialState:int " +
        "55:DailyRewardsFirst:int 56:DailyRewardsItem:int 57:DailyRewardsTime:int 58:IsUsingNewEncryption:int " +
        "59:LeaderboardMyRank:string 60:LeaderboardMyRankMyRank:string 61:EventLeaderboardRank:string " +
        "62:EventLeaderboardRankMyRank:string 63:MiniGameLastItemLevelCondition:int 64:MiniGameTutorialFirstTrap:int " +
        "65:MiniGameTutorialFirstBomb:int 66:MiniGameTutorialFirstTimer:int 67:MiniGameTutorialGameEnter:int " +
        "68:MiniGameUnlockGame:int 69:MiniGameHighestUnlockLevel:int 70:MiniGameTutorialFirstXp:int " +
        "71:MiniGameTutorialFirstXpTrap:int 72:MiniGameCurrentLevelPlayTimes:int 73:MiniGameFreeLevelEntry:string " +
        "74:MiniGamePackPurchased:string 75:MiniGameRewards:string 76:Token:string 77:TimeInSecondWhenQuitting:int " +
        "78:SpeedBoosterRemainingTime:int 79:EarningBoosterRemainingTime:int 80:FreeUpgradeEarnedTime:int " +
        "81:LastShowFreeUpgrade:string 82:LastShowRewardTime:string 83:RewardItemState:string 84:RestoredData:int " +
        "85:RemainingTime:float 86:ExpiredTime:float 87:MusicState:int 88:SoundState:int 89:CheatingFlag:int " +
        "90:EventId:string 91:EventExpiredTime:string 92:TokenExpTime:int 93:MembershipPageStatus:int " +
        "94:BigOfferStatus:int 95:BigSaleTime:int 96:VideoInShopTime:int 97:NotificationFireTime:int " +
        "98:LocalNotification:int 99:LocalNotificationText:string 100:LocalNotificationColor:string " +
        "101:LocalNotificationImageUrl:string 102:BonusOffer:int 103:OfflineEarningBtnType:int " +
        "104:OfflineEarningBtnMessage:string 105:OfferDiamondCount:int 106:OfferDiamondPrice:string " +
        "107:OfferCarId:int 108:OfferCarCount:int 109:OfferSku:string 110:prize:string 111:Email:string " +
        "112:GoogleTokenId:string 113:GameCenterEmail:string 114:GameCenterTokenId:string 115:Unused115:int " +
        "116:CarSaleTime:string 117:CarSaleShowedLevel:string 118:UpdateGameInfoSet:int 119:limitedOfferSku:string " +
        "120:specialOfferSku:string 121:oneTimeOfferSku:string 122:BannerMain:int 123:BannerSub:int " +
        "124:Interstitial:int 125:lastRewardBoxTime:float 126:lastRewardBoxType:int 127:RewardBoxIsActive:int " +
        "128:RewardBoxIsRnd:int 129:RewardBoxInterval:int 130:RewardBoxStartLevel:int 131:IsGetCarbuttonByGem:int " +
        "132:IsBigSaleByGem:int 133:carExhibitionsku1:string 134:carExhibitionsku2:string 135:carExhibitionsku3:string " +
        "136:carExhibitionsku4:string 137:EventUnlock:int 138:ForceReward:string 139:dailyRewardData:string " +
        "140:dailyRewardDataSetTime:float 141:IsUserSetFlag:string 142:NewOneTimeOfferIdx:int " +
        "143:NewOneTimeOfferPackIdx:int 144:PlayServiceSignIn:int 145:GameCenterServiceSignIn:int " +
        "146:MidInterstitial:int 147:avatarID:int 148:firstTimeSaved:int 149:firstTimeSavedMyRank:int " +
        "150:LastOfferWasLimited:int";

    /// <summary>
    /// The numbering starts again at 0 and does not follow the main order: TimeInSecondWhenQuitting
    /// is 77 there and 9 here. Types can differ too, as BonusBoxInQueue is a string there and an
    /// int here, so neither can be worked out from the main key.
    /// </summary>
    private const string EventKeys =
        "0:currentLevelIndex_e:int 1:lastXpBar_e:string 2:coinQuantity_e:string 3:totalCoinQuantity_e:string " +
        "4:DiamondQuantity_e:string 5:GoldQuantity_e:string 6:UndraggableCarsInParkingLotIndex_e:string " +
        "7:CarsInTheParkingLot_e:string 8:carBeingBaughtQuantity_e:string 9:TimeInSecondWhenQuitting_e:int " +
        "10:LatestCoinEstimation_e:string 11:SpeedBoosterRemainingTime_e:int 12:EarningBoosterRemainingTime_e:int " +
        "13:AllCarsOffRate_e:int 14:AllCarsSpeedRate_e:int 15:EarningIncrease_e:int 16:OfflineEarningIncrease_e:int " +
        "17:carDiscountLastIndex_e:int 18:BonusBoxInQueue_e:int 19:RandomBoxInQueue_e:int 20:LastFreeCar_e:int " +
        "21:carCount_e:string 22:LastShowFreeUpgrade_e:string 23:FreeUpgradeEarnedTime_e:int " +
        "24:RewardItemState_e:string 25:LastShowRewardTime_e:string 26:LastChargeChance_e:string " +
        "27:CurrentTutorialState_e:int";

    /// <summary>
    /// Keeps the order in which the table yields its keys, without sorting, so a moved row fails as
    /// well as a changed one. FlagId becomes "48:FlagId:int"; the invariant lower-casing keeps
    /// "Int" from turning into other letters under some system languages.
    /// </summary>
    private static string Describe(IEnumerable<SavedKey> keys) =>
        string.Join(" ", keys.Select(k => $"{k.Value}:{k.Name}:{k.Type.ToString().ToLowerInvariant()}"));

    [Fact]
    public void KeyTablesMatchTheSavedFormat()
    {
        Assert.Equal(MainKeys, Describe(SavedKeys.Main));
        Assert.Equal(EventKeys, Describe(SavedKeys.Event));
        // The strings above see only the tables. Counting the enum members, 0 to 150 here and 0 to
        // 27 for the event keys, also catches a member that was declared but has no table row.
        Assert.Equal(151, Enum.GetValues<ENUM_prefsKeys>().Length);
        Assert.Equal(28, Enum.GetValues<ENUM_eventPrefsKeys>().Length);
    }

    [Fact]
    public void WalksAndLookupsFollowTheTables()
    {
        // Order counts: the whole main table comes first, then the whole event table.
        Assert.Equal(SavedKeys.Main.Concat(SavedKeys.Event), SavedKeys.MigrationOrder);
        // Values 0 to 75 make 76 keys, and MiniGameRewards has value 75. The two checks fix the
        // length and the end of the list, not what lies between.
        Assert.Equal(76, SavedKeys.SnapshotKeys.Count);
        Assert.Equal("MiniGameRewards", SavedKeys.SnapshotKeys[^1].Name);
        Assert.Equal("FlagId", SavedKeys.Name(ENUM_prefsKeys.FlagId));
        Assert.Equal("coinQuantity_e", SavedKeys.Name(ENUM_eventPrefsKeys.coinQuantity_e));
        // The lookup has to hand back the declared type too, because values are written by it;
        // this key is one of the few floats.
        Assert.True(SavedKeys.TryFind("lastRewardBoxTime", out var found) && found.Type == SavedKeyType.Float);
        Assert.False(SavedKeys.TryFind("flagID", out _)); // a literal entry, not the member FlagId
        // Right letters in the wrong case must miss, so the lookup is case-sensitive.
        Assert.False(SavedKeys.TryFind("coinquantity", out _));
    }

    [Fact]
    public void EventTwinsNameAMainKey()
    {
        foreach (var twin in SavedKeys.Event)
        {
            // Checked first, because the next line cuts two characters off without looking at
            // them: coinQuantity_e becomes coinQuantity.
            Assert.EndsWith("_e", twin.Name);
            Assert.True(SavedKeys.TryFind(twin.Name[..^2], out var main), twin.Name);
            // The lookup finds event keys as well as main ones, so a hit alone would not prove
            // that the shortened name belongs to the main table.
            Assert.False(main.IsEventTwin);
        }
    }
}
