using System.Numerics;
using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Routines;
using Zelkor.Game.Core;

namespace Zelkor.Game.Lot;

/// <summary>
/// The two effects of every finished lap, pooled: the lap-coin label and the finish-line effect. Each pool
/// is filled with <see cref="PoolSize"/> hidden copies on first use and then only shown and hidden; a
/// ring that wraps while its first copy still shows grows by one copy.
/// </summary>
public sealed class ParticlePoolManager : Component
{
    public int PoolSize = 20;
    public List<GameObject> PoolObjects = [];
    public Transform? Parent;
    public ObjectTemplate? refObject;
    public List<GameObject> PoolObjectsParticle = [];
    public ObjectTemplate? refObjectParticle;
    /// <summary>Seconds a finish-line copy shows.</summary>
    public float particleDuration = 1f;
    public bool IsCoinInit;
    public bool IsParticleInit;

    private int _curIndex;
    private int _curIndexParticle;
    // Bound once: a lap shows both effects, and a method group passed each time is a new delegate.
    private Action? _growCoins, _growParticles;
    private static readonly Action<object?> Hide = static copy =>
    {
        if (copy is GameObject { IsAlive: true } go) go.SetActive(false);
    };

    /// <summary>The lap-coin label: <paramref name="coinEarning"/> shown one unit above <paramref name="position"/> for <paramref name="time"/> s.</summary>
    public void ShowCoinIndicator(float time, double coinEarning, Vector3 position)
    {
        if (!IsCoinInit)
        {
            refObject ??= EndpointController.ins?.rewardAmountAfterRoundPrefab;
            Parent ??= ParentsRepository.ins?.rewardAmountsAfterRound;
            if (refObject is null) return;
            ExpandPool();
        }
        var copy = Take(PoolObjects, ref _curIndex, _growCoins ??= CreateCoinIndicator);
        if (copy is null) return;
        var reward = copy.GetComponent<RewardAfterRound>();
        if (reward is not null) reward.SetAmount(coinEarning);
        copy.transform.position = new Vector3(position.X, position.Y + 1f, position.Z);
        copy.SetActive(false);
        copy.SetActive(true);
        CallAfter(time, Hide, copy);
    }

    /// <summary>The finish-line effect at the finish anchor.</summary>
    public void ShowCoinParticle()
    {
        if (!IsParticleInit)
        {
            if (!ParticleManager.ins.IsLive()) return;
            refObjectParticle ??= ParticleManager.ins!.endPointParticle;
            if (refObjectParticle is null) return;
            ExpandPoolParticle();
        }
        var copy = Take(PoolObjectsParticle, ref _curIndexParticle, _growParticles ??= CreateParticle);
        if (copy is null) return;
        copy.SetActive(false);
        copy.SetActive(true);
        CallAfter(particleDuration, Hide, copy);
    }

    public void ExpandPool()
    {
        if (IsCoinInit) { CreateCoinIndicator(); return; }
        IsCoinInit = true;
        for (var i = 0; i < PoolSize; i++) CreateCoinIndicator();
    }

    public void ExpandPoolParticle()
    {
        if (IsParticleInit) { CreateParticle(); return; }
        IsParticleInit = true;
        for (var i = 0; i < PoolSize; i++) CreateParticle();
    }

    public void CreateCoinIndicator()
    {
        if (refObject is null) return;
        var copy = Instantiate(refObject, Parent);
        copy.SetActive(false);
        PoolObjects.Add(copy);
    }

    public void CreateParticle()
    {
        if (refObjectParticle is null) return;
        var copy = Instantiate(refObjectParticle, ParentsRepository.ins?.particles);
        var p = (ParticleManager.ins?.endPointTransform ?? transform).position;
        copy.transform.position = new Vector3(p.X, p.Y, p.Z - 1f);
        // A copy shows for as long as its burst lives.
        if (PoolObjectsParticle.Count == 0) particleDuration = ParticleManager.Lifetime(copy);
        copy.SetActive(false);
        PoolObjectsParticle.Add(copy);
    }

    /// <summary>The ring rule: copy i is used even if still shown; at the end the ring grows when its first copy still shows, else starts over.</summary>
    internal static GameObject? Take(List<GameObject> pool, ref int index, Action grow)
    {
        if (pool.Count == 0) return null;
        var i = Math.Min(index, pool.Count - 1);
        index = i + 1;
        if (index >= pool.Count)
        {
            if (pool[0].IsLive() && pool[0].activeSelf) grow();
            else index = 0;
        }
        var copy = pool[i];
        return copy.IsLive() ? copy : null;
    }
}
