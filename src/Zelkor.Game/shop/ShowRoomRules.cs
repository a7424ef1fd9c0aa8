using System.Globalization;
using System.Text.Json;
using Zelkor.Engine.Diagnostics;
using Zelkor.Game.Core;

namespace Zelkor.Game.Shop;

/// <summary>One show-room offer, as the built-in list spells it.</summary>
public sealed class CarExhibitionResult
{
    /// <summary>The 1-based vehicle level offered.</summary>
    public int car_level { get; set; }
    /// <summary>The price label, shown as it is.</summary>
    public string? price { get; set; }
    /// <summary>The offer's product id.</summary>
    public string? sku { get; set; }
}

/// <summary>The show-room list: the backend's answer form, which the built-in list is read into.</summary>
public sealed class CarExhibitionModel
{
    public int status { get; set; }
    public List<CarExhibitionResult> result { get; set; } = [];
}

/// <summary>The show room's rules: reading its list, the page order, and the sale pop-up's candidates and prices.</summary>
public static class ShowRoomRules
{
    public const string TablePath = "Jsons/REPO_showRoom";
    /// <summary>The sale pop-up offers vehicles more than this many levels above the highest unlocked one.</summary>
    public const int MinimumCarThreshold = 5;

    private static readonly JsonSerializerOptions Options = new() { NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowReadingFromString };

    /// <summary>Reads the built-in list, a bare array, as the answer form {"result": [...]}; a damaged list is an empty one.</summary>
    public static CarExhibitionModel Parse(string? bareArray, Log? log = null)
    {
        try
        {
            var model = JsonSerializer.Deserialize<CarExhibitionModel>("{\"result\":" + (bareArray ?? "[]") + "}", Options) ?? new CarExhibitionModel();
            model.result = [.. model.result.Where(o => o is not null)];
            return model;
        }
        catch (JsonException e)
        {
            log?.Warning($"Show room: the list '{TablePath}' is damaged and shows nothing: {e.Message}");
            return new CarExhibitionModel();
        }
    }

    public static List<CarExhibitionResult> HighestFirst(IEnumerable<CarExhibitionResult> offers) => [.. offers.OrderByDescending(o => o.car_level)];

    /// <summary>The products in reverse file order: row k of the page buys the product at position k.</summary>
    public static List<string> SkuList(IEnumerable<CarExhibitionResult> offers)
    {
        var skus = new List<string>();
        foreach (var o in offers) skus.Insert(0, o.sku ?? "");
        return skus;
    }

    public static List<CarExhibitionResult> Candidates(IEnumerable<CarExhibitionResult> offers, int highestUnlocked) =>
        [.. offers.Where(o => o.car_level > highestUnlocked + MinimumCarThreshold)];

    /// <summary>The price with its "$" signs removed, as a number; the largest float when it is none.</summary>
    public static float NewPrice(string? price) =>
        float.TryParse((price ?? "").Replace("$", "", StringComparison.Ordinal), NumberStyles.Float, CultureInfo.InvariantCulture, out var p) ? p : float.MaxValue;

    public static float OldPrice(float newPrice, int discount) => newPrice * 100 / (100 - discount);

    /// <summary>"6.24$".</summary>
    public static string Dollars(float price) => price.ToString("F2", CultureInfo.InvariantCulture) + "$";

    /// <summary>The pop-up opens only at an odd highest unlocked level.</summary>
    public static bool OpensAt(int highestUnlocked) => highestUnlocked % 2 == 1;

    public static string Title(int level, string name) => level.ToString(CultureInfo.InvariantCulture) + ". " + name;

    public static string Description(int level) => "Buy this plane and unlock to level " + level.ToString(CultureInfo.InvariantCulture);

    public static string UnlockText(int level) => "Unlock to Level " + level.ToString(CultureInfo.InvariantCulture);
}
