/*
 * Fills a scene with a self-running demonstration: a tiled field, a runway with moving racers, a
 * lot of parked aircraft, and a HUD laid over them. Build is the entry; it sets up camera and
 * ground, then hands the same scene to one builder each for runway, lot and HUD, which add objects
 * through the small helpers Sprite, Place, Pill and RoundButton. After that the motion comes from
 * components attached here, such as LoopRacer, Drifter, Floater and Countdown. The only
 * interaction wired up by hand is the buy button, which lowers the coin label and plays a sound.
 * Depth in the world is set by explicit sorting layers, so a new sprite needs a layer that fits
 * the others.
 */
using System.Globalization;
using System.Numerics;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Rendering;
using Zelkor.Engine.Scenes;
using Zelkor.Engine.Ui;
using Zelkor.Game.Core;
using Zelkor.Game.Lot;
using Zelkor.Game.Ui;
using Color = Zelkor.Engine.Rendering.Color;

namespace Zelkor.Desktop.Showcase;

/// <summary>
/// The host's own scene: a lot of parked aircraft of several families, a runway loop with racers, the
/// signs, a flag, a box, effects and a HUD with a button and a slider. It shows the art and the renderer
/// before the game's scenes exist, and serves the window smoke test.
/// </summary>
internal static class ShowcaseScene
{
    public const string Name = "showcase";

    /// <summary>
    /// Eight levels for nine slots, because the fifth slot holds a box instead of an aircraft.
    /// BuildLot indexes this array without a bounds check, so its length must stay one less than
    /// the number of slots.
    /// </summary>
    private static readonly int[] ParkedLevels = [1, 4, 8, 12, 14, 20, 27, 36];
    /// <summary>
    /// The length also sets the spacing on the runway: BuildRunway spreads the racers evenly over
    /// one lap, so a fifth entry would put them a fifth of a lap apart.
    /// </summary>
    private static readonly int[] RacingLevels = [3, 17, 23, 30];

    public static void Build(Scene scene)
    {
        var camera = scene.CreateObject("Main Camera");
        // Its Awake registers the click and hum clips under the names in ShowcaseSounds; the buy
        // button later plays the click by that name, so the scene needs this component even though
        // nothing here keeps a reference to it.
        camera.AddComponent<ShowcaseSounds>();
        camera.tag = "MainCamera";
        camera.AddComponent<Camera>(c => { c.orthographicSize = 5f; c.backgroundColor = Color.FromBytes(123, 211, 106); });

        var ground = scene.CreateObject("Ground");
        // Tiles are placed by their centres, 2/3 apart: x runs from about -2.17 to 2.5 (8 columns)
        // and y from about -4.67 to 4.67 (15 rows). The limits sit a little beyond the last
        // centre, so float rounding in the repeated additions cannot drop a row or column.
        for (var x = -2.5f + 1 / 3f; x < 2.6f; x += 2 / 3f)
            for (var y = -5f + 1 / 3f; y < 5.1f; y += 2 / 3f)
                Sprite(scene, ground.transform, SpriteNames.GroundGrass, x, y, layer: -10);

        BuildRunway(scene);
        BuildLot(scene);
        BuildHud(scene);
    }

    /// <summary>
    /// Makes one object named after its sprite. The layers in use, back to front, are -10 ground,
    /// -5 runway, 0 slots, 2 signs and bin, 3 parked aircraft and box, 6 racers, 8 helicopter and 9
    /// effects; order only separates sprites within one layer. The x and y are world coordinates,
    /// set after parenting.
    /// </summary>
    private static SpriteRenderer Sprite(Scene scene, Transform? parent, string sprite, float x, float y, int layer = 0, int order = 0, float rotation = 0, float scale = 1f)
    {
        var go = scene.CreateObject(sprite, parent);
        go.transform.position = new Vector3(x, y, 0);
        go.transform.localRotation = rotation;
        go.transform.localScale = new Vector3(scale, scale, 1);
        return go.AddComponent<SpriteRenderer>(s => { s.sprite = sprite; s.sortingLayer = layer; s.sortingOrder = order; });
    }

    /// <summary>Runway loop: corner tiles at the four corners, straights between, one tile the start line.</summary>
    private static void BuildRunway(Scene scene)
    {
        var track = scene.CreateObject("Runway").transform;
        // These are the centre lines of the tiles, and the racers' path is built from the same
        // four numbers. Tiles are spaced 1 apart, so width and height (3 each here) must stay
        // whole numbers or the straights will not meet the corners.
        float left = -1.5f, right = 1.5f, top = 3.4f, bottom = 0.4f;
        // The corner art fits the top left unrotated; the other three are the same sprite turned a
        // quarter at a time, clockwise round the loop.
        Sprite(scene, track, SpriteNames.RunwayCorner, left, top, -5);
        Sprite(scene, track, SpriteNames.RunwayCorner, right, top, -5, rotation: -90);
        Sprite(scene, track, SpriteNames.RunwayCorner, right, bottom, -5, rotation: 180);
        Sprite(scene, track, SpriteNames.RunwayCorner, left, bottom, -5, rotation: 90);
        // Visits y = 1.4 and 2.4, the two tiles between the corners at 0.4 and 3.4. Stopping half
        // a tile short of the top keeps rounding from laying a straight over the corner.
        for (var y = bottom + 1; y < top - 0.5f; y += 1)
        {
            // Only the first step, y = 1.4, is below 1.9, so the start line is the lowest straight
            // on the left side.
            Sprite(scene, track, y < bottom + 1.5f ? SpriteNames.RunwayStart : SpriteNames.RunwayStraight, left, y, -5);
            Sprite(scene, track, SpriteNames.RunwayStraight, right, y, -5);
        }
        // The same walk sideways, x = -0.5 and 0.5, with the straights turned by 90 degrees
        // because the art runs vertically.
        for (var x = left + 1; x < right - 0.5f; x += 1)
        {
            Sprite(scene, track, SpriteNames.RunwayStraight, x, top, -5, rotation: 90);
            Sprite(scene, track, SpriteNames.RunwayStraight, x, bottom, -5, rotation: 90);
        }
        Sprite(scene, track, SpriteNames.FinishFlag, -2.15f, 1.25f, 2, scale: 0.8f);
        Sprite(scene, track, SpriteNames.LaneSignOn, 2.2f, 2.9f, 2, scale: 0.7f);
        Sprite(scene, track, SpriteNames.LaneSignOn, 2.2f, 2.15f, 2, scale: 0.7f);
        Sprite(scene, track, SpriteNames.LaneSignOff, 2.2f, 1.4f, 2, scale: 0.7f);

        // One path serves all the racers, since At only reads it. The radius of 0.5 rounds the lap
        // inside the corner tiles; a lap is about 11.1 units (8 of straights and 3.1 of arcs), or
        // roughly 1.2 units a second at 9 seconds a lap.
        var loop = new LoopPath(left, right, bottom, top, 0.5f);
        for (var i = 0; i < RacingLevels.Length; i++)
        {
            var racer = Sprite(scene, track, SpriteNames.CarTop(RacingLevels[i]), left, bottom, 6, scale: 0.75f);
            // Path is given in the callback because LoopRacer reads it as early as Awake, which
            // also replaces the position passed above. The cast matters: phases come out as 0,
            // 0.25, 0.5 and 0.75, where integer division would stack every racer at 0.
            racer.gameObject.AddComponent<LoopRacer>(r => { r.Path = loop; r.Phase = i / (float)RacingLevels.Length; r.LapSeconds = 9f; });
        }
        var heli = Sprite(scene, null, SpriteNames.Helicopter, -3.5f, 1.9f, 8, scale: 0.7f);
        // Starts 42% of the way over, near x = -0.56, once the first Update has run. Both ends lie
        // outside the ground tiles, so the jump back from To to From happens beyond the field.
        heli.gameObject.AddComponent<Drifter>(d => { d.From = new Vector2(-3.5f, 1.9f); d.To = new Vector2(3.5f, 1.6f); d.Seconds = 14f; d.Progress = 0.42f; });
    }

    private static void BuildLot(Scene scene)
    {
        var lot = scene.CreateObject("Lot").transform;
        float[] xs = [-1.35f, 0f, 1.35f];
        float[] ys = [-0.95f, -2.25f, -3.55f];
        var n = 0;
        foreach (var y in ys)
            foreach (var x in xs)
            {
                // Counts slots from 1, left to right and then down the rows, so slot 5 is the
                // middle one at (0, -2.25).
                n++;
                Sprite(scene, lot, SpriteNames.Slot(n), x, y, 0);
                if (n == 5)
                {
                    Sprite(scene, lot, SpriteNames.BoxRandom, x, y + 0.08f, 3, scale: 0.9f);
                    continue;
                }
                // Slots after the box step back one more place: slot 4 takes index 3, slot 6 takes
                // index 4 and slot 9 takes index 7, the last. Without that step slot 9 would read
                // past the end.
                var level = ParkedLevels[n - 1 - (n > 5 ? 1 : 0)];
                // Using the slot number as order gives aircraft in lower rows a higher place
                // within layer 3 than those above them.
                Sprite(scene, lot, SpriteNames.Car(level), x, y + 0.08f, 3, order: n);
            }
        Sprite(scene, lot, SpriteNames.TrashBin, -2.15f, 0.05f, 2, scale: 0.75f);

        var sparks = scene.CreateObject("Merge sparks", lot);
        // The centre of slot 3, at the right end of the top row, so the sparks and the coin text
        // below belong to the aircraft parked there.
        sparks.transform.position = new Vector3(1.35f, -0.95f, 0);
        sparks.AddComponent<ParticleEmitter>(p =>
        {
            p.sprite = SpriteNames.FxSpark;
            p.emissionRate = 14f;
            p.lifetime = 0.9f;
            p.startSpeed = 1.2f;
            p.startSize = 0.22f;
            p.endSize = 0.05f;
            p.startColor = Color.FromBytes(255, 236, 130);
            // Alpha 0 at the end lets each spark fade out while it shrinks, instead of vanishing
            // at full strength after 0.9 seconds.
            p.endColor = Color.FromBytes(255, 180, 40, 0);
            p.sortingLayer = 9;
        });
        var pop = scene.CreateObject("Coin pop", lot);
        pop.transform.position = new Vector3(1.35f, -0.75f, 0);
        pop.AddComponent<WorldText>(t => { t.text = "+1.2K"; t.fontSize = 0.34f; t.bold = true; t.color = Color.FromBytes(255, 221, 61); t.sortingLayer = 9; });
        // Added last on purpose: Floater takes the current position as its origin in Awake, and
        // its Update expects a WorldText on the same object.
        pop.AddComponent<Floater>();
    }

    private static void BuildHud(Scene scene)
    {
        var canvas = scene.CreateCanvas("HUD", new Vector2(1080, 1920));
        var root = canvas.transform;

        // Kept because the buy button rewrites the amount in this pill; the diamond pill never
        // changes.
        var coins = Pill(root, SpriteNames.Coin, "12,450", new Vector2(24, -24), 330);
        Pill(root, SpriteNames.Diamond, "250", new Vector2(372, -24), 250);

        var level = root.CreateRect("Level", rt => Place(rt, new Vector2(0, 1), new Vector2(24, -132), new Vector2(500, 60)));
        level.Add<Image>(i => { i.sprite = SpriteNames.BarBack; i.type = ImageType.Sliced; });
        // Has exactly the rectangle of the bar behind it, so a fill of 0.62 covers 62% of that
        // bar. The percentage in the text below is typed by hand and has to be changed along with
        // it.
        var fill = root.CreateRect("Level fill", rt => Place(rt, new Vector2(0, 1), new Vector2(24, -132), new Vector2(500, 60)));
        fill.Add<Image>(i => { i.sprite = SpriteNames.BarFill; i.type = ImageType.Filled; i.fillAmount = 0.62f; });
        // At 92 high against the bar's 60, the star starts 16 higher, which centres both on the
        // same line, 162 below the top.
        var star = root.CreateRect("Level star", rt => Place(rt, new Vector2(0, 1), new Vector2(4, -116), new Vector2(92, 92)));
        star.Add<Image>(i => i.sprite = SpriteNames.IconStar);
        var levelText = root.CreateRect("Level text", rt => Place(rt, new Vector2(0, 1), new Vector2(90, -132), new Vector2(420, 60)));
        levelText.Add<Text>(t => { t.text = "Level 7 · 62%"; t.fontSize = 34; t.bold = true; t.alignment = TextAnchor.MiddleCenter; });

        var settings = root.CreateRect("Settings", rt => Place(rt, new Vector2(1, 1), new Vector2(-24, -24), new Vector2(116, 116), pivot: new Vector2(1, 1)));
        settings.Add<Image>(i => i.sprite = SpriteNames.ButtonRound);
        settings.Add<Button>();
        var gear = settings.transform.CreateStretched("Icon", 18, 22, 18, 14);
        gear.Add<Image>(i => i.sprite = SpriteNames.IconSettings);

        // A running booster under the settings button: its time left sweeps round as a radial fill.
        var boost = root.CreateRect("Booster", rt => Place(rt, new Vector2(1, 1), new Vector2(-30, -236), new Vector2(104, 104), pivot: new Vector2(1, 1)));
        boost.Add<Image>(i => i.sprite = SpriteNames.ButtonRound);
        var boostIcon = boost.transform.CreateStretched("Icon", 14, 16, 14, 10);
        boostIcon.Add<Image>(i => i.sprite = SpriteNames.IconBoostX2);
        var sweep = boost.transform.CreateStretched("Time left", 4, 4, 4, 4);
        var sweepImage = sweep.Add<Image>(i => { i.sprite = SpriteNames.ButtonRound; i.type = ImageType.Filled; i.fillMethod = FillMethod.Radial360; i.color = Color.FromBytes(20, 30, 60, 150); i.raycastTarget = false; });
        var timer = boost.transform.CreateRect("Timer", rt => { rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0); rt.anchoredPosition = new Vector2(0, -14); rt.sizeDelta = new Vector2(140, 44); });
        var timerText = timer.Add<Text>(t => { t.text = "4:59"; t.fontSize = 34; t.bold = true; t.alignment = TextAnchor.MiddleCenter; });
        // Countdown writes to both the sweep and the label on every Update, so both must be set.
        // It runs 20 times faster than the clock, so 300 seconds pass in 15; starting at 299
        // agrees with the "4:59" typed above.
        boost.Add<Countdown>(c => { c.Sweep = sweepImage; c.Label = timerText; c.Seconds = 300f; c.Left = 299f; });

        // Speed slider in the top bar: track, fill and knob.
        var slider = root.CreateRect("Speed", rt => Place(rt, new Vector2(0, 1), new Vector2(556, -132), new Vector2(316, 60)));
        slider.Add<Image>(i => { i.sprite = SpriteNames.BarBack; i.type = ImageType.Sliced; });
        var sliderFill = slider.transform.CreateRect("Fill", rt => rt.sizeDelta = Vector2.Zero);
        sliderFill.Add<Image>(i => { i.sprite = SpriteNames.BarFill; i.type = ImageType.Sliced; i.color = Color.FromBytes(120, 200, 255); });
        var knob = slider.transform.CreateRect("Handle", rt => rt.sizeDelta = new Vector2(84, 24));
        var knobImage = knob.Add<Image>(i => { i.sprite = SpriteNames.SliderKnob; i.preserveAspect = true; });
        // The fill and knob are created first so that the slider can be handed both, together with
        // its starting value.
        slider.Add<Slider>(s => { s.fillRect = sliderFill; s.handleRect = knob; s.targetGraphic = knobImage; s.value = 0.4f; });
        var speedText = root.CreateRect("Speed label", rt => Place(rt, new Vector2(0, 1), new Vector2(924, -132), new Vector2(150, 60)));
        speedText.Add<Text>(t => { t.text = "×2 ⏱"; t.fontSize = 38; t.bold = true; t.alignment = TextAnchor.MiddleLeft; });

        // A hint in the middle.
        var hint = root.CreateRect("Hint", rt => { rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0.5f); rt.anchoredPosition = new Vector2(0, -8); rt.sizeDelta = new Vector2(720, 116); });
        hint.Add<Image>(i => { i.sprite = SpriteNames.PanelDark; i.type = ImageType.Sliced; });
        var hand = hint.transform.CreateRect("Hand", rt => { rt.anchorMin = rt.anchorMax = new Vector2(0, 0.5f); rt.anchoredPosition = new Vector2(64, 0); rt.sizeDelta = new Vector2(92, 92); });
        hand.Add<Image>(i => i.sprite = SpriteNames.IconHand);
        var hintText = hint.transform.CreateStretched("Text", 118, 8, 24, 8);
        hintText.Add<Text>(t => { t.text = "Drag two planes of the same level together to merge them — “easy”!"; t.fontSize = 31; t.alignment = TextAnchor.MiddleLeft; t.wrap = true; });

        // The buy button at the bottom, between two round buttons.
        var buy = root.CreateRect("Buy", rt => Place(rt, new Vector2(0.5f, 0), new Vector2(0, 28), new Vector2(500, 168), pivot: new Vector2(0.5f, 0)));
        buy.Add<Image>(i => { i.sprite = SpriteNames.ButtonGreen; i.type = ImageType.Sliced; });
        // Finds the amount because it is the only Text inside a pill; a second Text added in Pill
        // could be picked up here instead.
        var coinsText = coins.gameObject.GetComponentInChildren<Text>()!;
        var clicks = 0;
        buy.Add<Button>().onClick.AddListener(() =>
        {
            clicks++;
            // Recomputed from the click count and not from the label: 11,250 after one click, 450
            // after ten, and held at 0 from the eleventh. 12450 and 1200 repeat the amounts shown
            // on the pill and the price, so they must change together.
            coinsText.text = Math.Max(0, 12450 - clicks * 1200).ToString("N0", CultureInfo.InvariantCulture);
            canvas.Runtime.Audio.PlayOneShot(ShowcaseSounds.Click);
        });
        var plane = buy.transform.CreateRect("Plane", rt => { rt.anchorMin = rt.anchorMax = new Vector2(0, 0.5f); rt.anchoredPosition = new Vector2(96, 6); rt.sizeDelta = new Vector2(132, 132); });
        plane.Add<Image>(i => { i.sprite = SpriteNames.Car(2); i.preserveAspect = true; });
        var buyLabel = buy.transform.CreateStretched("Label", 170, 70, 20, 16);
        buyLabel.Add<Text>(t => { t.text = "BUY"; t.fontSize = 56; t.bold = true; t.alignment = TextAnchor.MiddleCenter; });
        var price = buy.transform.CreateStretched("Price", 210, 22, 20, 78);
        price.Add<Text>(t => { t.text = "1.2K"; t.fontSize = 44; t.bold = true; t.alignment = TextAnchor.MiddleCenter; t.color = Color.FromBytes(255, 240, 160); });
        var priceCoin = buy.transform.CreateRect("Price coin", rt => { rt.anchorMin = rt.anchorMax = new Vector2(0, 0); rt.anchoredPosition = new Vector2(228, 50); rt.sizeDelta = new Vector2(52, 52); });
        priceCoin.Add<Image>(i => i.sprite = SpriteNames.Coin);

        RoundButton(root, SpriteNames.IconShop, new Vector2(-350, 52), SpriteNames.ButtonYellow);
        RoundButton(root, SpriteNames.IconSpin, new Vector2(350, 52), SpriteNames.ButtonPurple);
        var badge = root.CreateRect("Spin badge", rt => { rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0); rt.anchoredPosition = new Vector2(408, 186); rt.sizeDelta = new Vector2(52, 52); });
        badge.Add<Image>(i => i.sprite = SpriteNames.Badge);
        var badgeText = badge.transform.CreateStretched("Count");
        badgeText.Add<Text>(t => { t.text = "3"; t.fontSize = 32; t.bold = true; t.alignment = TextAnchor.MiddleCenter; });
    }

    /// <summary>
    /// Pins a rectangle of fixed size to one point of its parent; as both anchors are equal,
    /// sizeDelta is the actual size. The pivot defaults to the top left corner, so (24, -24) from
    /// anchor (0, 1) means 24 in from the left and 24 down. Elements held to another edge pass a
    /// matching pivot, so their offset is measured from their own near edge.
    /// </summary>
    private static void Place(RectTransform rt, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        rt.anchorMin = rt.anchorMax = anchor;
        rt.pivot = pivot ?? new Vector2(0, 1);
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
    }

    private static RectTransform Pill(Transform root, string icon, string text, Vector2 position, float width)
    {
        var pill = root.CreateRect(icon + " pill", rt => Place(rt, new Vector2(0, 1), position, new Vector2(width, 90)));
        pill.Add<Image>(i => { i.sprite = SpriteNames.Pill; i.type = ImageType.Sliced; });
        var iconRect = pill.transform.CreateRect("Icon", rt => { rt.anchorMin = rt.anchorMax = new Vector2(0, 0.5f); rt.anchoredPosition = new Vector2(44, 2); rt.sizeDelta = new Vector2(96, 96); });
        iconRect.Add<Image>(i => i.sprite = icon);
        // The side insets of 96 and 60 keep the amount clear of the icon on the left and the plus
        // on the right.
        var label = pill.transform.CreateStretched("Amount", 96, 4, 60, 4);
        label.Add<Text>(t => { t.text = text; t.fontSize = 44; t.bold = true; t.alignment = TextAnchor.MiddleCenter; });
        var plus = pill.transform.CreateRect("Plus", rt => { rt.anchorMin = rt.anchorMax = new Vector2(1, 0.5f); rt.anchoredPosition = new Vector2(-34, 0); rt.sizeDelta = new Vector2(62, 62); });
        plus.Add<Image>(i => i.sprite = SpriteNames.IconPlus);
        return pill;
    }

    /// <summary>
    /// Stacks a coloured face and an icon on a round base; the icon's sprite name also names the
    /// object. The position is that of the button's bottom centre, relative to the bottom centre of
    /// the parent.
    /// </summary>
    private static void RoundButton(Transform root, string icon, Vector2 position, string sprite)
    {
        var button = root.CreateRect(icon, rt => { rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0); rt.pivot = new Vector2(0.5f, 0); rt.anchoredPosition = position; rt.sizeDelta = new Vector2(150, 150); });
        button.Add<Image>(i => i.sprite = SpriteNames.ButtonRound);
        var colour = button.transform.CreateStretched("Face", 10, 14, 10, 6);
        // Face and icon ignore the pointer, so a press lands on the base image, whose object
        // carries the Button.
        colour.Add<Image>(i => { i.sprite = sprite; i.type = ImageType.Sliced; i.raycastTarget = false; });
        var image = button.transform.CreateStretched("Icon", 26, 30, 26, 20);
        image.Add<Image>(i => { i.sprite = icon; i.raycastTarget = false; });
        button.Add<Button>();
    }
}
