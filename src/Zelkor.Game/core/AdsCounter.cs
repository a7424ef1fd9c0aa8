using Zelkor.Engine;
using Zelkor.Engine.Objects;

namespace Zelkor.Game.Core;

/// <summary>The rewarded advertisements watched today, the progress of the daily watch-ads quest.</summary>
public sealed class AdsCounter : Component
{
    public static AdsCounter? ins;

    public int watchedAds;
    public int today;

    [StaticReset]
    private static void ResetStatics() => Singleton.Reset(ref ins);

    protected override void Awake() => Singleton.Claim(ref ins, this);

    protected override void OnDestroy() => Singleton.Release(ref ins, this);

    public void SetWatchedAds() => watchedAds++;
    public int GetWatchedAds() => watchedAds;
    public void ResetWatchedAds() => watchedAds = 0;

    // Absent (-1), or any damaged negative count, is no advertisement watched yet.
    public void LoadWatchedAdsCount() => watchedAds = Math.Max(0, UplayerPrefs.GetInt(WorldKeys.Main(ENUM_prefsKeys.WatchAds), -1));

    public void SaveWatchedAdsCount() => UplayerPrefs.SetInt(WorldKeys.Main(ENUM_prefsKeys.WatchAds), watchedAds);
}
