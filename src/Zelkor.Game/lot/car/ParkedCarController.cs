using System.Collections;
using System.Numerics;
using Zelkor.Engine.Audio;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Physics;
using Zelkor.Engine.Rendering;
using Zelkor.Engine.Routines;
using Zelkor.Game.Core;

namespace Zelkor.Game.Lot;

/// <summary>
/// A vehicle standing in the lot: keeps its slot references up to date, sets the colour of its picture,
/// plays its sounds, lets a box fall onto its slot and holds the drag's target state.
/// </summary>
public sealed partial class ParkedCarController : Component, ITriggerHandler
{
    public CarDrag? carDrag;
    /// <summary>The slot a falling box heads for.</summary>
    public Transform? desiredSlotPosition;
    /// <summary>The layers of the drag's point test.</summary>
    public int mask = CarTemplates.Mask;
    /// <summary>The vehicle darkened by the point test.</summary>
    public Collider2D? isLighter;
    /// <summary>The vehicle's own player for its sounds.</summary>
    public AudioSource? audioSource;
    public static readonly Vector3 normalScale = new(0.1396639f, 0.1396639f, 1);
    public static readonly Vector3 scaledScale = new(0.1578202f, 0.1578202f, 1);
    /// <summary>The stored colour of the vehicle picture.</summary>
    public Color color = Color.white;
    public bool isInTriggerWithStartPoint;
    public bool isinTriggerWithTrash;
    public bool isInTriggerWithSameCar;
    /// <summary>The same-level vehicle this one touched last and would merge with on release.</summary>
    public CarPair? mergePartner;
    public bool isInTriggerWithAnotherCar;
    /// <summary>The first contact with a slot collider has not yet set the slot.</summary>
    public bool isFirstTime = true;
    /// <summary>The copy left in a slot while dragging, or a vehicle still in a box: never a merge or swap partner.</summary>
    public bool isItIllusion;
    public bool isItFirstCross;
    public bool isItSecondCross;
    public bool isItReward;
    public bool isItOneTimeOffer;
    public bool isItVip;
    /// <summary>The copy left in the slot during a drag.</summary>
    public GameObject? carIllusionWhileDragging;
    public GameObject? giftBox;
    /// <summary>The vehicle the distance choice has darkened.</summary>
    public GameObject? selectedCar;
    /// <summary>The target of the distance choice: a vehicle, a start-point marker, a slot or a trash marker.</summary>
    public GameObject? selectedObj;
    public List<GameObject> startPoint = [];
    public List<GameObject> trashPoint = [];
    /// <summary>The slot snapping is due; once set it stays set.</summary>
    public bool CheckForParking;

    private SpriteRenderer? _picture;

    /// <summary>The vehicle picture (the first sprite on the object or its children).</summary>
    public SpriteRenderer? picture => _picture;

    protected override void Awake()
    {
        _picture = gameObject.GetComponentInChildren<SpriteRenderer>(includeInactive: true);
        color = _picture?.color ?? Color.white;
        carDrag = GetComponent<CarDrag>();
        audioSource = GetComponent<AudioSource>();
        startPoint = [];
        trashPoint = [];
    }

    // ---- looks ----

    public void MakeItTransparent()
    {
        color.a = 0.5f;
        if (_picture is not null) _picture.color = color;
    }

    public void MakeItOpaque()
    {
        color.a = 1f;
        if (_picture is not null) _picture.color = color;
    }

    public void MakeItDarker()
    {
        if (carDrag is { isDraggable: true } && _picture is not null) _picture.color = new Color(0.7f, 0.7f, 0.7f, color.a);
        color = Color.white;
    }

    public void MakeItLighter()
    {
        if (carDrag is { isDraggable: true } && _picture is not null) _picture.color = Color.white;
    }

    // ---- sounds ----

    public void PlayMergeSound() => MergeSoundFxController.ins?.Play(audioSource, same: true);
    public void PlayChangeSound() => MergeSoundFxController.ins?.Play(audioSource, same: false);
    public void PlayDropToRace() => DropToRaceFxController.ins?.Play(audioSource);

    // ---- slot references ----

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (!isFirstTime || carDrag is null || !other.CompareTag(LotTags.ParkingLot)) return;
        carDrag.originSlot = other.gameObject;
        isFirstTime = false;
    }

    // An idle, draggable vehicle takes the slot nearest to it as its slot, every frame.
    protected override void Update()
    {
        if (carDrag is null) return;
        var pre = carDrag.PreOriginSlot;
        var origin = carDrag.originSlot;
        if (!pre.IsLive() || !origin.IsLive() || pre!.name != origin!.name) CheckForParking = true;
        if (carDrag.isDragging || !carDrag.isDraggable)
        {
            CheckForParking = true;
            return;
        }
        if (!CheckForParking) return;
        var slots = ParkingLotManager.ins.IsLive() ? ParkingLotManager.ins!.ShownSlots() : [];
        if (slots.Count == 0)
        {
            CheckForParking = true;
            return;
        }
        isFirstTime = false;
        var here = transform.position;
        SingleParkLotController? nearest = null;
        var best = float.MaxValue;
        foreach (var s in slots)
        {
            var p = s.transform.position;
            var d = Vector2.Distance(new Vector2(p.X, p.Y), new Vector2(here.X, here.Y));
            if (d < best) { best = d; nearest = s; }
        }
        carDrag.PreOriginSlot = carDrag.originSlot = nearest!.gameObject;
        CheckForParking = true;
    }

    // ---- boxes ----

    /// <summary>Closes the vehicle into a box of the given kind and lets it fall onto its slot.</summary>
    public void DroppOffRandomBox(int slotIndex, ENUM_boxMode enumBoxMode)
    {
        if (carDrag is null) return;
        giftBox?.SetActive(true);
        carDrag.isDraggable = false;
        carDrag.inBox = true;
        var sprite = BoxPictures.ForKind(enumBoxMode);
        if (sprite is not null && giftBox?.GetComponent<SpriteRenderer>() is { } boxPicture) boxPicture.sprite = sprite;
        switch (enumBoxMode)
        {
            case ENUM_boxMode._rewardBox: isItReward = true; break;
            case ENUM_boxMode._firstCross: isItFirstCross = true; break;
            case ENUM_boxMode._secondCross: isItSecondCross = true; break;
            case ENUM_boxMode._oneTimeOffer: isItOneTimeOffer = true; break;
            case ENUM_boxMode._vip: isItIllusion = true; isItVip = true; break;
        }
        var lot = ParkingLotManager.ins;
        if (lot is null) return;
        if (enumBoxMode == ENUM_boxMode._vip)
        {
            ShowPicture(false);
            if (lot.GetVipSlot() is { } vip)
            {
                desiredSlotPosition = vip.transform;
                carDrag.originSlot = vip;
            }
        }
        else
        {
            isItIllusion = true;
            lot.AddBoxCar(slotIndex);
            ShowPicture(false);
            var slot = lot.GetSingleParkLotControllerBySlotIndex(slotIndex);
            desiredSlotPosition = slot.transform;
            carDrag.originSlot = slot.gameObject;
        }
        isFirstTime = false;
        StartRoutine(CheckingDesiredParking(slotIndex));
    }

    private void ShowPicture(bool shown)
    {
        if (transform.childCount > 0) transform.GetChild(0).gameObject.SetActive(shown);
    }

    /// <summary>One step of a box's fall every 0.01 s, 0.2 units at most, until it stands at its slot's height.</summary>
    public IEnumerator CheckingDesiredParking(int slotIndex)
    {
        while (true)
        {
            yield return new WaitForSeconds(0.01f);
            if (desiredSlotPosition is null || !desiredSlotPosition.gameObject.IsAlive) yield break;
            var slot = desiredSlotPosition!.position;
            var target = new Vector3(slot.X + LotPlacement.xOffset, slot.Y + LotPlacement.yOffset, slot.Z);
            transform.position = MoveTowards(transform.position, target, 0.2f);
            var landed = MathF.Abs(transform.position.Y - target.Y) < 1e-5f;
            if (landed)
            {
                gameObject.GetComponentInChildren<BoxController>()?.CollisionParkingAnimation();
                var p = transform.position;
                transform.position = new Vector3(p.X, p.Y, -0.3f);
                if (carDrag is not null) carDrag.originSlot = desiredSlotPosition.gameObject;
            }
            if (!GameManager.IsMainWorld && transform.childCount > 1)
            {
                var second = transform.GetChild(1);
                var lp = second.localPosition;
                second.localPosition = new Vector3(lp.X, lp.Y + 0.006f, lp.Z);
            }
            if (landed) yield break;
        }
    }

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxStep)
    {
        var d = target - current;
        var length = d.Length();
        return length <= maxStep || length == 0f ? target : current + d / length * maxStep;
    }
}
