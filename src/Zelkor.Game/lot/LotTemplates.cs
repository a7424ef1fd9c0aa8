using System.Globalization;
using System.Numerics;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Physics;
using Zelkor.Engine.Rendering;
using Zelkor.Game.Core;

namespace Zelkor.Game.Lot;

/// <summary>The lot's scene templates built from its data file: the layouts with their slots, and the merge-candidate frame.</summary>
public static class LotTemplates
{
    /// <summary>A slot's picture before its scale: at the plain slot scale it is a little under one world unit.</summary>
    public const float SlotPictureSize = 6.6f;
    /// <summary>Where the slot picture's plate sits, from its centre, in picture units.</summary>
    private const float PlateY = -0.3125f * SlotPictureSize;
    private static readonly Color PlateInk = Color.FromBytes(31, 36, 51);

    /// <summary>Every layout of the file as the lot's layout records, ascending by level.</summary>
    public static STRUCT_parkingLot[] Layouts(LotLayoutFile file) =>
        [.. file.layouts.Select(l => new STRUCT_parkingLot(l.level, Layout(l, file.slotDepth)))];

    /// <summary>A layout: the ground first, then its numbered slots in order, then the VIP slot when it has one.</summary>
    public static ObjectTemplate Layout(LotLayoutData layout, float slotDepth) =>
        new("ParkingLot " + layout.level.ToString(CultureInfo.InvariantCulture), root =>
        {
            Ground(root, layout);
            foreach (var slot in layout.slots) Slot(root, slot, slotDepth);
            if (layout.vip is { } vip) VipSlot(root, vip, slotDepth);
        });

    private static void Ground(GameObject root, LotLayoutData layout)
    {
        var xs = layout.slots.Select(s => s.x).Concat(layout.vip is { } v ? [v.X] : []).ToList();
        var ys = layout.slots.Select(s => s.y).Concat(layout.vip is { } w ? [w.Y] : []).ToList();
        var ground = root.scene.CreateObject("ground", root.transform);
        ground.transform.localPosition = new Vector3((xs.Min() + xs.Max()) / 2f, (ys.Min() + ys.Max()) / 2f + 0.1f, 0.9f);
        ground.AddComponent<SpriteRenderer>(r =>
        {
            r.sprite = SpriteNames.PanelInset;
            r.size = new Vector2(xs.Max() - xs.Min() + 1.45f, ys.Max() - ys.Min() + 1.65f);
            r.color = new Color(0.16f, 0.19f, 0.27f, 0.55f);
            r.sortingOrder = LotSorting.Slot - 1;
        });
    }

    private static void Slot(GameObject root, LotSlotData data, float slotDepth)
    {
        var slot = Bay(root, "Slot " + data.index.ToString(CultureInfo.InvariantCulture), new Vector2(data.x, data.y), slotDepth, SpriteNames.SlotEmpty);
        slot.tag = LotTags.ParkingLot;
        slot.AddComponent<BoxCollider2D>(c => { c.isTrigger = true; c.size = new Vector2(SlotPictureSize * 0.8f, SlotPictureSize * 0.8f); });
        var plate = root.scene.CreateObject("plateNumber", slot.transform);
        plate.transform.localPosition = new Vector3(0, PlateY, 0);
        var text = plate.AddComponent<WorldText>(t =>
        {
            t.text = "-";
            t.fontSize = 0.95f;
            t.bold = true;
            t.color = PlateInk;
            t.sortingOrder = LotSorting.Plate;
        });
        slot.AddComponent<SingleParkLotController>(c =>
        {
            c.index = data.index;
            c.plateNumber = text;
        });
    }

    private static void VipSlot(GameObject root, Vector2 at, float slotDepth)
    {
        var vip = Bay(root, "VipSlot", at, slotDepth, SpriteNames.SlotVip);
        vip.AddComponent<BoxCollider2D>(c => c.size = new Vector2(SlotPictureSize * 0.9f, SlotPictureSize * 0.9f));
        vip.AddComponent<VipParkLotController>();
    }

    // A bay at its plain slot scale with its picture.
    private static GameObject Bay(GameObject root, string name, Vector2 at, float slotDepth, string sprite)
    {
        var bay = root.scene.CreateObject(name, root.transform);
        bay.transform.localPosition = new Vector3(at.X, at.Y, slotDepth);
        bay.transform.localScale = ParkedCarController.normalScale;
        bay.AddComponent<SpriteRenderer>(r =>
        {
            r.sprite = sprite;
            r.size = new Vector2(SlotPictureSize, SlotPictureSize);
            r.sortingOrder = LotSorting.Slot;
        });
        return bay;
    }

    /// <summary>The frame around a slot whose vehicle could merge with the pressed one: a soft glow and a ring.</summary>
    public static readonly ObjectTemplate SlotBoarder = new("slotBoarder", go =>
    {
        FramePart(go, "glow", SpriteNames.FxGlow, 1.35f, new Color(1f, 0.85f, 0.25f, 0.75f));
        FramePart(go, "ring", SpriteNames.FxRing, 1.05f, new Color(1f, 0.9f, 0.35f, 1f));
    });

    private static void FramePart(GameObject frame, string name, string sprite, float size, Color color) =>
        frame.scene.CreateObject(name, frame.transform).AddComponent<SpriteRenderer>(r =>
        {
            r.sprite = sprite;
            r.size = new Vector2(size, size);
            r.color = color;
            r.sortingOrder = LotSorting.Frame;
        });
}
