using System.Collections;
using System.Globalization;
using System.Numerics;
using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Rendering;
using Zelkor.Engine.Routines;
using Zelkor.Engine.Ui;
using Zelkor.Game.Core;

namespace Zelkor.Game.Ui;

/// <summary>
/// The level-up page: the new level, what it brings (slots, a lane, diamonds, coins) and the strip of
/// the coming diamond levels; <see cref="GetReward"/> pays the level's rewards once the page closes.
/// </summary>
public sealed class LevelUpHudController : Component
{
    /// <summary>Seconds between the diamonds and the coins of a level's reward.</summary>
    public const float CoinsAfterDiamondsSeconds = 2.5f;
    public static readonly Color PassedMarker = new(0.6f, 0.6f, 0.6f, 1f);

    public Text? levelText;
    public GameObject? raceLineIcon;
    public GameObject? parkingIcon;
    public GameObject? diamondIcon;
    public GameObject? coinIcon;
    /// <summary>The strip of diamond levels.</summary>
    public RectTransform? diamondPanel;
    /// <summary>The strip's markers: each an image with a text and a second child that marks a level passed.</summary>
    public RectTransform[] diamond = [];
    public Text? startPointText;
    public Slider? levelSlider;
    /// <summary>Ascending level numbers that cut the levels into strips.</summary>
    public int[] startSliderPoint = [];
    public int diamaontCount;
    public double coinCount;
    public GameObject? _circleParticle;

    /// <summary>Fills the page from the level row of <paramref name="level"/>.</summary>
    public void SetLevelUpPage(int level)
    {
        foreach (var icon in (ReadOnlySpan<GameObject?>)[raceLineIcon, parkingIcon, diamondIcon, coinIcon]) icon?.SetActive(false);
        var row = LevelRepository.ins.IsLive() ? LevelRepository.ins!.GetLevelByIndex(level) : default;
        diamaontCount = row.reward_diamond;
        coinCount = row.reward_coin;
        if (diamaontCount > 0) ShowIcon(diamondIcon, "+" + diamaontCount.ToString(CultureInfo.InvariantCulture));
        if (coinCount > 0) ShowIcon(coinIcon, CommonFunctions.GetShowableCoinWithUnit(coinCount));
        if (row.parking_slots - level >= 3) parkingIcon?.SetActive(true);
        if (row.signs - level >= 1) raceLineIcon?.SetActive(true);
        // An event world has no diamond strip: one left unbuilt would show stale markers.
        if (GameManager.IsMainWorld) SetNavigationSlider(level);
        else diamondPanel?.gameObject.SetActive(false);
        if (levelText is not null) levelText.text = level.ToString(CultureInfo.InvariantCulture);
    }

    private static void ShowIcon(GameObject? icon, string text)
    {
        if (icon is null) return;
        icon.SetActive(true);
        if (icon.GetComponentInChildren<Text>(includeInactive: true) is { } label) label.text = text;
    }

    /// <summary>The strip that holds <paramref name="level"/>, with a marker on each of its diamond levels.</summary>
    public void SetNavigationSlider(int level)
    {
        var i = StripOf(startSliderPoint, level);
        if (i < 0)
        {
            diamondPanel?.gameObject.SetActive(false);
            return;
        }
        diamondPanel?.gameObject.SetActive(true);
        int min = startSliderPoint[i], max = startSliderPoint[i + 1];
        if (levelSlider is not null) (levelSlider.minValue, levelSlider.maxValue) = (min, max);
        var width = diamondPanel?.rect.width ?? 0f;
        if (startPointText is not null) startPointText.text = "lv." + min.ToString(CultureInfo.InvariantCulture);
        DestroyCircleParticle();
        var j = 0;
        for (var k = min + 1; k <= max && j < diamond.Length; k++)
        {
            if (DiamondsOfLevel(k) <= 0) continue;
            var marker = diamond[j++];
            marker.gameObject.SetActive(true);
            marker.anchoredPosition = marker.anchoredPosition with { X = width / (max - min) * (k - min) };
            if (marker.gameObject.GetComponentInChildren<Text>(includeInactive: true) is { } label)
                label.text = "lv." + k.ToString(CultureInfo.InvariantCulture);
            var passed = k < level;
            if (marker.gameObject.GetComponent<Image>() is { } image) image.color = passed ? PassedMarker : Color.white;
            if (marker.transform.childCount > 1) marker.transform.GetChild(1).gameObject.SetActive(passed);
            if (k == level) MarkCurrent(marker);
        }
        // Markers the strip does not need stay out of sight.
        for (; j < diamond.Length; j++) diamond[j].gameObject.SetActive(false);
        levelSlider?.SetValueWithoutNotify(level);
    }

    /// <summary>The strip index i with points[i] &lt; level ≤ points[i + 1]; -1 when no strip holds the level.</summary>
    public static int StripOf(IReadOnlyList<int> points, int level)
    {
        for (var i = 0; i + 1 < points.Count; i++)
            if (points[i] < level && level <= points[i + 1]) return i;
        return -1;
    }

    private static int DiamondsOfLevel(int level) => LevelRepository.ins.IsLive() ? LevelRepository.ins!.GetDiamondLevelByIndex(level) : 0;

    private void MarkCurrent(RectTransform marker)
    {
        if (PageRewardFx.CircleStar is not { } stars) return;
        _circleParticle = Instantiate(stars, marker.transform);
        _circleParticle.transform.localPosition = Vector3.Zero;
    }

    protected override void OnDisable() => DestroyCircleParticle();

    private void DestroyCircleParticle()
    {
        if (_circleParticle.IsLive()) Destroy(_circleParticle!);
        _circleParticle = null;
    }

    /// <summary>
    /// Pays the shown level's rewards: the diamonds at once, the coins 2.5 s later; with neither the world
    /// opens here. The amounts are taken when the routine starts, so a page opened meanwhile cannot change them.
    /// </summary>
    public IEnumerator GetReward()
    {
        var diamonds = diamaontCount;
        var coins = coinCount;
        if (diamonds > 0)
        {
            Pay(() =>
            {
                DiamondManager.Add(diamonds);
                PageRewardFx.Diamonds();
            });
            yield return new WaitForSeconds(CoinsAfterDiamondsSeconds);
        }
        if (coins > 0)
        {
            Pay(() =>
            {
                CoinManager.Add(coins);
                PageRewardFx.CoinsToCentre();
            });
        }
        if (diamonds <= 0 && coins <= 0) EventHandleManager.Open();
    }

    private void Pay(Action grant)
    {
        try
        {
            grant();
        }
        catch (Exception e)
        {
            Runtime.Log.Warning($"Level reward: {e.Message}");
        }
        // The level was saved as passed when the page closed; its reward must not wait for the autosave.
        PageRewardFx.SaveWallets();
    }
}
