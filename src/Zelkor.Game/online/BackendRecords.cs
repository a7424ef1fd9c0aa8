namespace Zelkor.Game.Online;

/// <summary>A backend answer: "status" (200 = success), "result" and a top-level "error".</summary>
public struct Response_STRUCT
{
    public int status;
    public Result result;
    public string error;
}

/// <summary>The payload shape shared by every backend call; each call fills a few fields.</summary>
public struct Result
{
    public string token;
    public string user_name;
    public string avatar;
    public string location;
    public string error;
    public string message;
    public int rank;
    public string json;
    public string total_coin_quantity;
    public string url;
    public bool is_force;
    public string last_version;
    public string optional_version;
    public double membership;
    public int banner_show;
    public int banner_setting_sub;
    public int banner_setting_main;
    /// <summary>The diamonds a notification reward grants.</summary>
    public int gems;
}
