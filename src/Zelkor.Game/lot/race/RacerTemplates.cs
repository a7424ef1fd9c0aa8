using System.Globalization;
using System.Numerics;
using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Physics;
using Zelkor.Engine.Rendering;
using Zelkor.Game.Core;

namespace Zelkor.Game.Lot;

/// <summary>
/// The racer of a level (the top-down view): the picture and its shadow, the exhaust anchor behind it, a
/// small trigger circle with a body for the end-point contact, the lap animation "Round" (one lap of the
/// race loop per 60 s at speed 1, turned along the path) and the racer component.
/// </summary>
public static class RacerTemplates
{
    /// <summary>A racer picture is 0.83 units; on the loop it flies a little smaller.</summary>
    public const float Scale = 0.72f;
    public const float ColliderRadius = 0.22f;

    private static readonly Dictionary<int, ObjectTemplate> Built = [];
    private static AnimatorController? _controller;
    private static RacePathLayout _layout = RacePathLayout.Default;

    [StaticReset]
    private static void ResetStatics()
    {
        Built.Clear();
        _controller = null;
        _layout = RacePathLayout.Default;
    }

    /// <summary>The loop the racers fly; set by the scene before the first racer is made.</summary>
    public static RacePathLayout Layout
    {
        get => _layout;
        set
        {
            _layout = value;
            _controller = null;
        }
    }

    /// <summary>The level's template from the vehicle table, else the built-in one.</summary>
    public static ObjectTemplate TopDown(int level)
    {
        var row = CarRepository.GetCarsLength() > 0 ? CarRepository.GetCarByIndex(level) : default;
        return row.topDownView ?? BuiltIn(level);
    }

    /// <summary>
    /// Offers the built-in racers under the resource paths the vehicle table and the event's views name
    /// ("Prefabs/Motors/motor7/topDown"), unless something else put a view there already.
    /// </summary>
    public static void Register(Zelkor.Engine.Resources.ResourceStore resources, int levels = SpriteNames.DeclaredVehicleLevels)
    {
        for (var level = 1; level <= levels; level++)
            foreach (var motors in (ReadOnlySpan<bool>)[false, true])
            {
                var path = CarRepository.TemplatePath(level, motors, "topDown");
                if (resources.LoadTemplate(path) is null) resources.AddTemplate(path, BuiltIn(level));
            }
    }

    public static ObjectTemplate BuiltIn(int level)
    {
        if (!Built.TryGetValue(level, out var template))
            Built[level] = template = new ObjectTemplate("racer" + level.ToString(CultureInfo.InvariantCulture), go => Build(go, level));
        return template;
    }

    /// <summary>The shared lap animation: "Round" loops the race path in <see cref="RaceIncome.LapSeconds"/>.</summary>
    public static AnimatorController Controller()
    {
        if (_controller is not null) return _controller;
        var loop = new ClosedPath(_layout.Points());
        var round = new AnimationClip(CarController.RoundState, RaceIncome.LapSeconds).Path(loop, orient: true, orientOffset: -90f);
        return _controller = new AnimatorController("racer").State(CarController.RoundState, round);
    }

    private static void Build(GameObject go, int level)
    {
        go.transform.localScale = new Vector3(Scale, Scale, 1);
        var shadow = go.scene.CreateObject("shadow", go.transform);
        shadow.transform.localScale = new Vector3(0.9f, 0.9f, 1);
        shadow.AddComponent<SpriteRenderer>(r => { r.sprite = SpriteNames.CarTop(level); r.color = new Color(0, 0, 0, 0.28f); r.sortingOrder = RaceSorting.RacerShadow; });
        var picture = go.scene.CreateObject("picture", go.transform);
        picture.AddComponent<SpriteRenderer>(r => { r.sprite = SpriteNames.CarTop(level); r.sortingOrder = RaceSorting.Racer; });
        var exhaust = go.scene.CreateObject("exhaust", go.transform);
        exhaust.transform.localPosition = new Vector3(0, -0.42f, 0);
        go.AddComponent<CircleCollider2D>(c => { c.isTrigger = true; c.radius = ColliderRadius / Scale; });
        go.AddComponent<Rigidbody2D>();
        go.AddComponent<Animator>(a => a.controller = Controller());
        go.AddComponent<CarController>(c => { c.carIndex = level; c.exhaustPosition = exhaust.transform; c.shadow = shadow.transform; });
    }
}
