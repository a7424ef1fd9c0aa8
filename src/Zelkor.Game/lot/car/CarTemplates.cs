using System.Numerics;
using Zelkor.Engine;
using Zelkor.Engine.Audio;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Physics;
using Zelkor.Engine.Rendering;
using Zelkor.Engine.Resources;
using Zelkor.Game.Core;

namespace Zelkor.Game.Lot;

/// <summary>Sorting orders of the lot's world pictures (one sorting layer; depth breaks ties).</summary>
public static class LotSorting
{
    public const int Slot = 0;
    public const int Frame = 1;
    public const int Plate = 2;
    public const int Trash = 4;
    public const int CarShadow = 9;
    public const int Car = 10;
    public const int Box = 11;
    public const int Effects = 30;
}

/// <summary>
/// The parked vehicle object of a level (the isometric view): the picture first, the shadow second (the
/// child an event world's box fall moves), the gift box third (hidden); a trigger collider tagged
/// "parkedCar" on layer 9 (mask 512), a body, and the drag, parked and returning components.
/// </summary>
public static class CarTemplates
{
    public const string Tag = LotTags.ParkedCar;
    public const int Layer = 9;
    public const int Mask = 1 << Layer;
    /// <summary>A vehicle picture is one world unit; parked it shows a little smaller to leave room between slots.</summary>
    public const float Scale = 0.82f;

    private static readonly Dictionary<int, ObjectTemplate> Built = [];

    [StaticReset]
    private static void ResetStatics() => Built.Clear();

    /// <summary>The level's template from the vehicle table, else the built-in one.</summary>
    public static ObjectTemplate Isometric(int level) => LotTables.IsometricView(level) ?? BuiltIn(level);

    /// <summary>
    /// Offers the built-in parked views under the resource paths the vehicle table reads
    /// ("Prefabs/Cars/car7/isometric"), unless something else put a view there already.
    /// </summary>
    public static void Register(ResourceStore resources, int levels = SpriteNames.DeclaredVehicleLevels)
    {
        for (var level = 1; level <= levels; level++)
            foreach (var motors in (ReadOnlySpan<bool>)[false, true])
            {
                var path = CarRepository.TemplatePath(level, motors, "isometric");
                if (resources.LoadTemplate(path) is null) resources.AddTemplate(path, BuiltIn(level));
            }
    }

    public static ObjectTemplate BuiltIn(int level)
    {
        if (!Built.TryGetValue(level, out var template))
            Built[level] = template = new ObjectTemplate("car" + level.ToString(System.Globalization.CultureInfo.InvariantCulture), go => Build(go, level));
        return template;
    }

    private static void Build(GameObject go, int level)
    {
        go.tag = Tag;
        go.layer = Layer;
        go.transform.localScale = new Vector3(Scale, Scale, 1);

        var picture = go.scene.CreateObject("picture", go.transform);
        picture.AddComponent<SpriteRenderer>(r => { r.sprite = SpriteNames.Car(level); r.sortingOrder = LotSorting.Car; });

        var shadow = go.scene.CreateObject("shadow", go.transform);
        shadow.transform.localPosition = new Vector3(0, -0.34f, 0);
        shadow.transform.localScale = new Vector3(0.9f, 0.6f, 1);
        shadow.AddComponent<SpriteRenderer>(r => { r.sprite = SpriteNames.Shadow; r.sortingOrder = LotSorting.CarShadow; r.color = new Color(0, 0, 0, 0.35f); });

        var box = go.scene.CreateObject("giftBox", go.transform);
        box.AddComponent<SpriteRenderer>(r => { r.sprite = SpriteNames.BoxShop; r.sortingOrder = LotSorting.Box; });
        BoxTemplates.Equip(box);
        box.SetActive(false);

        go.AddComponent<BoxCollider2D>(c => { c.isTrigger = true; c.size = new Vector2(0.9f, 0.8f); });
        go.AddComponent<Rigidbody2D>();
        go.AddComponent<AudioSource>();
        go.AddComponent<CarLookAnimator>();
        go.AddComponent<CarDrag>(d => d.carIndex = level);
        go.AddComponent<ParkedCarController>(p => p.giftBox = box);
        go.AddComponent<ReturningCarController>();
    }
}
