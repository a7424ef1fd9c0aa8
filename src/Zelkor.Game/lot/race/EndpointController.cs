/*
 * Gives a finished lap its feedback: coin effects go to a pool component, the pulse to an Animator
 * and the sound to an AudioSource. CarController.PassEndPoint reaches it through the shared
 * instance, asking for the sound on each pass but for the rest only while the racers' common
 * pop-up gate is open. That gate's reopening is also timed on this component.
 */
using System.Numerics;
using Zelkor.Engine;
using Zelkor.Engine.Audio;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Rendering;
using Zelkor.Game.Core;

namespace Zelkor.Game.Lot;

/// <summary>The end point of the race path: its lap-coin labels, its finish-line effect, its pulse and its sound.</summary>
public sealed class EndpointController : Component
{
    public const string ChangingSizeState = "changingSize";
    /// <summary>Seconds a lap-coin label shows.</summary>
    public const float IndicatorSeconds = 1f;

    public static EndpointController? ins;

    private Animator? _animator;
    /// <summary>The lap-coin label the pool makes.</summary>
    public ObjectTemplate? rewardAmountAfterRoundPrefab;
    /// <summary>The clip played at every pass.</summary>
    public string endpointFx = GameSounds.EndPoint;
    private AudioSource? audioSource;
    private ParticlePoolManager? _ParticlePool;

    [StaticReset]
    private static void ResetStatics() => Singleton.Reset(ref ins);

    protected override void Awake()
    {
        // A copy that loses the claim keeps a null pool and audio source, so its coin and sound
        // calls do nothing.
        if (!Singleton.Claim(ref ins, this)) return;
        _ParticlePool = GetComponent<ParticlePoolManager>() ?? gameObject.AddComponent<ParticlePoolManager>();
        audioSource = GetComponent<AudioSource>();
    }

    protected override void Start() => _animator = GetComponent<Animator>();

    protected override void OnDestroy() => Singleton.Release(ref ins, this);

    public ParticlePoolManager? pool => _ParticlePool;

    public void ShowCoinIndicator(double CoinEarning, Vector3 position) =>
        _ParticlePool?.ShowCoinIndicator(IndicatorSeconds, CoinEarning, position);

    public void ShowCoinParticle() => _ParticlePool?.ShowCoinParticle();

    public void PlayChangingSize()
    {
        // Without an Animator holding this state the pulse is skipped.
        if (_animator is not null && _animator.HasState(ChangingSizeState)) _animator.Play(ChangingSizeState);
    }

    public void PlayEndlineSoundFx()
    {
        // The setting is read at each call, so a change applies from the next pass.
        if (SoundManager.GetSoundState() && audioSource is not null) audioSource.PlayOneShot(endpointFx);
    }
}
