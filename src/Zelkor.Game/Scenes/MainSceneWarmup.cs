using System.Text.Json;
using Zelkor.Game.Core;
using Zelkor.Game.Lot;
using Zelkor.Game.Online;
using Zelkor.Game.Rewards;
using Zelkor.Game.Shop;
using Zelkor.Game.Ui;

namespace Zelkor.Game.Scenes;

/// <summary>
/// What building the main scene would otherwise do for the first time on the main thread, done ahead
/// on a worker while the splash shows. It touches no scene object and no saved value, so it may run
/// beside the game.
/// </summary>
public static class MainSceneWarmup
{
    /// <summary>Reads the built-in tables the main scene loads, each with the reader its loader uses, and
    /// drops the rows: the serializer's per-type readers then exist when the scene reads them for real.</summary>
    public static void ReadTables()
    {
        Read("Jsons/REPO_car", (t, s) => GameTables.ReadRows<STRUCT_car>(t, s));
        Read("Jsons/REPO_carOrder", (t, s) => GameTables.ReadRows<STRUCT_order>(t, s));
        Read("Jsons/REPO_level", LevelTable.Read);
        Read("Jsons/REPO_country", (t, s) => GameTables.ReadRows<STRUCT_Country>(t, s));
        Read("Jsons/REPO_speedReward", (t, s) => GameTables.ReadRows<STRUCT_speedReward>(t, s));
        Read("Jsons/REPO_carDiscount", GoldLadder.Parse);
        Read("Jsons/REPO_raceEarningIncrease", GoldLadder.Parse);
        Read(TutorialRepository.TablePath, (t, _) => JsonHelper.getJsonArray<STRUCT_tutorial>(t));
        Read(ShowRoomRules.TablePath, (t, _) => ShowRoomRules.Parse(t).result.ToArray());
        // Read once for the whole game and never changed: the scene finds it ready.
        try { _ = LotLayoutFile.BuiltIn; }
        catch (FormatException) { }
        // The first date parsed sets up the parser (some 10 ms), which the splash would otherwise pay in a frame on the server time.
        _ = WebRequest.TryParseServerTime("12/28/2026 01:15:00 AM", out _);
    }

    private static void Read(string path, Func<string, string, Array> reader)
    {
        if (GameTables.ReadBuiltIn(path) is not { } text) return;
        // A broken table is reported by the scene's own load.
        try { reader(text, path); }
        catch (Exception e) when (e is GameTableException or JsonException or InvalidDataException) { }
    }
}
