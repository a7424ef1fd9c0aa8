using Zelkor.Tests.Support;
using Zelkor.Game.Core;
using Zelkor.Game.Lot;
using Zelkor.Game.Online;
using Zelkor.Game.Platform;
using Zelkor.Game.Rewards;
using Zelkor.Game.Scenes;
using Zelkor.Game.Shop;
using Zelkor.Game.Ui;
using Zelkor.Game;

namespace Zelkor.Tests;

/// <summary>
/// The game's folders are layers and calls go one way: a type may name types of its own namespace and
/// of lower ranks only. Namespaces of one rank sit side by side and meet only through events or core.
/// </summary>
public sealed class LayerTests
{
    private static readonly Dictionary<string, int> Ranks = new()
    {
        ["Zelkor.Game"] = -1,
        ["Zelkor.Game.Core"] = 0,
        ["Zelkor.Game.Platform"] = 1,
        ["Zelkor.Game.Lot"] = 2,
        ["Zelkor.Game.Rewards"] = 2,
        ["Zelkor.Game.Shop"] = 2,
        ["Zelkor.Game.Online"] = 2,
        ["Zelkor.Game.Ui"] = 3,
        ["Zelkor.Game.Scenes"] = 4,
    };

    /// <summary>
    /// References that still go up or sideways, as "From -> To" outermost type names without the
    /// Zelkor.Game prefix, each with why it is still here. Do not add to this list without a reason.
    /// </summary>
    // Why each remaining exception is still here; each names the way it is to go.
    private const string HudPush = "pushes a value into the HUD; to become an event the HUD subscribes to";
    private const string ShortMessage = "shows a short message itself; to go through the one message door";
    private const string TourCheck = "asks the tour directly; to ask through an interface the tour implements";
    private const string WindowQueue = "opens or queues a window itself; to raise an event the window hub answers";
    private const string UiBuilders = "builds its view with the ui helpers; the helpers to move down to core";
    private const string UiData = "reads a table kept in ui; the table to move down to core";
    private const string CoreReadsRewards = "core reads a booster or reward rule; the rule to move down or be asked through an interface";
    private const string CoreReadsShop = "core reads membership or shop state; to be asked through an interface";
    private const string CoreCallsOnline = "core calls analytics or the backend; to raise an event or ask through an interface";
    private const string CoreDrivesLot = "core starts or reads the lot; to raise an event the lot subscribes to";
    private const string CorePlatform = "core calls a platform interface; the interface to move down to core";
    private const string Sideways = "one feature names another beside it; to meet through an event or core";

    private static readonly Dictionary<string, string> Allowed = new()
    {
        ["Core.CarRepository -> Online.AssetBundleNewLoader"] = CoreCallsOnline,
        ["Core.CarRepository -> Online.ServerApi"] = CoreCallsOnline,
        ["Core.CarRepository -> Shop.NewOneTimeOfferManager"] = CoreReadsShop,
        ["Core.CarRepository -> Shop.ShopManager"] = CoreReadsShop,
        ["Core.CarRepository -> Ui.InGameNotification"] = ShortMessage,
        ["Core.GameManager -> Lot.BoxManager"] = CoreDrivesLot,
        ["Core.GameManager -> Lot.CarProgressManager"] = CoreDrivesLot,
        ["Core.GameManager -> Lot.ParkingLotManager"] = CoreDrivesLot,
        ["Core.GameManager -> Online.GameNotificationsManager"] = CoreCallsOnline,
        ["Core.GameManager -> Online.RestoreGameDataManager"] = CoreCallsOnline,
        ["Core.GameManager -> Online.ServerApi"] = CoreCallsOnline,
        ["Core.GameManager -> Platform.ILocalNotifications"] = CorePlatform,
        ["Core.GameManager -> Rewards.ChargeLuckyChanceManager"] = CoreReadsRewards,
        ["Core.GameManager -> Rewards.DailyRewardsManager"] = CoreReadsRewards,
        ["Core.GameManager -> Rewards.EarningBoosterManager"] = CoreReadsRewards,
        ["Core.GameManager -> Rewards.QuestRepository"] = CoreReadsRewards,
        ["Core.GameManager -> Rewards.SpeedBoosterManager"] = CoreReadsRewards,
        ["Core.GameManager -> Rewards.SpeedRewardManager"] = CoreReadsRewards,
        ["Core.GameManager -> Rewards.TycoonBoosterManager"] = CoreReadsRewards,
        ["Core.GameManager -> Shop.BigSaleManager"] = CoreReadsShop,
        ["Core.GameManager -> Ui.GameHudController"] = HudPush,
        ["Core.GameManager -> Ui.GameHudManager"] = HudPush,
        ["Core.GameManager -> Ui.HudEventHandler"] = HudPush,
        ["Core.GameManager -> Ui.InGameNotification"] = ShortMessage,
        ["Core.GameManager -> Ui.UserManager"] = UiData,
        ["Core.GameTables -> Online.AssetBundleNewLoader"] = CoreCallsOnline,
        ["Core.LevelManager -> Lot.ParkingLotManager"] = CoreDrivesLot,
        ["Core.LevelManager -> Online.EventGameManager"] = CoreCallsOnline,
        ["Core.LevelManager -> Ui.UIPagePriorityManager"] = WindowQueue,
        ["Core.SplashManager -> Online.CustomNotificationManager"] = CoreCallsOnline,
        ["Core.SplashManager -> Online.EventGameManager"] = CoreCallsOnline,
        ["Core.SplashManager -> Online.PushMessageHandler"] = CoreCallsOnline,
        ["Core.SplashManager -> Online.ServerApi"] = CoreCallsOnline,
        ["Core.SplashManager -> Online.WebRequest"] = CoreCallsOnline,
        ["Core.SplashManager -> Platform.ILocalNotifications"] = CorePlatform,
        ["Core.SplashManager -> Rewards.ChargeLuckyChanceManager"] = CoreReadsRewards,
        ["Core.SplashManager -> Shop.MemberShipManager"] = CoreReadsShop,
        ["Core.SplashManager -> Ui.GameHudManager"] = HudPush,
        ["Core.SplashManager -> Ui.HudEventHandler"] = HudPush,
        ["Core.TimeManager -> Lot.BoxManager"] = CoreDrivesLot,
        ["Core.TimeManager -> Lot.RacePathManager"] = CoreDrivesLot,
        ["Core.TimeManager -> Online.ServerApi"] = CoreCallsOnline,
        ["Core.TimeManager -> Online.WebRequest"] = CoreCallsOnline,
        ["Core.TimeManager -> Rewards.DailyRewardsManager"] = CoreReadsRewards,
        ["Core.TimeManager -> Rewards.OfflineEarningManager"] = CoreReadsRewards,
        ["Core.TimeManager -> Shop.IAP"] = CoreReadsShop,
        ["Core.TimeManager -> Ui.GameHudManager"] = HudPush,
        ["Core.TimeManager -> Ui.HudEventHandler"] = HudPush,
        ["Core.TimeManager -> Ui.InGameNotification"] = ShortMessage,
        ["Lot.BoxController -> Rewards.RewardBoxManager"] = Sideways,
        ["Lot.BoxController -> Ui.HudEventHandler"] = HudPush,
        ["Lot.BoxManager -> Rewards.RewardBoxManager"] = Sideways,
        ["Lot.BoxManager -> Shop.CrossSellingManager"] = Sideways,
        ["Lot.HudEffects -> Ui.CollectCoins"] = HudPush,
        ["Lot.HudEffects -> Ui.CollectDiamonds"] = HudPush,
        ["Lot.ParticleManager -> Rewards.DailyRewardsManager"] = Sideways,
        ["Lot.ParticleManager -> Rewards.EarningBoosterManager"] = Sideways,
        ["Lot.ParticleManager -> Rewards.SpeedBoosterManager"] = Sideways,
        ["Lot.ParticleManager -> Ui.BoosterAnimLabelController"] = HudPush,
        ["Lot.ParticleManager -> Ui.CenterCoinReward"] = HudPush,
        ["Lot.ParticleManager -> Ui.CollectCoins"] = HudPush,
        ["Lot.ParticleManager -> Ui.GameHudManager"] = HudPush,
        ["Lot.ParticleManager -> Ui.HudEventHandler"] = HudPush,
        ["Shop.AdsGateway -> Online.CloudServicesGate"] = Sideways,
    };

    [Fact]
    public void EveryGameNamespaceHasARank()
    {
        var unranked = GameTypes()
            .Select(t => t.Namespace!)
            .Where(ns => !Ranks.ContainsKey(ns))
            .Distinct()
            .ToList();
        Assert.True(unranked.Count == 0, "namespaces without a layer: " + string.Join(", ", unranked));
    }

    [Fact]
    public void LowerLayersNeverNameHigherOnes()
    {
        var found = WrongWayReferences();
        var fresh = found.Where(r => !Allowed.ContainsKey(r)).ToList();
        var stale = Allowed.Keys.Where(r => !found.Contains(r)).ToList();
        Assert.True(fresh.Count == 0 && stale.Count == 0,
            "references that go up or sideways:\n" + string.Join("\n", fresh) +
            "\nallowed exceptions that no longer exist (remove them):\n" + string.Join("\n", stale));
    }

    /// <summary>The scanner must see references that live only inside method bodies, lambdas and iterators.</summary>
    [Fact]
    public void ReferencesInsideBodiesLambdasAndIteratorsAreSeen()
    {
        var names = TypeReferences.Of(typeof(ScanFixture)).Select(t => t.Name).ToHashSet();
        Assert.Contains(nameof(BodyOnly), names);
        Assert.Contains(nameof(LambdaOnly), names);
        Assert.Contains(nameof(IteratorOnly), names);
        Assert.Contains(nameof(GenericArgumentOnly), names);
    }

    private static HashSet<string> WrongWayReferences()
    {
        var assembly = typeof(GameAssembly).Assembly;
        var result = new HashSet<string>();
        foreach (var type in GameTypes())
        {
            var from = Ranks[type.Namespace!];
            foreach (var used in TypeReferences.Of(type))
            {
                var target = TypeReferences.Outermost(used);
                if (target.Assembly != assembly || !IsGame(target) || target.Namespace == type.Namespace) continue;
                if (Ranks[target.Namespace!] < from) continue;
                result.Add($"{Short(type)} -> {Short(target)}");
            }
        }
        return result;
    }

    /// <summary>The game's own outermost types (not the ones a generator or the compiler adds outside its namespaces).</summary>
    private static IEnumerable<Type> GameTypes() =>
        typeof(GameAssembly).Assembly.GetTypes().Where(t => t.DeclaringType is null && IsGame(t));

    private static bool IsGame(Type t) => t.Namespace is { } ns && (ns == "Zelkor.Game" || ns.StartsWith("Zelkor.Game.", StringComparison.Ordinal));

    private static string Short(Type t) => (t.FullName ?? t.Name).Replace("Zelkor.Game.", "");

    private sealed class BodyOnly { public static int Value => 1; }
    private sealed class LambdaOnly { public static int Value => 2; }
    private sealed class IteratorOnly { public static int Value => 3; }
    private sealed class GenericArgumentOnly;

    private static class ScanFixture
    {
        public static int Body() => BodyOnly.Value;
        public static Func<int> Lambda() => () => LambdaOnly.Value;
        public static IEnumerable<int> Iterator() { yield return IteratorOnly.Value; }
        public static int Generic() => new List<GenericArgumentOnly>().Count;
    }
}
