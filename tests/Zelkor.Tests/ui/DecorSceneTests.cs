/*
 * Checks the moving and patterned decoration. Two tests build tiny scenes by hand, keeping the
 * component under test in a variable that the scene's build function fills during Load, so it is
 * null until then. The third starts the real game scene and checks that the backdrop and the
 * button relocator are wired into it.
 */
using Zelkor.Engine.Objects;
using Zelkor.Engine.Scenes;
using Zelkor.Engine.Ui;
using Zelkor.Tests.Support;
using Zelkor.Game.Ui;

namespace Zelkor.Tests.Ui;

[Collection("Scene")]
public sealed class DecorSceneTests
{
    [Fact]
    public void BladesShowOneFrameAtATimeAndStepEachFrameAtTheDefaultPeriod()
    {
        ChangeBladeScript? rotor = null;
        using var host = new TestHost(new SceneRegistry().Add("s", scene =>
        {
            var root = scene.CreateObject("Rotor");
            // The blades are made before the component is added, so they are already children when
            // it looks for them.
            for (var i = 0; i < 3; i++) scene.CreateObject("Blade" + i, root.transform);
            rotor = root.AddComponent<ChangeBladeScript>();
        }));
        host.Load("s");
        host.Step();
        var shown = new List<int>();
        for (var f = 0; f < 4; f++)
        {
            // Checked before every step: two active blades would draw over each other, and none
            // would make the rotor vanish.
            Assert.Single(rotor!.blades, b => b.gameObject.activeSelf);
            shown.Add(rotor.curIndex);
            host.Step();
        }
        // Only the change between frames is compared, wrapping from 2 to 0, so the test does not
        // depend on which blade comes first.
        for (var i = 1; i < shown.Count; i++) Assert.Equal((shown[i - 1] + 1) % 3, shown[i]);
    }

    [Fact]
    public void ThePatternsTwoGroupsTradePlacesOnEveryEnable()
    {
        BackgroundFadeManager? fade = null;
        using var host = new TestHost(new SceneRegistry().Add("s", scene =>
        {
            var grid = scene.CreateObject("Pattern");
            // Kept inactive while it is built, so that the manager's first enable happens in round
            // one with its cells and bikes in place.
            grid.SetActive(false);
            grid.AddComponent<RectTransform>();
            grid.AddComponent<GridLayoutGroup>();
            for (var i = 0; i < 4; i++)
            {
                var cell = scene.CreateObject("Cell" + i, grid.transform);
                var bike = scene.CreateObject("Bike", cell.transform);
                bike.AddComponent<Image>();
                bike.AddComponent<BackgroundRandomOffBike>();
            }
            fade = grid.AddComponent<BackgroundFadeManager>();
        }));
        host.Load("s");
        // Null in the first round: either group may start, and only the swap from one round to the
        // next is fixed.
        bool? aShownBefore = null;
        for (var round = 0; round < 4; round++)
        {
            fade!.gameObject.SetActive(true);
            host.Step();
            // The four cells split two and two. Repeating the count each round also shows that
            // enabling again does not add the same bikes twice.
            Assert.Equal(2, fade.bfmGroupA.Count);
            Assert.Equal(2, fade.bfmGroupB.Count);
            var aShown = !fade.bfmGroupA[0].IsHide;
            Assert.All(fade.bfmGroupA, b => Assert.Equal(aShown, !b.IsHide));
            Assert.All(fade.bfmGroupB, b => Assert.Equal(aShown, b.IsHide));
            if (aShownBefore is { } before) Assert.NotEqual(before, aShown);
            aShownBefore = aShown;
            // Without this the next SetActive(true) would change nothing and no new enable would
            // happen.
            fade.gameObject.SetActive(false);
        }
    }

    [Fact]
    public void The_main_scene_has_the_faded_pattern_behind_its_world_and_the_relocator_wired()
    {
        using var rig = Zelkor.Tests.Core.GameSceneRig.Started();
        var roots = rig.Host.Runtime.Scenes.ActiveScene.GetRootGameObjects();
        var backdrop = roots.Single(r => r.name == "BackdropCanvas");
        Assert.True(backdrop.GetComponent<Canvas>()!.sortingOrder < 0);
        var pattern = backdrop.GetComponentInChildren<BackgroundFadeManager>()!;
        Assert.Equal(BackdropView.Cells / 2, pattern.bfmGroupA.Count);
        Assert.Equal(BackdropView.Cells / 2, pattern.bfmGroupB.Count);
        // One half shows, faintly; the pattern never takes a touch from the world.
        Assert.True(pattern.bfmGroupA.All(b => !b.IsHide) ^ pattern.bfmGroupB.All(b => !b.IsHide));
        // Passing true includes inactive images, so a cell hidden now cannot start blocking
        // touches when it is shown.
        Assert.All(backdrop.GetComponentsInChildren<Image>(true), i => Assert.False(i.raycastTarget));

        var relocator = ButtonsRelocator.ins!;
        Assert.NotNull(relocator.trash);
        relocator.OptimaizeButton();
        // The trash is a world object and its marker a HUD rectangle, so the two are compared in
        // screen pixels, across only.
        var at = Zelkor.Engine.Rendering.Camera.main!.WorldToScreenPoint(relocator.trash!.position);
        Assert.Equal(relocator.trashPosition!.screenRect.center.X, at.X, 0.5f);
        Assert.Equal("Hud", NextPageItemOnEnable.ins?.name);
    }
}
