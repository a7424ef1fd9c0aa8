namespace Zelkor.Game.Core;

// Answer records of the backend's catalogs and daily list. Field names are the wire names; every
// nested record and list is created with its parent, so a missing field never reads as nothing.

/// <summary>One diamond pack of the shop list.</summary>
public sealed class ShopItem
{
    /// <summary>Diamonds in the pack.</summary>
    public int count;
    /// <summary>Discount text, shown unchanged.</summary>
    public string discount = "";
    /// <summary>Price text, shown unchanged.</summary>
    public string price = "";
    /// <summary>Pack kind; not used by the page.</summary>
    public string type = "";
    /// <summary>Store product id.</summary>
    public string sku = "";
    /// <summary>Store name; not used by the page.</summary>
    public string store = "";
}

public sealed class DiamondShopResult
{
    public List<ShopItem> result = [];
}

public sealed class DiamondShopModel
{
    public int status;
    public DiamondShopResult result = new();
}

public sealed class DiamondShopUtilities
{
    public bool isError;
    public DiamondShopModel diamondShopModel = new();
}

/// <summary>One prize of an offer bundle: a 1-based type on the wire, and its amount.</summary>
public sealed class ResultBundle
{
    public int type;
    public int quantity;
}

public sealed class LimitedOfferResult
{
    public int diamond_count;
    /// <summary>Minutes the window counts down.</summary>
    public int duration;
    /// <summary>Seconds after a showing before the offer may show again.</summary>
    public int activation_timer;
    public string price = "";
    public string discount = "";
    public string sku = "";
    public string store = "";
    public List<ResultBundle> bundle = [];
}

public sealed class LimitedOfferModel
{
    public int status;
    public LimitedOfferResult result = new();
}

public sealed class LimitedTimeOfferUtilities
{
    public bool isError;
    public LimitedOfferModel limitedOfferModel = new();
}

public sealed class OneTimeOfferResult
{
    public int diamond_count;
    public string price = "";
    public string discount = "";
    public string sku = "";
    public string store = "";
    public List<ResultBundle> bundle = [];
}

public sealed class OneTimeOfferModel
{
    public int status;
    public OneTimeOfferResult result = new();
}

public sealed class OneTimeOfferUtilities
{
    public bool isError;
    public OneTimeOfferModel oneTimeOfferModel = new();
}

public sealed class MemberShipResult
{
    public string duration = "";
    public string sku = "";
    public string price = "";
    public bool is_active;
}

public sealed class MemberShipModel
{
    public int status;
    public MemberShipResult result = new();
}

public sealed class MemberShipUtilities
{
    public bool isError;
    public MemberShipModel membershipModel = new();
}

/// <summary>One prize of a calendar day: type 1..8 and its amount.</summary>
public sealed class ResulRewards
{
    public int type;
    public int quantity;
}

/// <summary>One calendar day; its position in the list is the day, <see cref="day"/> is only carried.</summary>
public sealed class ResultDaily
{
    public int day;
    public List<ResulRewards> rewards = [];
}

public sealed class DailRewardResult
{
    public List<ResultDaily> daily = [];
}

public sealed class DailyRewardModel
{
    public int status;
    public DailRewardResult result = new();
}

public sealed class DailyRewardsUtilities
{
    /// <summary>Set when the transport delivered the text "NetworkError".</summary>
    public bool isError;
    public DailyRewardModel dailyRewardModel = new();
}

/// <summary>Declared beside the daily list; nothing reads or writes it.</summary>
public sealed class ResultUser
{
    public int latest_daily_reward;
    public double daily_claimed_time;
}
