/*
 * Builds five sprites at the same position, made out of layer order, and checks that the walker
 * lists them by sorting layer, negative ones first.
 */
using System.Numerics;
using Zelkor.Engine.Rendering;
using Zelkor.Tests.Support;

namespace Zelkor.Tests.Engine.Rendering;

[Collection("Scene")]
public sealed class SortingLayerTests
{
    [Fact]
    public void Negative_layers_draw_behind_layer_zero_and_above()
    {
        using var host = new TestHost();
        var scene = host.Runtime.Scenes.ActiveScene;
        var camera = scene.CreateObject("Main Camera");
        camera.tag = "MainCamera";
        camera.AddComponent<Camera>();
        // Layer 32766 lies next to the top of the 16-bit range, so a sort key that overflowed or
        // lost the sign would move "order" or the negative layers out of place.
        foreach (var (name, layer) in new[] { ("top", 9), ("ground", -10), ("middle", 0), ("track", -5), ("order", short.MaxValue - 1) })
        {
            var go = scene.CreateObject(name);
            go.transform.position = Vector3.Zero;
            go.AddComponent<SpriteRenderer>(r => { r.sprite = name; r.sortingLayer = layer; });
        }
        var names = new RenderWalker(host.Runtime).Build().Items.ToArray().Select(i => i.Sprite ?? "").ToList();
        Assert.Equal<string>(["ground", "track", "middle", "top", "order"], names);
    }
}
