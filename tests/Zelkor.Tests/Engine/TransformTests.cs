/*
 * Checks that values a transform inherits stay right after they have been read once. Each test
 * builds a small chain of objects, reads the leaf, changes something above it and reads again,
 * with no step between except for destruction. The steps build on each other, so a changed number
 * early on shifts the later expectations.
 */
using System.Numerics;
using Zelkor.Engine.Objects;
using Zelkor.Tests.Support;

namespace Zelkor.Tests.Engine;

/// <summary>World values and activity are kept between reads: every change above an object shows in them at once.</summary>
[Collection("Scene")]
public sealed class TransformTests
{
    /// <summary>
    /// Allows for rounding in the rotations, where exact equality would fail.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"Expected {expected}, got {actual}.");

    [Fact]
    public void A_grandchild_follows_every_change_above_it_after_it_was_read()
    {
        using var host = new TestHost();
        var scene = host.Runtime.Scenes.ActiveScene;
        var root = scene.CreateObject("root").transform;
        var mid = scene.CreateObject("mid", root).transform;
        var leaf = scene.CreateObject("leaf", mid).transform;
        mid.localPosition = new Vector3(1, 0, 0);
        leaf.localPosition = new Vector3(1, 0, 2);
        // 1 + 1 along x. This first read matters: it gives the leaf a kept value that the changes
        // below must make stale.
        Near(new Vector3(2, 0, 2), leaf.position);

        // Doubles x and y but not z, so (2, 0, 2) becomes (4, 0, 2).
        root.localScale = new Vector3(2, 2, 1);
        Near(new Vector3(4, 0, 2), leaf.position);
        // A quarter turn in the xy plane takes (4, 0) to (0, 4).
        root.localRotation = 90;
        Near(new Vector3(0, 4, 2), leaf.position);
        Assert.Equal(90, leaf.rotation, 3);
        root.position = new Vector3(10, 0, 0);
        Near(new Vector3(10, 4, 2), leaf.position);
        // Cancels the root's turn. Mid stands at (10, 2) and the leaf's offset, doubled to 2,
        // points along x again: (12, 2).
        mid.localRotation = -90;
        Near(new Vector3(12, 2, 2), leaf.position);
        Assert.Equal(0, leaf.rotation, 3);

        // Moved under another parent keeping its place, then that parent moves.
        var other = scene.CreateObject("other").transform;
        leaf.SetParent(other);
        Near(new Vector3(12, 2, 2), leaf.position);
        other.localPosition = new Vector3(0, -2, 0);
        Near(new Vector3(12, 0, 2), leaf.position);
        Near(new Vector3(12, 0, 2), other.TransformPoint(leaf.localPosition));
        // Here the local position (12, 2, 2) is kept instead, so the leaf jumps to wherever mid
        // puts it.
        leaf.SetParent(mid, worldPositionStays: false);
        Near(mid.TransformPoint(leaf.localPosition), leaf.position);
    }

    [Fact]
    public void Activity_below_follows_switches_moves_and_destruction_above()
    {
        using var host = new TestHost();
        var scene = host.Runtime.Scenes.ActiveScene;
        var root = scene.CreateObject("root");
        var leaf = scene.CreateObject("leaf", scene.CreateObject("mid", root.transform).transform);
        var off = scene.CreateObject("off");
        off.SetActive(false);
        Assert.True(leaf.activeInHierarchy);

        root.SetActive(false);
        Assert.False(leaf.activeInHierarchy);
        root.SetActive(true);
        Assert.True(leaf.activeInHierarchy);
        // The leaf's own switch is never touched; only its new parent makes it inactive.
        leaf.transform.SetParent(off.transform);
        Assert.False(leaf.activeInHierarchy);
        leaf.transform.SetParent(root.transform);
        Assert.True(leaf.activeInHierarchy);
        // The leaf hangs under root again, so it goes down with it once the frame has run.
        host.Runtime.Destroy(root);
        host.Step();
        Assert.False(leaf.activeInHierarchy);
    }
}
