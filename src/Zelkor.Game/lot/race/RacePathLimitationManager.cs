using System.Collections;
using System.Numerics;
using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Rendering;
using Zelkor.Engine.Routines;
using Zelkor.Game.Core;
using Zelkor.Game.Rewards;
using Zelkor.Game.Shop;

namespace Zelkor.Game.Lot;

/// <summary>
/// The race's lanes: a stack of lane signs beside the start point, one lit per racer, with the count text
/// "(lit/n)" under it and an inviting sweep while no lane is in use. A drop on the start point is taken
/// only while a sign is unlit. Built 0.1 s after wake and rebuilt at level-up, membership start and each
/// race-earning purchase.
/// </summary>
public sealed class RacePathLimitationManager : Component
{
    public const float BuildDelaySeconds = 0.1f;
    public const string SignParentName = "Sign Parent";

    public static RacePathLimitationManager? ins;

    /// <summary>One lane sign.</summary>
    public ObjectTemplate? singleSign;
    /// <summary>The parent made for the current stack.</summary>
    public Transform? SignsParent;
    /// <summary>The parent of the count text.</summary>
    public Transform? racePathStatistic;
    /// <summary>The start point beside which the stack stands.</summary>
    public Transform? startPointTransform;
    /// <summary>The sign's full height, from its picture's bounds.</summary>
    public float heightOfSingleSign = 1f;
    public int currentLevelIndex;
    /// <summary>The level row's lanes at the last build.</summary>
    public int levelSignCount;
    /// <summary>The signs, the first at the top.</summary>
    public List<Transform> signs = [];
    public ObjectTemplate? statisticPrefab;
    public GameObject? InstantiatedStatistic;
    public SpriteRenderer? endPointFlag;
    public RoutineHandle? SignAnimationCorutine;
    /// <summary>Unlit, lit and glow pictures; the lit one follows the owned race-earning item.</summary>
    public string[] signSprite = [SpriteNames.LaneSignOff, SpriteNames.LaneSignOn, SpriteNames.LaneSignGlow];
    /// <summary>The lit picture of each race-earning item, by item index.</summary>
    public string[] allSprites = [];

    private LaneSignStack _stack = new(0, false);
    private bool _built;

    [StaticReset]
    private static void ResetStatics() => Singleton.Reset(ref ins);

    /// <summary>The number of lit signs (always the first ones).</summary>
    public byte lastTurnedOnIndex => (byte)_stack.lit;

    public int SignCount => _stack.count;

    protected override void Awake()
    {
        if (!Singleton.Claim(ref ins, this)) return;
        heightOfSingleSign = MeasureSign();
        StartRoutine(BuildAfterWake());
    }

    private LevelManager? _levels;

    protected override void Start()
    {
        // A level-up rebuilds the stack from the new row and lights it again for the racers.
        _levels = LevelManager.ins.IsLive() ? LevelManager.ins : null;
        if (_levels is not null) _levels.LevelReached += OnLevelReached;
    }

    protected override void OnDestroy()
    {
        if (_levels is not null) _levels.LevelReached -= OnLevelReached;
        Singleton.Release(ref ins, this);
    }

    private void OnLevelReached(int level) => GenerateACompleteStatistic(true);

    private float MeasureSign()
    {
        if (singleSign is null) return heightOfSingleSign;
        var probe = Instantiate(singleSign);
        var picture = probe.GetComponentInChildren<SpriteRenderer>();
        var h = picture is not null ? picture.bounds.height : heightOfSingleSign;
        Runtime.Destroy(probe);
        return h > 0 ? h : heightOfSingleSign;
    }

    private IEnumerator BuildAfterWake()
    {
        yield return new WaitForSeconds(BuildDelaySeconds);
        // A racer restored earlier built the stack already (and lit its sign).
        if (!_built) GenerateACompleteStatistic(false);
    }

    private static bool IsMember => Membership.IsMember;

    /// <summary>Rebuilds the stack; with <paramref name="isForLevelUp"/> it lights one sign per racer now racing.</summary>
    public void GenerateACompleteStatistic(bool isForLevelUp)
    {
        _built = true;
        var level = LevelManager.ins.IsLive() ? LevelManager.ins!.currentLevel : default;
        levelSignCount = level.signs;
        currentLevelIndex = level.index;
        DestroyStack();
        ChangeFlagAndSignsColor(RaceEarningIncreaseRepository.ins.IsLive() ? RaceEarningIncreaseRepository.ins!.GetCurrenItem().index : -1);
        _stack = new LaneSignStack(levelSignCount, IsMember);
        var n = _stack.count;
        var parent = CreateObject(SignParentName, ParentsRepository.ins?.transform);
        parent.transform.position = Vector3.Zero;
        SignsParent = parent.transform;
        var first = transform.position;
        for (var k = 0; k < n && singleSign is not null; k++)
        {
            var sign = Instantiate(singleSign, SignsParent);
            sign.transform.position = LaneSignStack.SignPosition(first, heightOfSingleSign, k);
            sign.transform.rotation = 0;
            signs.Add(sign.transform);
            Show(k, SignLook.Unlit);
        }
        var s = startPointTransform?.position ?? Vector3.Zero;
        SignsParent.position = LaneSignStack.ParentPosition(s, heightOfSingleSign, n);
        if (n > 0 && statisticPrefab is not null && signs.Count > 0)
        {
            InstantiatedStatistic = Instantiate(statisticPrefab, racePathStatistic);
            InstantiatedStatistic.transform.position = LaneSignStack.TextPosition(signs[0].position, heightOfSingleSign);
            InstantiatedStatistic.transform.rotation = 0;
            UpdateStatisticText();
        }
        SweepControl();
        if (!isForLevelUp) return;
        SweepControl();
        var racers = RacePathManager.ins.IsLive() ? RacePathManager.ins!.carsInRace.Count : 0;
        for (var i = 0; i < racers && i < n; i++) TurnOnLastSign();
    }

    private void DestroyStack()
    {
        StopSweep();
        if (SignsParent is not null && SignsParent.gameObject.IsAlive) Runtime.Destroy(SignsParent.gameObject);
        if (InstantiatedStatistic.IsLive()) Runtime.Destroy(InstantiatedStatistic!);
        SignsParent = null;
        InstantiatedStatistic = null;
        signs.Clear();
        _stack = new LaneSignStack(0, false);
    }

    private void SweepControl()
    {
        StopSweep();
        if (_stack.HasSweep) StartSweep();
    }

    private void StartSweep()
    {
        StopSweep();
        if (isActiveAndEnabled) SignAnimationCorutine = StartRoutine(SignAnimation());
    }

    private void StopSweep()
    {
        if (SignAnimationCorutine is { } handle) StopRoutine(handle);
        SignAnimationCorutine = null;
    }

    // ---- lighting ----

    /// <summary>Lights the next sign, when one is unlit.</summary>
    public void TurnOnLastSign()
    {
        // A racer restored before the delayed build lights its sign in a stack built now.
        if (!_built) GenerateACompleteStatistic(false);
        var lit = _stack.lit;
        if (!_stack.TurnOn()) return;
        StopSweep();
        for (var k = lit + 1; k < signs.Count; k++) Show(k, SignLook.Unlit);
        Show(lit, SignLook.Lit);
        UpdateStatisticText();
    }

    /// <summary>Puts out the last lit sign, when one is lit.</summary>
    public void TurnOffLastSign()
    {
        if (!_stack.TurnOff()) return;
        if (_stack.SweepAfterTurnOff) StartSweep();
        Show(_stack.lit, SignLook.Unlit);
        UpdateStatisticText();
    }

    /// <summary>Free lanes.</summary>
    public int GetRacePathCapacity() => _stack.Capacity;

    public void UpdateStatisticText()
    {
        if (!InstantiatedStatistic.IsLive()) return;
        foreach (var text in InstantiatedStatistic!.GetComponentsInChildren<WorldText>()) text.text = _stack.Text;
    }

    /// <summary>The owned race-earning item's lit picture and finish-flag colour; nothing for an index below 0.</summary>
    public void ChangeFlagAndSignsColor(int index)
    {
        if (index < 0) return;
        if (index < allSprites.Length) signSprite[1] = allSprites[index];
        if (!RaceEarningIncreaseRepository.ins.IsLive() || endPointFlag is null) return;
        var hex = RaceEarningIncreaseRepository.ins!.GetCurrenItem().hexColor ?? "";
        try
        {
            var (r, g, b) = CommonFunctions.GetRgbFromHex(hex.TrimStart('#'));
            endPointFlag.color = new Color(((int)r & 0xFF) / 255f, ((int)g & 0xFF) / 255f, ((int)b & 0xFF) / 255f, 1f);
        }
        catch (Exception e) when (e is CustomErrorException or FormatException)
        {
            Runtime.Log.Warning($"Lane signs: the race-earning colour \"{hex}\" is not a hex colour; the flag keeps its colour.");
        }
    }

    private void Show(int k, SignLook look)
    {
        if (k < 0 || k >= signs.Count) return;
        var renderer = signs[k].gameObject.GetComponentInChildren<SpriteRenderer>();
        if (renderer is not null) renderer.sprite = signSprite[(int)look];
    }

    // ---- sweep ----

    private IEnumerator SignAnimation()
    {
        yield return new WaitForSeconds(LaneSignStack.SweepDelaySeconds);
        var step = new WaitForSeconds(LaneSignStack.SweepStepSeconds);
        while (_stack.lit == 0)
        {
            var n = signs.Count;
            for (var i = LaneSignStack.SweepFirstStep; i < LaneSignStack.SweepEndStep(n); i++)
            {
                for (var k = 0; k < n; k++) Show(k, LaneSignStack.SweepLook(i, k));
                yield return step;
            }
        }
        SignAnimationCorutine = null;
    }
}
