/*
 * Checks the arithmetic of transforms: conversion between Euler angles and quaternions, world and
 * local values under a moved, turned and scaled parent, and what reparenting keeps. World values
 * are cached, so some tests read them, change something higher up and read again to see that
 * nothing stale comes back. Expected values are simple enough to work out by hand, mostly quarter
 * turns and a scale of 2. Comparisons go through Close and SameRotation because rotations bring
 * rounding errors.
 */
using System.Numerics;
using Baize.Engine.Scene;

namespace Baize.Engine.Tests.Scene;

public class TransformTests
{
    private readonly SceneGraph _scene = new(templates: new TemplateRegistry());

    private static void Close(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// A quaternion and its negative stand for the same rotation, so the sign of the dot product is
    /// dropped. For unit quaternions the result is near 1 only if the rotations agree.
    /// </summary>
    private static void SameRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 1 - 1e-5f, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0, 90, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(0, 0, 0)]
    [InlineData(10, 200, 300)]
    [InlineData(350, 10, 5)]
    [InlineData(0, 310, 270)]
    public void EulerAnglesComeBackAsSet(float x, float y, float z)
    {
        var t = _scene.CreateObject("T").Transform;
        t.LocalEulerAngles = new Vector3(x, y, z);
        // Compares the numbers themselves, so 310 must not come back as -50. The pitches used lie
        // within 90 degrees of level (350 is -10); beyond that, another set of angles describes
        // the same turn. The tolerance is in degrees.
        Close(new Vector3(x, y, z), t.LocalEulerAngles, 1e-2f);
        SameRotation(Mathf.Euler(x, y, z), Mathf.Euler(t.LocalEulerAngles));
    }

    [Theory]
    [InlineData(-10, 180, 0, 350, 180, 0)] // negatives come back wrapped into 0..360
    [InlineData(90, 30, 0, 90, 30, 0)]     // straight down: yaw kept, roll folded into it
    [InlineData(0, 720, 0, 0, 0, 0)]
    public void EulerAnglesOutsideTheCanonicalRangeComeBackEquivalent(float x, float y, float z, float ex, float ey, float ez)
    {
        var q = Mathf.Euler(x, y, z);
        var back = Mathf.ToEuler(q);
        // Two full yaw turns, 720, come back as 0. The rotation is compared as well, since the
        // angles alone would not show that the result is equivalent.
        Close(new Vector3(ex, ey, ez), back, 2e-2f);
        SameRotation(q, Mathf.Euler(back));
    }

    [Fact]
    public void AxesFollowTheLeftHandedConvention()
    {
        // Looking down from +Y: +X right, +Z up the screen; a positive yaw turns clockwise.
        Close(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, Mathf.Euler(0, 90, 0)));
        Close(-Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, Mathf.Euler(90, 0, 0))); // pitch down
        Close(Vector3.UnitY, Vector3.Transform(Vector3.UnitX, Mathf.Euler(0, 0, 90)));
        // Z first, then X, then Y.
        var zxy = Mathf.Euler(0, 90, 0) * Mathf.Euler(90, 0, 0) * Mathf.Euler(0, 0, 90);
        // In a quaternion product the rightmost factor acts first, which is why yaw is written on
        // the left.
        SameRotation(zxy, Mathf.Euler(90, 90, 90));
    }

    [Fact]
    public void WorldAndLocalConvertThroughARotatedAndScaledParent()
    {
        var parent = _scene.CreateObject("P").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = _scene.CreateObject("C", parent).Transform;

        child.LocalPosition = new Vector3(1, 0, 0);
        // Scale, then turn, then move: (1, 0, 0) becomes (2, 0, 0), the yaw of 90 takes +X to -Z,
        // giving (0, 0, -2), and adding the parent's position gives (10, 0, -2).
        Close(new Vector3(10, 0, -2), child.Position);
        Close(new Vector3(10, 0, -2), parent.TransformPoint(new Vector3(1, 0, 0)));
        Close(new Vector3(1, 0, 0), parent.InverseTransformPoint(new Vector3(10, 0, -2)));

        child.Position = new Vector3(10, 4, 0);
        // The world offset of 4 is halved by the parent's scale of 2.
        Close(new Vector3(0, 2, 0), child.LocalPosition);

        child.LocalEulerAngles = new Vector3(0, 45, 0);
        // Yaws add up, 90 + 45 = 135. The other way round, a world yaw of 0 needs a local one of
        // -90, which reads back as 270.
        Close(new Vector3(0, 135, 0), child.EulerAngles, 1e-2f);
        child.EulerAngles = new Vector3(0, 0, 0);
        Close(new Vector3(0, 270, 0), child.LocalEulerAngles, 1e-2f);
        Close(new Vector3(2, 2, 2), child.LossyScale);
        Close(Vector3.UnitZ, child.Forward);

        // Moving the parent moves the cached world pose of the child.
        parent.Position = new Vector3(0, 0, 0);
        // The local (0, 2, 0) is untouched, so it is now 4 above the parent's new place.
        Close(new Vector3(0, 4, 0), child.Position);
        // Directions are turned but not scaled: the length stays 1 despite the scale of 2.
        Close(new Vector3(1, 0, 0), parent.TransformDirection(Vector3.UnitZ));
    }

    [Fact]
    public void CachedWorldValuesFollowEveryChangeAboveAndTheVersionTellsOfIt()
    {
        var root = _scene.CreateObject("R").Transform;
        var mid = _scene.CreateObject("M", root).Transform;
        var leaf = _scene.CreateObject("L", mid).Transform;
        mid.LocalPosition = new Vector3(1, 0, 0);
        leaf.LocalEulerAngles = new Vector3(0, 30, 0);
        // Fill every cache of the leaf, and only the leaf's (the others stay stale until read).
        _ = leaf.Rotation; _ = leaf.Position; _ = leaf.WorldToLocalMatrix;
        int seen = leaf.Version;
        _ = leaf.Rotation; _ = leaf.LocalToWorldMatrix;
        // Reading, even where it has to compute a matrix, does not count as a change.
        Assert.Equal(seen, leaf.Version);

        // A turn two levels up reaches the leaf's rotation, position, inverse and version.
        root.EulerAngles = new Vector3(0, 90, 0);
        Assert.NotEqual(seen, leaf.Version);
        // The yaws are 90 from the root, 0 from the middle and 30 from the leaf. The middle's
        // offset (1, 0, 0) is turned to (0, 0, -1), and the leaf sits right on it.
        SameRotation(Mathf.Euler(new Vector3(0, 120, 0)), leaf.Rotation);
        Close(new Vector3(0, 0, -1), leaf.Position);
        leaf.Position = new Vector3(0, 0, -3);
        // From the middle at z = -1 the leaf is 2 further along -Z, which is the middle's own +X.
        // A stale inverse in the parent would give another value here.
        Close(new Vector3(2, 0, 0), leaf.LocalPosition);

        // A change that comes while the leaf is still stale from the last one is told as well, and so is a new parent.
        Close(new Vector3(0, 0, -3), leaf.Position);
        seen = leaf.Version;
        mid.LocalPosition = new Vector3(2, 0, 0);
        // Goes back to the old value, so the leaf's position ends up the same while the version
        // still differs: it tells of changes, not of different results.
        mid.LocalPosition = new Vector3(1, 0, 0);
        Assert.NotEqual(seen, leaf.Version);
        Close(new Vector3(0, 0, -3), leaf.Position);
        seen = leaf.Version;
        leaf.SetParent(root, worldPositionStays: false);
        Assert.NotEqual(seen, leaf.Version);
        SameRotation(Mathf.Euler(new Vector3(0, 120, 0)), leaf.Rotation);
        // The local (2, 0, 0) is kept, but without the middle's offset the leaf moves from z = -3
        // to -2.
        Close(new Vector3(0, 0, -2), leaf.Position);
    }

    [Fact]
    public void SetParentKeepsWorldPoseOrLocalValuesAsAsked()
    {
        var parent = _scene.CreateObject("P").Transform;
        parent.Position = new Vector3(5, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);

        var a = _scene.CreateObject("A").Transform;
        a.Position = new Vector3(5, 0, 3);
        a.EulerAngles = new Vector3(0, 30, 0);
        a.SetParent(parent, worldPositionStays: true);
        Close(new Vector3(5, 0, 3), a.Position);
        Close(new Vector3(0, 30, 0), a.EulerAngles, 1e-2f);
        Close(Vector3.One, a.LossyScale);
        // To keep a world scale of 1 under a parent scaled by 2, the local scale has to become
        // 0.5.
        Close(new Vector3(0.5f, 0.5f, 0.5f), a.LocalScale);

        var b = _scene.CreateObject("B").Transform;
        b.LocalPosition = new Vector3(1, 0, 0);
        b.SetParent(parent, worldPositionStays: false);
        Close(new Vector3(1, 0, 0), b.LocalPosition);
        // The local value is kept instead, so the object jumps: 1 is doubled and turned to -Z,
        // then added to the parent's (5, 0, 0).
        Close(new Vector3(5, 0, -2), b.Position);

        // Without the second argument the world pose is kept, also when the object becomes a root.
        a.SetParent(null);
        Close(new Vector3(5, 0, 3), a.Position);
        Assert.Contains(a.GameObject, _scene.Roots);
    }

    [Fact]
    public void SetParentRefusesCyclesAndOtherScenes()
    {
        var a = _scene.CreateObject("A").Transform;
        var b = _scene.CreateObject("B", a).Transform;
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
        Assert.Throws<InvalidOperationException>(() => a.SetParent(a));
        var other = new SceneGraph(templates: new TemplateRegistry()).CreateObject("X").Transform;
        Assert.Throws<InvalidOperationException>(() => a.SetParent(other));
        // The refused calls left the tree as it was.
        Assert.Same(a, b.Parent);
    }

    [Fact]
    public void LookAtAndRotateTurnAsExpected()
    {
        var t = _scene.CreateObject("T").Transform;
        // From the origin, +X is a quarter turn clockwise from the default forward +Z, hence a yaw
        // of 90.
        t.LookAt(new Vector3(5, 0, 0));
        Close(new Vector3(0, 90, 0), t.EulerAngles, 1e-2f);
        t.Rotate(new Vector3(0, 90, 0));
        Close(new Vector3(0, 180, 0), t.EulerAngles, 1e-2f);
        t.Translate(new Vector3(1, 2, 3));
        // The object faces 180 at this point, so moving along its own axes would have ended at
        // (-1, 2, -3). Translate without a further argument goes by the world axes.
        Close(new Vector3(1, 2, 3), t.Position);
    }
}
