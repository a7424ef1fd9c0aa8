/*
 * Checks the scene registry the desktop host builds and then runs its showcase scene inside the
 * test process, with no window. The second test loads the scene, advances it by a second and
 * inspects the draw list that RenderWalker builds, so it judges what would be drawn rather than
 * pixels.
 */
using Zelkor.Desktop.Host;
using Zelkor.Desktop.Showcase;
using Zelkor.Engine.Rendering;
using Zelkor.Tests.Support;
using Zelkor.Game.Core;

namespace Zelkor.Tests.Desktop;

[Collection("Scene")]
public sealed class ShowcaseTests
{
    [Fact]
    public void The_host_falls_back_to_its_showcase_and_names_the_scenes_it_has()
    {
        var registry = SceneSource.Build();
        Assert.True(registry.Contains(ShowcaseScene.Name));
        Assert.Equal(ShowcaseScene.Name, SceneSource.StartScene(registry, ShowcaseScene.Name));
        // An unknown scene name is refused with the known ones listed in the message; it does not
        // quietly become the showcase.
        var e = Assert.Throws<HostOptionsException>(() => SceneSource.StartScene(registry, "nowhere"));
        Assert.Contains("showcase", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_showcase_runs_headless_and_draws_world_sprites_texts_particles_and_ui()
    {
        using var host = new TestHost(SceneSource.Build());
        SpriteNames.Declare(host.Runtime.Sprites);
        host.Load(ShowcaseScene.Name);
        host.Advance(1.0);
        var list = new RenderWalker(host.Runtime).Build();
        // Copied to an array because the checks below search it repeatedly; IsUi separates world
        // items from interface items of the same kind.
        var items = list.Items.ToArray();
        Assert.Contains(items, i => i.Kind == DrawKind.Sprite && !i.IsUi && i.Sprite!.StartsWith(SpriteNames.CarPrefix, StringComparison.Ordinal));
        Assert.Contains(items, i => i.Kind == DrawKind.Text && !i.IsUi);
        Assert.Contains(items, i => i.Kind == DrawKind.Particle);
        Assert.Contains(items, i => i.Kind == DrawKind.Sprite && i.IsUi && i.ImageType == Zelkor.Engine.Ui.ImageType.Sliced);
        Assert.Contains(items, i => i.Kind == DrawKind.Text && i.IsUi && i.Text == "BUY");
        // Every sprite the scene names has art.
        Assert.All(items.Where(i => i.Sprite is not null), i => Assert.True(Zelkor.Desktop.Art.ProceduralArt.HasArt(i.Sprite!), i.Sprite));
        // Catches errors that were only logged and so would not fail the test by themselves.
        Assert.DoesNotContain(host.LogSink.Lines, l => l.Level == Zelkor.Engine.Diagnostics.LogLevel.Error);
    }
}
