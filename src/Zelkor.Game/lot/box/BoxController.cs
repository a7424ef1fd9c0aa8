using System.Collections;
using Zelkor.Engine;
using Zelkor.Engine.Audio;
using Zelkor.Engine.Input;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Rendering;
using Zelkor.Engine.Routines;
using Zelkor.Game.Core;
using Zelkor.Game.Rewards;
using Zelkor.Game.Ui;

namespace Zelkor.Game.Lot;

/// <summary>
/// The gift box around a delivered vehicle: it bounces when it lands, opens on a press once landed or by
/// itself 7 s after it was made, and reveals the vehicle at the end of its opening animation. Page boxes
/// (reward, cross-promotion, one-time offer, VIP) never open: a press opens their page instead.
/// </summary>
public sealed class BoxController : Component, IPointerTarget
{
    public const string UpAndDownState = "UpAndDown";
    public const string ShakeBoxState = "ShakeBox";
    public const string PurpleBoxShakeState = "PurpleBoxShake";
    public const string SelfOpenCall = nameof(PlayAnimation);

    public Animator? _animator;
    public AudioSource? audioSource;
    /// <summary>The opening has begun.</summary>
    public bool isPlayAnimation;
    /// <summary>Landed and not yet opening.</summary>
    public bool isClickable;

    private ParkedCarController? Parked => transform.parent?.gameObject.GetComponent<ParkedCarController>();

    protected override void Awake() => _animator ??= GetComponent<Animator>();

    protected override void Start()
    {
        audioSource = gameObject.GetComponentInParent<AudioSource>();
        Invoke(SelfOpenCall, BoxRules.SelfOpenSeconds);
    }

    /// <summary>A box that opens a page instead of holding a vehicle.</summary>
    public bool IsPageBox => Parked is { } p && (p.isItReward || p.isItFirstCross || p.isItSecondCross || p.isItOneTimeOffer || p.isItVip);

    /// <summary>The landing on the slot.</summary>
    public void CollisionParkingAnimation()
    {
        Play(UpAndDownState);
        isClickable = true;
    }

    public void OnPointerDown() => Press();

    /// <summary>The tour's skip of its box step: acts as a press.</summary>
    public void PlayAnimationFromTutorial() => Press();

    private static bool NoPageOpen => !TouchController.ins.IsLive() || TouchController.ins!.AllPagesDeactive();

    private void Press()
    {
        var parked = Parked;
        var hub = WindowHub.Current;
        if (parked is not null && NoPageOpen)
        {
            if (parked.isItFirstCross) { TakeCrossBox(parked, first: true); return; }
            if (parked.isItSecondCross) { TakeCrossBox(parked, first: false); return; }
            if (parked.isItReward && hub is not null && RewardBoxManager.ins.IsLive())
            {
                EventHandleManager.ins?.InactiveMouse();
                BoxManager.RewardBoxIsInParking = false;
                RemoveWithRecord(parked);
                RewardBoxManager.ins!.OnBoxClick();
                return;
            }
            if (parked.isItOneTimeOffer && hub is not null)
            {
                EventHandleManager.ins?.InactiveMouse();
                RemoveWithRecord(parked);
                return;
            }
            if (parked.isItVip && hub is not null)
            {
                EventHandleManager.ins?.InactiveMouse();
                if (BoxManager.ins.IsLive()) BoxManager.ins!.vipInLot = false;
                hub.OpenMemberWindow();
                Runtime.Destroy(parked.gameObject);
                return;
            }
        }
        if (EventHandleManager.IsOpen && isClickable)
        {
            CancelInvoke(SelfOpenCall);
            PlayAnimation();
        }
    }

    private void TakeCrossBox(ParkedCarController parked, bool first)
    {
        EventHandleManager.ins?.InactiveMouse();
        BoxManager.CrossSellingIsInParking = false;
        RemoveWithRecord(parked);
        if (WindowHub.Current is not { } hub) return;
        if (first) hub.OpenFirstCrossPage();
        else hub.OpenSecondCrossPage();
    }

    private static void RemoveWithRecord(ParkedCarController parked)
    {
        var slot = parked.carDrag?.SlotNumber ?? -1;
        if (slot != -1 && ParkingLotManager.ins.IsLive()) ParkingLotManager.ins!.RemoveNonCarBox(slot);
        else Runtime_Destroy(parked);
    }

    private static void Runtime_Destroy(ParkedCarController parked)
    {
        if (parked.IsLive()) parked.Destroy(parked.gameObject);
    }

    public void CancelAnim() => CancelInvoke(SelfOpenCall);

    /// <summary>Starts opening a vehicle box: its sound and shake; the reveal comes at the shake's end.</summary>
    public void PlayAnimation()
    {
        if (IsPageBox || isPlayAnimation) return;
        isClickable = false;
        try
        {
            if (SoundManager.GetSoundState()) playSoundFx();
        }
        catch (Exception e)
        {
            Runtime.Log.Warning($"Box: the open sound failed ({e.Message}).");
        }
        Play(ShakeBoxState);
        isPlayAnimation = true;
    }

    public void playSoundFx()
    {
        var clip = BoxManager.ins.IsLive() ? BoxManager.ins!.openBox : GameSounds.OpenBox;
        if (audioSource is not null) audioSource.PlayOneShot(clip);
        else Runtime.Audio.PlayOneShot(clip);
    }

    /// <summary>Calls back with true once the opening has begun (checked every 0.2 s).</summary>
    public IEnumerator IsPlayingAnimation(Action<bool> callBack)
    {
        var wait = new WaitForSeconds(0.2f);
        while (!isPlayAnimation) yield return wait;
        callBack(true);
    }

    /// <summary>The end of the opening: the vehicle comes out, draggable, with the reveal effects and its plate.</summary>
    public void DeactiveBox()
    {
        if (IsPageBox) return;
        try
        {
            var parked = Parked!;
            var drag = parked.carDrag!;
            parked.isItIllusion = false;
            drag.isDraggable = true;
            drag.inBox = false;
            var slot = drag.SlotNumber;
            var lot = ParkingLotManager.ins!;
            lot.RemoveBoxCar(slot);
            parked.picture?.gameObject.SetActive(true);
            if (_animator is not null) _animator.enabled = false;
            var at = transform.position;
            gameObject.SetActive(false);
            ParticleManager.ins?.PlayFxBehindNewCar(at);
            ParticleManager.ins?.PlayBoxParticle(at);
            lot.SetplateNumber(slot, drag.carIndex);
        }
        catch (Exception e)
        {
            Runtime.Log.Warning($"Box: the reveal stopped ({e.Message}).");
        }
    }

    /// <summary>Raised by the landing bounce: a page box goes on shaking to be noticed.</summary>
    public void DeactiveWhenBike()
    {
        if (IsPageBox) Play(PurpleBoxShakeState);
    }

    private void Play(string state)
    {
        if (_animator is not null && _animator.HasState(state)) _animator.Play(state);
    }
}
