using System.Numerics;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Physics;
using Zelkor.Engine.Rendering;
using Zelkor.Engine.Scenes;
using Zelkor.Game.Core;
using Zelkor.Game.Lot;

namespace Zelkor.Game.Scenes;

/// <summary>
/// Puts the lot into the main scene: the camera, the anchors and parents, the layouts, the start point and
/// trash with their distance markers, the lot's managers and the hooks of the race, boxes and tour.
/// </summary>
public static class LotSceneBuilder
{
    /// <summary>
    /// Half the visible height of the portrait design (a 1 : 2 phone). The race loop, round the largest lot
    /// with the lane signs beside it, fits between the HUD's side columns on the narrowest phone the camera
    /// fitting knows (9 : 19), and between its top band and bottom bar on the widest (9 : 16).
    /// </summary>
    public const float OrthographicSize = 8.37f;

    public static void Add(Scene scene)
    {
        // Before the vehicle table wakes and reads its views.
        // Every level of the game's vehicle table has its views, so the event's views can name any of them.
        var levels = Math.Max(SpriteNames.DeclaredVehicleLevels, BuiltInVehicleLevels.Value);
        CarTemplates.Register(scene.Runtime.Resources, levels);
        RacerTemplates.Register(scene.Runtime.Resources, levels);
        var file = LotLayoutFile.BuiltIn;
        var a = file.anchors;

        var camera = scene.CreateObject("Main Camera");
        camera.tag = "MainCamera";
        camera.transform.position = new Vector3(0, 0, -10);
        camera.AddComponent<Camera>(c => { c.orthographicSize = OrthographicSize; c.backgroundColor = Color.FromBytes(86, 160, 92); });
        var mainCamera = camera.GetComponent<Camera>();
        // The size follows the screen's shape; the design phone keeps exactly the size above.
        scene.CreateObject("OptimizationResolution").AddComponent<OptimizationResolution>(o => (o.mainCamera, o.designWorldSize) = (mainCamera, OrthographicSize));

        var points = scene.CreateObject("ImportantPoints");
        points.AddComponent<ImportantPointsRepository>(p =>
        {
            p.CenterOfGame = Anchor(scene, points, "CenterOfGame", a.centerOfGame, 0);
            p.raceStartPoint = Anchor(scene, points, "RaceStartPoint", a.raceStartPoint, 0);
            p.startPointBox = Anchor(scene, points, "StartPointBox", a.startPointBox, 0);
        });

        var parents = scene.CreateObject("Parents");
        parents.AddComponent<ParentsRepository>(p =>
        {
            p.instantiatedCarsInParking = Child(scene, parents, "CarsInParking");
            p.instantiatedCardInRace = Child(scene, parents, "CarsInRace");
            p.SlotBoarders = Child(scene, parents, "SlotBoarders");
            p.particles = Child(scene, parents, "Particles");
            p.FX = Child(scene, parents, "FX");
            p.rewardAmountsAfterRound = Child(scene, parents, "RewardAmountsAfterRound");
            p.map = Child(scene, parents, "Map");
        });

        scene.CreateObject("ParkingLotRepository").AddComponent<ParkingLotRepository>(r => r.parkingLot = LotTemplates.Layouts(file));
        StartPoint(scene, a.raceStartPoint);
        var trash = Trash(scene, a.trash);

        scene.CreateObject("ParkingLotManager").AddComponent<ParkingLotManager>(m => m.slotBoarder = LotTemplates.SlotBoarder);
        scene.CreateObject("MergingMechanism").AddComponent<MergingMechanism>();
        scene.CreateObject("ChangingMechanism").AddComponent<ChangingMechanism>();
        scene.CreateObject("TrashController").AddComponent<TrashController>(t => t.trash = trash);
        var fx = scene.CreateObject("ParticleManager").AddComponent<ParticleManager>(p => p.trashPosition = trash.transform);
        FxSceneBuilder.Add(scene, points.GetComponent<ImportantPointsRepository>()!, parents.GetComponent<ParentsRepository>()!, fx);
        scene.CreateObject("CarCounter").AddComponent<CarCounter>();
        scene.CreateObject("AutoMergeManager").AddComponent<AutoMergeManager>();
        scene.CreateObject("CarProgressManager").AddComponent<CarProgressManager>(m => m.ProgressBar = ProgressBarView.Build(scene, points.transform));
    }

    private static readonly Lazy<int> BuiltInVehicleLevels = new(() =>
        GameTables.ReadBuiltIn("Jsons/REPO_car") is { } table ? GameTables.ReadRows<STRUCT_car>(table, "Jsons/REPO_car").Length : 0);

    private static Transform Anchor(Scene scene, GameObject parent, string name, Vector2 at, float z)
    {
        var go = scene.CreateObject(name, parent.transform);
        go.transform.position = new Vector3(at, z);
        return go.transform;
    }

    private static Transform Child(Scene scene, GameObject parent, string name) => scene.CreateObject(name, parent.transform).transform;

    // The start point: a collider for the tour's point test and a marker for the distance choice.
    private static void StartPoint(Scene scene, Vector2 at)
    {
        var start = scene.CreateObject("StartPoint");
        start.tag = LotTags.StartPoint;
        start.layer = CarTemplates.Layer;
        start.transform.position = new Vector3(at, 0);
        start.AddComponent<CircleCollider2D>(c => { c.isTrigger = true; c.radius = 0.45f; });
        var marker = scene.CreateObject("StartPointDistanceHandler");
        marker.tag = LotTags.StartPointDistanceHandler;
        marker.transform.position = new Vector3(at, 0);
    }

    // The bin shows only during a drag; its distance marker always stands so the first drag finds it.
    private static GameObject Trash(Scene scene, Vector2 at)
    {
        var bin = scene.CreateObject("Trash");
        bin.tag = LotTags.Trash;
        bin.layer = CarTemplates.Layer;
        bin.transform.position = new Vector3(at, 0);
        bin.AddComponent<SpriteRenderer>(r => { r.sprite = SpriteNames.TrashBin; r.sortingOrder = LotSorting.Trash; });
        bin.AddComponent<CircleCollider2D>(c => { c.isTrigger = true; c.radius = 0.4f; });
        bin.SetActive(false);
        var marker = scene.CreateObject("trashDistanceHandler");
        marker.tag = LotTags.TrashDistanceHandler;
        marker.transform.position = new Vector3(at, 0);
        return bin;
    }
}
