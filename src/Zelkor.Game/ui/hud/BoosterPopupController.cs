using System.Collections;
using System.Globalization;
using System.Numerics;
using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Routines;
using Zelkor.Engine.Ui;
using Zelkor.Game.Core;
using Zelkor.Game.Rewards;

namespace Zelkor.Game.Ui;

/// <summary>One row of the booster pop-up: picture, what it is and by how much it raises the race.</summary>
public sealed class PopupItemController : Component
{
    public Image? icon;
    public Text? info;
    public Text? level;

    /// <summary>Sets the picture and the info when given, the level always.</summary>
    public void SetItemUi(string levelText, string? infoText, string? picture)
    {
        if (picture is not null && icon is not null) icon.sprite = picture;
        if (infoText is not null && info is not null) info.text = infoText;
        if (level is not null) level.text = levelText;
    }
}

/// <summary>What one row of the booster pop-up shows.</summary>
public readonly record struct BoosterRow(string Picture, string Info, string Level);

/// <summary>
/// The booster pop-up's rows as plain rules: the speed icon lists the running speed booster and the tycoon
/// speed level, the earnings icon the running earnings booster's source and the race-line level.
/// </summary>
public static class BoosterPopupRules
{
    public const float RowHeight = 40f;
    public const float ShowSeconds = 2.5f;
    public const float CloseSeconds = 0.5f;

    public static readonly BoosterRow SpeedBoosterRow = new(SpriteNames.IconBoostX2, "Speed Booster", "x2");
    public static readonly BoosterRow SpinRow = new(SpriteNames.IconSpin, "Lucky Spin Booster", "x5");
    public static readonly BoosterRow HelicopterRow = new(SpriteNames.Helicopter, "Helicopter Booster", "x5");

    /// <summary>"x" and a number in its shortest form that reads back the same (0.06, not 0.059999998).</summary>
    public static string Times(float value) => "x" + value.ToString(CultureInfo.InvariantCulture);

    public static IReadOnlyList<BoosterRow> SpeedRows(bool speedRuns, int tycoonLevel)
    {
        var rows = new List<BoosterRow>();
        if (speedRuns) rows.Add(SpeedBoosterRow);
        if (tycoonLevel > 0)
            rows.Add(new(SpriteNames.IconArrowUp, string.Create(CultureInfo.InvariantCulture, $"Tycoon Booster(lv.{tycoonLevel})"),
                Times(TycoonBoosterManager.CalPercentage(tycoonLevel, 3)[0] / 100f)));
        return rows;
    }

    /// <param name="ladderIndex">The owned race-earning step, -1 for none.</param>
    public static IReadOnlyList<BoosterRow> EarningRows(bool earningRuns, ENUM_RewardItems source, int ladderIndex, int percentage, string? ladderPicture)
    {
        var rows = new List<BoosterRow>();
        if (earningRuns && source == ENUM_RewardItems.bySpine) rows.Add(SpinRow);
        if (earningRuns && source == ENUM_RewardItems.byHelicopter) rows.Add(HelicopterRow);
        if (ladderIndex >= 0)
            rows.Add(new(ladderPicture ?? SpriteNames.IconBoostX5, string.Create(CultureInfo.InvariantCulture, $"Race Line Path(lv.{ladderIndex + 1})"),
                Times(percentage / 100f)));
        return rows;
    }

    /// <summary>The row container's height: 80 for two rows, 40 for one.</summary>
    public static float Height(int rows) => rows >= 2 ? 2 * RowHeight : RowHeight;
}

/// <summary>
/// The HUD's booster pop-up beside the speed and earnings icons: a tap lists what raises the race now, for
/// 2.5 s, then the pop-up closes in 0.5 s. A new tap on either icon rebuilds it at once.
/// </summary>
public sealed class BoosterPopupController : Component
{
    public RectTransform? oneLinePopup;
    public RectTransform? popup;
    public RectTransform? speedBoosterIcon;
    public RectTransform? earningIncreaseIcon;
    public PopupMotion? anim;
    public Func<Transform, PopupItemController>? rowTemplate;
    /// <summary>Where the pop-up's top sits; none: just under the tapped icon.</summary>
    public float? popupTop;

    private static float HalfCanvasWidth => HudLayout.Reference.X / 2;

    private RoutineHandle? _hide;

    public int RowCount => oneLinePopup?.gameObject.transform.Children.Count ?? 0;

    public void SpeedBoosterButton()
    {
        var speed = SpeedBoosterManager.ins;
        var level = TycoonBoosterManager.ins.IsLive() ? TycoonBoosterManager.ins!.allJetsSpeedCurrentLevel : 0;
        Rebuild(speedBoosterIcon, BoosterPopupRules.SpeedRows(speed is { isTimerRunning: true }, level));
    }

    public void EarningIncreaseButton()
    {
        var earning = EarningBoosterManager.ins;
        var ladder = RaceEarningIncreaseRepository.ins;
        var item = ladder.IsLive() ? ladder!.GetCurrenItem() : default;
        var index = ladder.IsLive() ? item.index : -1;
        var picture = index >= 0 && index < SpriteNames.EarningSteps.Count ? SpriteNames.EarningSteps[index] : null;
        Rebuild(earningIncreaseIcon, BoosterPopupRules.EarningRows(earning is { isTimerRunning: true },
            earning.IsLive() ? earning!.getBy : ENUM_RewardItems.nothing, index, item.percentage, picture));
    }

    private void Rebuild(RectTransform? icon, IReadOnlyList<BoosterRow> rows)
    {
        if (oneLinePopup is null || popup is null) return;
        StopRoutine(_hide);
        _hide = null;
        foreach (var row in oneLinePopup.gameObject.transform.Children.ToArray()) Destroy(row.gameObject);
        if (rows.Count == 0)
        {
            oneLinePopup.gameObject.SetActive(false);
            return;
        }
        oneLinePopup.gameObject.SetActive(true);
        // Toward the tapped icon, kept on the screen, under the income so that it stays readable.
        if (icon is not null)
        {
            var top = popupTop ?? icon.anchoredPosition.Y - icon.sizeDelta.Y - 6;
            var room = (HalfCanvasWidth - popup.sizeDelta.X / 2) - 8;
            popup.anchoredPosition = new Vector2(Math.Clamp(icon.anchoredPosition.X, -room, room), top);
        }
        anim?.Play(PopupMotion.Open);
        for (var i = 0; i < rows.Count; i++)
        {
            var item = rowTemplate?.Invoke(oneLinePopup.gameObject.transform);
            if (item is null) continue;
            item.SetItemUi(rows[i].Level, rows[i].Info, rows[i].Picture);
            item.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(0, -i * BoosterPopupRules.RowHeight);
        }
        oneLinePopup.sizeDelta = new Vector2(oneLinePopup.sizeDelta.X, BoosterPopupRules.Height(rows.Count));
        _hide = StartRoutine(Hide());
    }

    private IEnumerator Hide()
    {
        yield return new WaitForSeconds(BoosterPopupRules.ShowSeconds);
        anim?.Play(PopupMotion.Close);
        yield return new WaitForSeconds(BoosterPopupRules.CloseSeconds);
        oneLinePopup?.gameObject.SetActive(false);
        _hide = null;
    }
}

/// <summary>The pop-up's two moves: "OpenPopup" grows it in, "ClosePopup" shrinks and fades it out.</summary>
public sealed class PopupMotion : Component
{
    public const string Open = "OpenPopup";
    public const string Close = "ClosePopup";
    private const float OpenSeconds = 0.15f;
    private const float CloseSeconds = 0.3f;

    private string? _state;
    private float _t;

    public string? State => _state;

    public void Play(string state)
    {
        _state = state;
        _t = 0f;
        Apply();
    }

    protected override void Update()
    {
        if (_state is null) return;
        _t += Runtime.Clock.UnscaledDeltaTime;
        Apply();
    }

    private void Apply()
    {
        var open = _state == Open;
        var k = Math.Clamp(_t / (open ? OpenSeconds : CloseSeconds), 0f, 1f);
        var s = open ? 0.7f + 0.3f * (1f - (1f - k) * (1f - k)) : 1f - 0.3f * k * k;
        transform.localScale = new Vector3(s, s, 1f);
    }
}
