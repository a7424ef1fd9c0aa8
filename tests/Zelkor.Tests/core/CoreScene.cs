/*
 * Builds a reduced main scene for tests that need the save store, tables and wallets but not the
 * whole game. Start registers the scene recipe, creates a TestHost on the given store, installs
 * the test settings, runs the beforeLoad hook and only then loads the scene. LoadAll goes through
 * the managers' ins references, so it needs a started scene. The caller owns the returned host and
 * has to dispose it.
 */
using Zelkor.Engine.Prefs;
using Zelkor.Engine.Scenes;
using Zelkor.Tests.Support;
using Zelkor.Game.Core;
using Zelkor.Game.Online;
using Zelkor.Game.Rewards;
using Zelkor.Game.Shop;

namespace Zelkor.Tests.Core;

/// <summary>A main scene with the save store, the world switch, the tables, the level manager and the wallets.</summary>
internal static class CoreScene
{
    public static TestHost Start(ENUM_raceType world = ENUM_raceType.central, IPreferenceStore? store = null, Action<Scene>? more = null, Action<TestHost>? beforeLoad = null)
    {
        var scenes = new SceneRegistry().Add("main", s =>
        {
            s.CreateObject("prefs").AddComponent<UplayerPrefs>();
            s.CreateObject("development").AddComponent<DevelopmentManager>();
            s.CreateObject("clock").AddComponent<TimeManager>();
            s.CreateObject("game").AddComponent<GameManager>(g => g.enumRaceType = world);
            var tables = s.CreateObject("tables");
            tables.AddComponent<CarRepository>();
            tables.AddComponent<LevelRepository>();
            var managers = s.CreateObject("managers");
            managers.AddComponent<LevelManager>();
            managers.AddComponent<CoinManager>();
            managers.AddComponent<DiamondManager>();
            managers.AddComponent<GoldManager>();
            managers.AddComponent<TycoonBoosterManager>();
            managers.AddComponent<FreeDeliveryManager>();
            s.CreateObject("membership").AddComponent<MemberShipManager>();
            more?.Invoke(s);
        });
        var host = new TestHost(scenes, store);
        // Settings and the hook come before Load, which builds the scene, so a save written by the
        // hook is already there when the components are created.
        GameSettings.Use(TestSaves.Settings());
        beforeLoad?.Invoke(host);
        host.Load("main");
        return host;
    }

    /// <summary>An event world whose bundle holds the built-in vehicle, order and level tables.</summary>
    public static TestHost StartEventWorld(ENUM_raceType world = ENUM_raceType.thunder) => Start(world, more: s =>
    {
        // The event world gets the built-in text of each table, filed under the bundle name that
        // BundleAssets.Table makes of its path.
        foreach (var t in new[] { "Jsons/REPO_car", "Jsons/REPO_carOrder", "Jsons/REPO_level" })
            s.Runtime.Resources.AddText(BundleAssets.Table(t), GameTables.ReadBuiltIn(t)!);
    });

    /// <summary>The loaders of this part of the game manager's load block, in their order.</summary>
    public static void LoadAll()
    {
        CarRepository.ins!.LoadCarLatestCosts();
        CoinManager.ins!.LoadLatestAndTotalCoin();
        GoldManager.ins!.LoadGold();
        DiamondManager.ins!.LoadDiamondQuantity();
        LevelManager.ins!.LoadCurrentLevelIndexAndXp();
    }
}
