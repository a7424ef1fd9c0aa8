using Zelkor.Engine;
using Zelkor.Engine.Audio;
using Zelkor.Engine.Objects;
using Zelkor.Game.Rewards;

namespace Zelkor.Game.Core;

/// <summary>An effect player with one clip on its own audio source; it plays only while effects are on.</summary>
public abstract class OwnSoundFx : Component
{
    public AudioSource? audioSource;

    protected abstract string Clip { get; }

    protected override void Awake() => audioSource ??= GetComponent<AudioSource>() ?? AddComponent<AudioSource>();

    /// <summary>Plays the clip once, over whatever already plays.</summary>
    public void playSoundFx()
    {
        if (SoundManager.GetSoundState() && audioSource is not null) audioSource.PlayOneShot(Clip);
    }
}

/// <summary>Button clicks of the window hub and the career page.</summary>
public sealed class ClickSoundFxController : OwnSoundFx
{
    public static ClickSoundFxController? ins;
    public string clickFx = GameSounds.Click;

    protected override string Clip => clickFx;

    [StaticReset]
    private static void ResetStatics() => Singleton.Reset(ref ins);

    protected override void Awake()
    {
        if (Singleton.Claim(ref ins, this)) base.Awake();
    }

    protected override void OnDestroy() => Singleton.Release(ref ins, this);

    /// <summary>The click, when a click player is in the scene.</summary>
    public static void PlayClick()
    {
        if (ins.IsLive()) ins!.playSoundFx();
    }
}

/// <summary>A vehicle bought in the shop or from the HUD buttons, and a spin paid with diamonds.</summary>
public sealed class ShoppingSoundFxController : OwnSoundFx
{
    public static ShoppingSoundFxController? ins;
    public string shopingFx = GameSounds.Purchase;

    protected override string Clip => shopingFx;

    [StaticReset]
    private static void ResetStatics() => Singleton.Reset(ref ins);

    protected override void Awake()
    {
        if (Singleton.Claim(ref ins, this)) base.Awake();
    }

    protected override void OnDestroy() => Singleton.Release(ref ins, this);
}

/// <summary>The level-up and new-vehicle pages.</summary>
public sealed class LevelUpSoundFxController : OwnSoundFx
{
    public static LevelUpSoundFxController? ins;
    public string shopingFx = GameSounds.LevelUp;

    protected override string Clip => shopingFx;

    [StaticReset]
    private static void ResetStatics() => Singleton.Reset(ref ins);

    protected override void Awake()
    {
        if (Singleton.Claim(ref ins, this)) base.Awake();
    }

    protected override void OnDestroy() => Singleton.Release(ref ins, this);
}

/// <summary>The merge and swap clips; a parked vehicle plays them on its own player.</summary>
public sealed class MergeSoundFxController : Component
{
    public static MergeSoundFxController? ins;
    public string mergeSameFx = GameSounds.Merge;
    public string mergeOtherFx = GameSounds.Swap;

    [StaticReset]
    private static void ResetStatics() => Singleton.Reset(ref ins);

    protected override void Awake() => Singleton.Claim(ref ins, this);

    protected override void OnDestroy() => Singleton.Release(ref ins, this);

    /// <summary>A merge (<paramref name="same"/>) or a swap or move, on the vehicle's player.</summary>
    public void Play(AudioSource? player, bool same)
    {
        if (SoundManager.GetSoundState() && player.IsLive()) player!.PlayOneShot(same ? mergeSameFx : mergeOtherFx);
    }
}

/// <summary>The drop onto the race path; the fast clip while the speed booster's timer runs.</summary>
public sealed class DropToRaceFxController : Component
{
    public static DropToRaceFxController? ins;
    public string dropRaceFx = GameSounds.DropToRace;
    public string dropRaceFastFx = GameSounds.DropToRaceFast;

    [StaticReset]
    private static void ResetStatics() => Singleton.Reset(ref ins);

    protected override void Awake() => Singleton.Claim(ref ins, this);

    protected override void OnDestroy() => Singleton.Release(ref ins, this);

    public void Play(AudioSource? player)
    {
        if (!SoundManager.GetSoundState() || !player.IsLive()) return;
        var fast = Boosters.Speed is { IsTimerRunning: true };
        player!.PlayOneShot(fast ? dropRaceFastFx : dropRaceFx);
    }
}

/// <summary>The helicopter's looping rotor; it follows the sound switch when that changes.</summary>
public sealed class HelicopterSound : Component
{
    public static HelicopterSound? ins;
    public AudioSource? audioSource;

    [StaticReset]
    private static void ResetStatics() => Singleton.Reset(ref ins);

    protected override void Awake()
    {
        if (!Singleton.Claim(ref ins, this)) return;
        audioSource ??= GetComponent<AudioSource>() ?? AddComponent<AudioSource>();
        audioSource.clip ??= GameSounds.Helicopter;
        audioSource.loop = true;
        PlaySoundFx();
    }

    protected override void OnDestroy() => Singleton.Release(ref ins, this);

    public void PlaySoundFx()
    {
        if (SoundManager.GetSoundState()) audioSource?.Play();
    }

    /// <summary>Received by every root object after the sound switch changed.</summary>
    public void OnChangeSoundState()
    {
        if (SoundManager.GetSoundState()) audioSource?.Play();
        else audioSource?.Stop();
    }
}
