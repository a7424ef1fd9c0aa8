/*
 * Guards the dependency order between the game's namespaces by scanning its assembly with
 * reflection. Each outermost game type is looked up in Ranks, the types it refers to are collected
 * by TypeReferences, and each reference to an equal or higher rank becomes a "From -> To" string.
 * That set must match the keys of Allowed exactly, so both a new wrong-way reference and an
 * outdated exception fail the test. Two further tests protect the check itself: one requires a
 * rank for each game namespace, the other proves that the scanner looks inside method bodies.
 */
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
    /// <summary>
    /// A lower number is a lower layer, and a type may name only strictly lower ones. Zelkor.Game
    /// at -1 can thus be named from all the others but may name none of them. The four namespaces
    /// at rank 2 may not name each other. A new game namespace needs an entry here, or the lookups
    /// in WrongWayReferences throw.
    /// </summary>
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

    // Why each remaining exception is still here; each names the way it is to go.
    private const string Sequence = "a start, return, level-up or save sequence that runs every feature's step in its fixed order; " +
                                    "to become steps that each feature registers with the game manager";
    /// <summary>
    /// Covers references from Core at rank 0 straight up to features at rank 2 and the UI at rank
    /// 3.
    /// </summary>
    private const string TableSources = "the vehicle table comes from a downloaded bundle and its reload re-checks the shop's offer and badge; " +
                                        "to ask the bundle loader and the shop through core doors";
    /// <summary>
    /// Covers both kinds of violation: Lot to Ui goes up from 2 to 3, while Lot to Rewards goes
    /// sideways within rank 2.
    /// </summary>
    private const string HudEffects = "the effects manager also plays the HUD's collect, label and booster effects; " +
                                      "to move to ui once the lot raises the events it plays them on";
    /// <summary>
    /// Lot, Rewards and Shop share rank 2, so these references are all sideways.
    /// </summary>
    private const string BoxDrops = "the box drop chooses between the reward and cross-promotion boxes and opens their pages; " +
                                    "to ask them through a core door";
    private const string AdRevenue = "the ad-revenue event carries parameters the core analytics door does not carry yet";

    // General reasons, for an entry a branch still carries; prefer a specific one.
    private const string HudPush = "pushes a value into the HUD; to become an event the HUD subscribes to";
    private const string ShortMessage = "shows a short message itself; to go through HudMessages";
    private const string TourCheck = "asks the tour directly; to ask through Tour";
    private const string WindowQueue = "opens or queues a window itself; to ask through WindowHub or raise an event";
    private const string Sideways = "one feature names another beside it; to meet through an event or a door in core";

    /// <summary>
    /// References that still go up or sideways, as "From -> To" outermost type names without the
    /// Zelkor.Game prefix, each with why it is still here. Do not add to this list without a reason.
    /// </summary>
    private static readonly Dictionary<string, string> Allowed = new()
    {
        ["Core.CarRepository -> Online.ServerApi"] = TableSources,
        ["Core.CarRepository -> Shop.NewOneTimeOfferManager"] = TableSources,
        ["Core.CarRepository -> Shop.ShopManager"] = TableSources,
        ["Core.CarRepository -> Ui.InGameNotification"] = TableSources,
        ["Core.GameManager -> Lot.BoxManager"] = Sequence,
        ["Core.GameManager -> Lot.CarProgressManager"] = Sequence,
        ["Core.GameManager -> Lot.ParkingLotManager"] = Sequence,
        ["Core.GameManager -> Online.GameNotificationsManager"] = Sequence,
        ["Core.GameManager -> Online.RestoreGameDataManager"] = Sequence,
        ["Core.GameManager -> Online.ServerApi"] = Sequence,
        ["Core.GameManager -> Rewards.ChargeLuckyChanceManager"] = Sequence,
        ["Core.GameManager -> Rewards.DailyRewardsManager"] = Sequence,
        ["Core.GameManager -> Rewards.EarningBoosterManager"] = Sequence,
        ["Core.GameManager -> Rewards.QuestRepository"] = Sequence,
        ["Core.GameManager -> Rewards.SpeedBoosterManager"] = Sequence,
        ["Core.GameManager -> Rewards.SpeedRewardManager"] = Sequence,
        ["Core.GameManager -> Rewards.TycoonBoosterManager"] = Sequence,
        ["Core.GameManager -> Shop.BigSaleManager"] = Sequence,
        ["Core.GameManager -> Ui.GameHudController"] = Sequence,
        ["Core.GameManager -> Ui.GameHudManager"] = Sequence,
        ["Core.GameManager -> Ui.HudEventHandler"] = Sequence,
        ["Core.GameManager -> Ui.InGameNotification"] = Sequence,
        ["Core.GameManager -> Ui.UserManager"] = Sequence,
        ["Core.LevelManager -> Lot.ParkingLotManager"] = Sequence,
        ["Core.LevelManager -> Online.EventGameManager"] = Sequence,
        ["Core.LevelManager -> Ui.UIPagePriorityManager"] = Sequence,
        ["Core.SplashManager -> Online.CustomNotificationManager"] = Sequence,
        ["Core.SplashManager -> Online.EventGameManager"] = Sequence,
        ["Core.SplashManager -> Online.PushMessageHandler"] = Sequence,
        ["Core.SplashManager -> Online.ServerApi"] = Sequence,
        ["Core.SplashManager -> Online.WebRequest"] = Sequence,
        ["Core.SplashManager -> Rewards.ChargeLuckyChanceManager"] = Sequence,
        ["Core.SplashManager -> Shop.MemberShipManager"] = Sequence,
        ["Core.SplashManager -> Ui.GameHudManager"] = Sequence,
        ["Core.SplashManager -> Ui.HudEventHandler"] = Sequence,
        ["Core.TimeManager -> Lot.BoxManager"] = Sequence,
        ["Core.TimeManager -> Lot.RacePathManager"] = Sequence,
        ["Core.TimeManager -> Online.ServerApi"] = Sequence,
        ["Core.TimeManager -> Online.WebRequest"] = Sequence,
        ["Core.TimeManager -> Rewards.DailyRewardsManager"] = Sequence,
        ["Core.TimeManager -> Rewards.OfflineEarningManager"] = Sequence,
        ["Core.TimeManager -> Shop.IAP"] = Sequence,
        ["Core.TimeManager -> Ui.GameHudManager"] = Sequence,
        ["Core.TimeManager -> Ui.HudEventHandler"] = Sequence,
        ["Core.TimeManager -> Ui.InGameNotification"] = Sequence,
        ["Lot.BoxController -> Rewards.RewardBoxManager"] = BoxDrops,
        ["Lot.BoxManager -> Rewards.RewardBoxManager"] = BoxDrops,
        ["Lot.BoxManager -> Shop.CrossSellingManager"] = BoxDrops,
        ["Lot.HudEffects -> Ui.CollectCoins"] = HudEffects,
        ["Lot.HudEffects -> Ui.CollectDiamonds"] = HudEffects,
        ["Lot.ParticleManager -> Rewards.DailyRewardsManager"] = HudEffects,
        ["Lot.ParticleManager -> Rewards.EarningBoosterManager"] = HudEffects,
        ["Lot.ParticleManager -> Rewards.SpeedBoosterManager"] = HudEffects,
        ["Lot.ParticleManager -> Ui.BoosterAnimLabelController"] = HudEffects,
        ["Lot.ParticleManager -> Ui.CenterCoinReward"] = HudEffects,
        ["Lot.ParticleManager -> Ui.CollectCoins"] = HudEffects,
        ["Lot.ParticleManager -> Ui.GameHudManager"] = HudEffects,
        ["Lot.ParticleManager -> Ui.HudEventHandler"] = HudEffects,
        ["Shop.AdsGateway -> Online.CloudServicesGate"] = AdRevenue,
    };

    /// <summary>
    /// Reports a missing rank by the namespace's name. Without this test the gap would show only as
    /// a KeyNotFoundException from the reference scan.
    /// </summary>
    [Fact]
    public void EveryGameNamespaceHasARank()
    {
        // GameTypes yields only types that have a namespace, which is why the null-forgiving
        // operator holds here.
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
        // Only the keys of Allowed are compared; the reason texts are there for the reader and
        // don't affect the outcome.
        var fresh = found.Where(r => !Allowed.ContainsKey(r)).ToList();
        // An exception whose reference has gone fails the test as well. Whoever removes the last
        // use between two types must delete its entry, so the list can't quietly permit the
        // reference to return.
        var stale = Allowed.Keys.Where(r => !found.Contains(r)).ToList();
        Assert.True(fresh.Count == 0 && stale.Count == 0,
            "references that go up or sideways:\n" + string.Join("\n", fresh) +
            "\nallowed exceptions that no longer exist (remove them):\n" + string.Join("\n", stale));
    }

    /// <summary>The scanner must see references that live only inside method bodies, lambdas and iterators.</summary>
    [Fact]
    public void ReferencesInsideBodiesLambdasAndIteratorsAreSeen()
    {
        // C# moves the bodies of lambdas and iterators into types nested in the class that
        // contains them, so the scanner has to follow nested types as well as the class's own
        // methods. Each marker type stands for one form of use, so a missing name tells which form
        // the scanner overlooks.
        var names = TypeReferences.Of(typeof(ScanFixture)).Select(t => t.Name).ToHashSet();
        Assert.Contains(nameof(BodyOnly), names);
        Assert.Contains(nameof(LambdaOnly), names);
        Assert.Contains(nameof(IteratorOnly), names);
        Assert.Contains(nameof(GenericArgumentOnly), names);
    }

    /// <summary>
    /// Returns a set because one type often names another in many places, and each pair should be
    /// listed once.
    /// </summary>
    private static HashSet<string> WrongWayReferences()
    {
        var assembly = typeof(GameAssembly).Assembly;
        var result = new HashSet<string>();
        foreach (var type in GameTypes())
        {
            var from = Ranks[type.Namespace!];
            foreach (var used in TypeReferences.Of(type))
            {
                // A nested type counts as the outermost type around it, so code can't avoid the
                // rule by naming an inner class, and the entries in Allowed need only outermost
                // names.
                var target = TypeReferences.Outermost(used);
                // These filters must come before the rank lookup, because types of other
                // assemblies or outside the game's namespaces have no rank. Use within one
                // namespace is allowed whatever its rank.
                if (target.Assembly != assembly || !IsGame(target) || target.Namespace == type.Namespace) continue;
                // Only a strictly lower target passes. Ui to Lot (2 < 3) is skipped, while Lot to
                // Shop (2 < 2 is false) and Core to Ui (3 < 0 is false) are recorded.
                if (Ranks[target.Namespace!] < from) continue;
                // This text must keep the exact form of the keys in Allowed, spaces and arrow
                // included, as the two are compared as plain strings.
                result.Add($"{Short(type)} -> {Short(target)}");
            }
        }
        return result;
    }

    /// <summary>The game's own outermost types (not the ones a generator or the compiler adds outside its namespaces).</summary>
    private static IEnumerable<Type> GameTypes() =>
        typeof(GameAssembly).Assembly.GetTypes().Where(t => t.DeclaringType is null && IsGame(t));

    /// <summary>
    /// The dot in the prefix keeps out namespaces that merely begin with the same letters, such as
    /// Zelkor.GameTools. A type without a namespace fails the pattern and isn't a game type.
    /// </summary>
    private static bool IsGame(Type t) => t.Namespace is { } ns && (ns == "Zelkor.Game" || ns.StartsWith("Zelkor.Game.", StringComparison.Ordinal));

    /// <summary>
    /// Turns Zelkor.Game.Lot.BoxManager into Lot.BoxManager; a type directly in Zelkor.Game is left
    /// with just its own name.
    /// </summary>
    private static string Short(Type t) => (t.FullName ?? t.Name).Replace("Zelkor.Game.", "");

    /// <summary>
    /// Within ScanFixture each of these marker types is used in one member only, so finding its
    /// name proves that this member's body was read.
    /// </summary>
    private sealed class BodyOnly { public static int Value => 1; }
    private sealed class LambdaOnly { public static int Value => 2; }
    private sealed class IteratorOnly { public static int Value => 3; }
    /// <summary>
    /// Needs no members, since it serves only as a type argument and no instance is ever created.
    /// </summary>
    private sealed class GenericArgumentOnly;

    /// <summary>
    /// Exists to be scanned: the test hands over the type and calls none of these methods. Their
    /// signatures don't mention the marker types, so a scanner that reads signatures alone would
    /// find nothing.
    /// </summary>
    private static class ScanFixture
    {
        public static int Body() => BodyOnly.Value;
        /// <summary>
        /// The marker is used in the returned lambda and not in the method that creates it, so
        /// reading this method's own body isn't enough.
        /// </summary>
        public static Func<int> Lambda() => () => LambdaOnly.Value;
        public static IEnumerable<int> Iterator() { yield return IteratorOnly.Value; }
        /// <summary>
        /// The marker appears only inside the constructed type List&lt;GenericArgumentOnly&gt;, so
        /// the scanner must take type arguments apart as well.
        /// </summary>
        public static int Generic() => new List<GenericArgumentOnly>().Count;
    }
}
