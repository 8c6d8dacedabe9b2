/*
 * Pins down how transforms turn local position, rotation and scale into world values through a
 * chain of parents, and how those cached values stay right when something above them changes.
 * Small cases with hand-worked numbers cover axis conventions, reparenting, Euler conversion,
 * lookup, refused input, change flags and events. The cache tests interleave writes and reads on
 * purpose, because a stale pose shows only after certain orders of the two. The last test does
 * this at random and compares the cache with a pose recomputed from local values by Expected.
 */
using System.Numerics;
using Ironfield.Engine.Core;

namespace Ironfield.Engine.Tests.Core;

public sealed class TransformTests : EngineTest
{
    const float Eps = 1e-4f;

    /// <summary>
    /// Compares by distance, with a strict less-than, so a NaN in either vector also fails: NaN is
    /// not less than any tolerance.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float eps = Eps) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    /// <summary>
    /// Compares the angle between the two rotations in degrees instead of their components, and
    /// prints that angle on failure.
    /// </summary>
    static void SameRotation(Quaternion expected, Quaternion actual, float degrees = 0.01f) =>
        Assert.True(MathEx.QuaternionAngle(expected, actual) < degrees, $"expected {expected}, got {actual} ({MathEx.QuaternionAngle(expected, actual)}°)");

    /// <summary>
    /// Creates the object under its parent first and writes the local properties afterwards, so
    /// pos, euler and scale are relative to the parent, or equal to world values when there is
    /// none.
    /// </summary>
    static Transform Make(string name, Vector3 pos, Vector3 euler, Vector3 scale, Transform? parent = null)
    {
        var t = GameObject.Create(name, default, parent).transform;
        t.localPosition = pos;
        t.localEulerAngles = euler;
        t.localScale = scale;
        return t;
    }

    [Fact]
    public void YawNinetyFacesPlusX()
    {
        var t = new GameObject("turned").transform;
        t.eulerAngles = new Vector3(0, 90, 0);
        // With no rotation, forward is +Z and right is +X. A positive yaw swings +Z to +X, which
        // carries +X round to -Z.
        Near(Vector3.UnitX, t.forward);
        Near(-Vector3.UnitZ, t.right);
        Near(Vector3.UnitY, t.up);
    }

    [Fact]
    public void PositivePitchLooksDownAndPositiveRollTiltsTheTopLeft()
    {
        // Fixes the signs: a pitch of 30 takes +Z to a Y of -0.5, and a roll of 30 takes +Y to an
        // X of -0.5.
        Assert.True(Vector3.Transform(Vector3.UnitZ, MathEx.FromEuler(30, 0, 0)).Y < 0f);
        Assert.True(Vector3.Transform(Vector3.UnitY, MathEx.FromEuler(0, 0, 30)).X < 0f);
    }

    [Fact]
    public void ChildWorldValuesComposeTheParentChain()
    {
        var parent = Make("parent", new Vector3(10, 0, 0), new Vector3(0, 90, 0), new Vector3(2, 2, 2));
        var child = Make("child", new Vector3(1, 0, 0), new Vector3(0, 90, 0), Vector3.One, parent);

        // Scale, then rotation, then translation: (1, 0, 0) doubles to (2, 0, 0), turns to (0, 0,
        // -2) and lands at (10, 0, -2).
        Near(new Vector3(10, 0, -2), child.position);
        Near(-Vector3.UnitZ, child.forward);                       // two quarter turns
        Near(new Vector3(2, 2, 2), child.lossyScale);

        parent.position = new Vector3(0, 5, 0);                    // moving the parent moves the cached child
        Near(new Vector3(0, 5, -2), child.position);

        child.position = new Vector3(4, 5, 0);                     // world set → local in parent space
        // The offset from the parent is (4, 0, 0). Undoing the quarter turn gives (0, 0, 4), and
        // undoing the scale of 2 gives (0, 0, 2).
        Near(new Vector3(0, 0, 2), child.localPosition);
        child.rotation = Quaternion.Identity;
        SameRotation(MathEx.FromEuler(0, -90, 0), child.localRotation);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParentKeepsWorldOrLocalValuesAsAsked(bool keepWorld)
    {
        // The scale is uniform, so the child's world scale can be kept exactly whatever the
        // rotations are; its local scale then becomes 0.5.
        var parent = Make("parent", new Vector3(3, 1, -2), new Vector3(10, 40, 0), new Vector3(2, 2, 2));
        var t = Make("t", new Vector3(1, 2, 3), new Vector3(0, 30, 0), new Vector3(1, 1, 1));
        var (pos, rot, scale) = (t.position, t.rotation, t.lossyScale);

        t.SetParent(parent.transform, keepWorld);

        Assert.Same(parent, t.parent);
        if (keepWorld)
        {
            Near(pos, t.position);
            SameRotation(rot, t.rotation);
            Near(scale, t.lossyScale);
        }
        else
        {
            // Without keepWorld the old numbers stay as local values and take on a new meaning, so
            // the world position becomes the parent's transform of them.
            Near(pos, t.localPosition);
            SameRotation(rot, t.localRotation);
            Near(parent.TransformPoint(pos), t.position);
        }
    }

    [Fact]
    public void ParentingUnderItsOwnChildIsRefused()
    {
        var a = new GameObject("a").transform;
        var b = GameObject.Create("b", default, a).transform;
        b.position = new Vector3(1, 0, 0);

        // Accepting this would close a loop, and a walk up the parents would not end. The call
        // must leave both links as they were and log an error.
        a.SetParent(b);

        Assert.Null(a.parent);
        Assert.Same(a, b.parent);
        Assert.Contains(log.Errors, e => e.Contains("own child"));
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(10, 20, 30)]
    [InlineData(-45, 170, -10)]
    [InlineData(60, -120, 250)]
    [InlineData(89, 45, 20)]
    [InlineData(89.9f, 45, 30)]
    [InlineData(-89.95f, 300, 15)]
    [InlineData(90, 30, 0)]
    [InlineData(-90, 200, 0)]
    [InlineData(90, 30, 40)]
    [InlineData(0, 180, 180)]
    public void EulerAnglesRoundTrip(float pitch, float yaw, float roll)
    {
        var q = MathEx.FromEuler(pitch, yaw, roll);
        var back = MathEx.ToEuler(q);

        // At a pitch of ±90, yaw and roll turn about the same line, so many angle triples give one
        // rotation. The rotation is therefore what must survive for every row; the angles are
        // compared further down.
        SameRotation(q, MathEx.FromEuler(back));
        foreach (var c in new[] { back.X, back.Y, back.Z }) Assert.InRange(c, 0f, 360f);
        if (MathF.Abs(pitch) < 89.5f)                               // away from the pole the angles themselves return
        {
            // ToEuler returns angles from 0 to 360, so a pitch of -45 comes back as 315; the
            // difference of 360 wraps to 0. The row (0, 180, 180) is the same rotation as (180, 0,
            // 0), so it also requires the form whose pitch stays within 90 of zero.
            Assert.Equal(0f, MathEx.WrapAngle(back.X - pitch), 2);
            Assert.Equal(0f, MathEx.WrapAngle(back.Y - yaw), 2);
            Assert.Equal(0f, MathEx.WrapAngle(back.Z - roll), 2);
        }
    }

    [Fact]
    public void LookAtTurnsForwardTowardsTheTarget()
    {
        var t = Make("eye", new Vector3(1, 0, 1), Vector3.Zero, Vector3.One);

        t.LookAt(new Vector3(6, 0, 6));
        Near(Vector3.Normalize(new Vector3(1, 0, 1)), t.forward);
        Assert.Equal(45f, t.eulerAngles.Y, 3);
        Near(Vector3.UnitY, t.up);

        // Here forward is parallel to the usual up direction, so a cross product of the two is
        // zero, and normalising it would give NaN.
        t.LookAt(new Vector3(1, 10, 1));                           // straight up: still a valid rotation
        Near(Vector3.UnitY, t.forward);
        Assert.False(float.IsNaN(t.rotation.W));

        var before = t.rotation;
        // The target equals the eye's own position, so the direction has zero length. The previous
        // rotation must remain exactly, which is why this compares for equality and not within a
        // tolerance.
        t.LookAt(t.position);                                      // no direction: no change
        Assert.Equal(before, t.rotation);
    }

    [Fact]
    public void TransformPointAndInverseAreInverses()
    {
        // An uneven scale above rotated children shears them, so the inverse has to undo the whole
        // chain, not one combined position, rotation and scale. The wider tolerance of 1e-3 leaves
        // room for rounding across three levels.
        var root = Make("root", new Vector3(5, -2, 7), new Vector3(15, 70, -5), new Vector3(2, 1, 3));
        var mid = Make("mid", new Vector3(0, 1, 0), new Vector3(-30, 10, 45), new Vector3(0.5f, 0.5f, 0.5f), root);
        var leaf = Make("leaf", new Vector3(1, 2, 3), new Vector3(5, 5, 5), Vector3.One, mid);

        var local = new Vector3(0.3f, -1.2f, 2.5f);
        var world = leaf.TransformPoint(local);
        Near(local, leaf.InverseTransformPoint(world), 1e-3f);
        Near(mid.TransformPoint(leaf.localPosition), leaf.position, 1e-3f);
        Near(root.TransformPoint(mid.localPosition), mid.position, 1e-3f);
        Near(leaf.position, leaf.TransformPoint(Vector3.Zero), 1e-4f);
        Near(Vector3.Normalize(leaf.TransformDirection(Vector3.UnitZ)), leaf.forward);
    }

    [Fact]
    public void FindWalksNamesAndPaths()
    {
        var body = new GameObject("body").transform;
        var arm = GameObject.Create("arm", default, body).transform;
        var hand = GameObject.Create("hand", default, arm).transform;

        Assert.Same(hand, body.Find("arm/hand"));
        Assert.Same(arm, body.Find("arm"));
        // Find matches a bare name among direct children only, and each slash goes one level down.
        // A grandchild therefore needs its path or FindDeep.
        Assert.Null(body.Find("hand"));
        Assert.Same(hand, body.FindDeep("hand"));
        Assert.Same(body, hand.root);
        Assert.True(hand.IsChildOf(body));
    }

    [Fact]
    public void SiblingOrderCanBeChanged()
    {
        var p = new GameObject("p").transform;
        var a = GameObject.Create("a", default, p).transform;
        var b = GameObject.Create("b", default, p).transform;
        var c = GameObject.Create("c", default, p).transform;

        // This turns a, b, c into c, a, b. Index 1 is then where a already stands, so the next
        // call must leave the order alone.
        c.SetAsFirstSibling();
        a.SetSiblingIndex(1);

        Assert.Equal(new[] { c, a, b }, p.children);
        Assert.Equal(2, b.GetSiblingIndex());
    }

    [Fact]
    public void NonFiniteValuesAreRefusedWithAnError()
    {
        var t = Make("steady", new Vector3(1, 2, 3), new Vector3(0, 45, 0), Vector3.One);
        var rot = t.rotation;

        t.position = new Vector3(float.NaN, 0, 0);
        // A default quaternion has finite components but zero length, so it describes no rotation
        // and is refused like NaN and infinity. The three bad writes must log one error apiece and
        // leave the old values in place.
        t.localRotation = default;
        t.localScale = new Vector3(1, float.PositiveInfinity, 1);

        Assert.Equal(new Vector3(1, 2, 3), t.position);
        Assert.Equal(rot, t.rotation);
        Assert.Equal(Vector3.One, t.localScale);
        Assert.Equal(3, log.Errors.Count(e => e.Contains("steady")));
    }

    [Fact]
    public void ChildOfAParentShrunkToNothingStaysFinite()
    {
        var parent = Make("shrunk", new Vector3(5, 0, 0), new Vector3(0, 90, 0), Vector3.Zero);
        var child = Make("inside", Vector3.Zero, Vector3.Zero, Vector3.One, parent);

        // Undoing a scale of zero would divide by zero. The offset (1, 1, 0) is only turned back,
        // giving a local position of (0, 1, 1), as though the scale were 1; that is why the point
        // comes out right once the parent's scale is restored.
        child.position = new Vector3(6, 1, 0);

        Assert.True(float.IsFinite(child.localPosition.X) && float.IsFinite(child.localPosition.Y) && float.IsFinite(child.localPosition.Z));
        Assert.Empty(log.Errors);
        parent.localScale = Vector3.One;
        Near(new Vector3(6, 1, 0), parent.TransformPoint(child.localPosition));
    }

    [Fact]
    public void SettingBothLocalValuesMovesChildrenAndSkipsUnchangedWrites()
    {
        var parent = Make("arm", Vector3.Zero, Vector3.Zero, Vector3.One);
        var child = Make("hand", new Vector3(0, 0, 1), Vector3.Zero, Vector3.One, parent);
        // Reading fills the child's cached pose, so the check after the move would expose a cache
        // that was not invalidated.
        _ = child.position;

        // The doubled quaternion is not of unit length and has to be normalised on the way in;
        // used raw, it would not carry the child's (0, 0, 1) to (1, 0, 0) beside the parent.
        parent.SetLocalPositionAndRotation(new Vector3(1, 0, 0), MathEx.FromEuler(0, 90, 0) * 2f);
        Near(new Vector3(2, 0, 0), child.position);
        SameRotation(MathEx.FromEuler(0, 90, 0), parent.localRotation);

        parent.hasChanged = child.hasChanged = false;
        // Writing back equal values must not raise the flag on the parent or on the child below,
        // so code that polls hasChanged does no needless work.
        parent.SetLocalPositionAndRotation(parent.localPosition, parent.localRotation);
        Assert.False(parent.hasChanged);
        Assert.False(child.hasChanged);

        // Both arguments are bad and are refused separately, hence two errors.
        parent.SetLocalPositionAndRotation(new Vector3(float.NaN, 0, 0), default);
        Assert.Equal(new Vector3(1, 0, 0), parent.localPosition);
        SameRotation(MathEx.FromEuler(0, 90, 0), parent.localRotation);
        Assert.Equal(2, log.Errors.Count(e => e.Contains("arm")));
    }

    [Fact]
    public void ListenersBelowHearEachMoveAboveThatFollowsARead()
    {
        var root = Make("root", Vector3.Zero, Vector3.Zero, Vector3.One);
        var mid = Make("mid", new Vector3(0, 1, 0), Vector3.Zero, Vector3.One, root);
        var leaf = Make("leaf", new Vector3(0, 1, 0), Vector3.Zero, Vector3.One, mid);
        var heard = new List<Transform>();
        leaf.poseChanged += heard.Add;

        root.position = new Vector3(1, 0, 0);
        Assert.Equal(new[] { leaf }, heard);
        // This read matters to the events as well as to the pose: it brings the leaf up to date,
        // so the next change above has something new to announce.
        Near(new Vector3(1, 2, 0), leaf.position);

        heard.Clear();
        mid.localRotation = MathEx.FromEuler(0, 0, 90);
        root.position = new Vector3(2, 0, 0);
        // Two moves happened with no read between them, so the test asks only for at least one
        // event, not two. The roll takes the leaf's offset (0, 1, 0) to (-1, 0, 0), hence (1, 1,
        // 0) with the root at x = 2.
        Assert.NotEmpty(heard);
        Near(new Vector3(1, 1, 0), leaf.position);

        // A listener joining under parts already told of a move still hears the next one.
        var late = Make("late", Vector3.Zero, Vector3.Zero, Vector3.One, mid);
        root.position = new Vector3(2.5f, 0, 0);
        var lateHeard = 0;
        // Subscribing happens with no pose read since the last move. If the next move stopped at
        // parts still waiting for a read, this count would stay at 0.
        late.poseChanged += _ => lateHeard++;
        root.position = new Vector3(3, 0, 0);
        Assert.Equal(1, lateHeard);

        heard.Clear();
        // This makes a new delegate, but delegates with the same target and method compare equal,
        // so it removes the earlier subscription.
        leaf.poseChanged -= heard.Add;
        root.position = new Vector3(4, 0, 0);
        Assert.Empty(heard);
    }

    [Fact]
    public void AnObjectHearsOfChangesAnywhereBelowItAndOfPartsLeaving()
    {
        var body = Make("body", Vector3.Zero, Vector3.Zero, Vector3.One);
        var arm = Make("arm", Vector3.Zero, Vector3.Zero, Vector3.One, body);
        var hand = Make("hand", Vector3.Zero, Vector3.Zero, Vector3.One, arm);
        var elsewhere = Make("elsewhere", Vector3.Zero, Vector3.Zero, Vector3.One);
        var heard = new List<Transform>();
        body.subtreeChanged += heard.Add;

        hand.localRotation = MathEx.FromEuler(10, 0, 0);
        body.localPosition = new Vector3(0, 1, 0);
        hand.SetParent(elsewhere, true);
        // The argument is the transform that changed, not the one listening. The body hears of its
        // own move too, and of the hand once more as it leaves, although its world pose is kept.
        Assert.Equal(new[] { hand, body, hand }, heard);

        heard.Clear();
        hand.localPosition = new Vector3(5, 0, 0);
        Assert.Empty(heard);
    }

    [Fact]
    public void ChangedFlagsFollowMovesFromAboveOnly()
    {
        var parent = Make("parent", Vector3.Zero, Vector3.Zero, Vector3.One);
        var child = Make("child", Vector3.Zero, Vector3.Zero, Vector3.One, parent);
        parent.hasChanged = child.hasChanged = false;

        // Flags travel downwards only: a child's move does not alter its parent's world pose,
        // while a parent's scale does alter the child's.
        child.localPosition = Vector3.One;
        Assert.False(parent.hasChanged);
        Assert.True(child.hasChanged);

        child.hasChanged = false;
        parent.localScale = new Vector3(2, 2, 2);
        Assert.True(child.hasChanged);
        Near(new Vector3(2, 2, 2), child.position);

        var other = Make("other", new Vector3(10, 0, 0), Vector3.Zero, Vector3.One);
        child.hasChanged = other.hasChanged = false;
        child.SetParent(other, false);
        Assert.True(child.hasChanged);
        Assert.False(other.hasChanged);
        // The local position (1, 1, 1) is kept and read under the new parent at (10, 0, 0). Only
        // the child's flag rises, since gaining a child does not move that parent.
        Near(new Vector3(11, 1, 1), child.position);
    }
    /// <summary>The world pose worked out afresh from the local values up the chain, as a cache must always match.</summary>
    static (Matrix4x4 world, Quaternion rotation) Expected(Transform t)
    {
        var world = Matrix4x4.Identity;
        var rotation = Quaternion.Identity;
        // Tests the reference itself, bypassing any overloaded equality, so the walk also works
        // from a part that has been destroyed.
        for (var p = t; p is not null; p = p.parent)
        {
            // System.Numerics matrices act on row vectors, so each parent's factor is multiplied
            // on the right. Quaternions compose the other way round, which puts the parent's
            // rotation on the left in the next line.
            world *= Matrix4x4.CreateScale(p.localScale) * Matrix4x4.CreateFromQuaternion(p.localRotation) * Matrix4x4.CreateTranslation(p.localPosition);
            rotation = p.localRotation * rotation;
        }
        return (world, rotation);
    }

    static void MatchesChain(Transform t)
    {
        var (world, rotation) = Expected(t);
        Near(world.Translation, t.position, 2e-3f);
        SameRotation(rotation, t.rotation, 0.05f);
        // TransformNormal ignores translation, so this compares the scaled and rotated part of the
        // matrix, including shear that neither position nor rotation would reveal.
        Near(Vector3.TransformNormal(Vector3.One, world), t.TransformVector(Vector3.One), 2e-3f);
    }

    [Fact]
    public void CachedPosesFollowEveryChangeAboveThemWhateverWasReadBetween()
    {
        var root = Make("root", Vector3.Zero, Vector3.Zero, Vector3.One);
        var mid = Make("mid", new Vector3(0, 1, 0), Vector3.Zero, Vector3.One, root);
        var leaf = Make("leaf", new Vector3(0, 0, 1), Vector3.Zero, Vector3.One, mid);
        var other = Make("other", new Vector3(5, 0, 0), Vector3.Zero, Vector3.One);
        _ = leaf.position;

        // The middle read alone after a move, then the root moved again: the leaf below the fresh middle must not keep its old pose.
        root.position = new Vector3(1, 0, 0);
        Near(new Vector3(1, 1, 0), mid.position);
        root.position = new Vector3(2, 0, 0);
        Near(new Vector3(2, 1, 1), leaf.position);

        // Read between two moves of its parent.
        mid.localPosition = new Vector3(0, 2, 0);
        Near(new Vector3(2, 2, 1), leaf.position);
        mid.localPosition = new Vector3(0, 3, 0);
        Near(new Vector3(2, 3, 1), leaf.position);

        root.localScale = new Vector3(2, 2, 2);
        // The root's scale doubles the offsets below it but not its own position: (0, 3, 1)
        // becomes (0, 6, 2), added to (2, 0, 0).
        Near(new Vector3(2, 6, 2), leaf.position);
        Near(new Vector3(2, 2, 2), leaf.lossyScale);

        // Taken to another parent, it follows the new one and no longer the old.
        mid.SetParent(other, false);
        Near(new Vector3(5, 3, 1), leaf.position);
        // The old root moves first and must have no effect. The new parent's quarter turn then
        // takes the offset (0, 3, 1) to (1, 3, 0), giving (6, 3, 0).
        root.position = Vector3.Zero;
        other.localRotation = MathEx.FromEuler(0, 90, 0);
        Near(new Vector3(6, 3, 0), leaf.position);

        // A part destroyed on its own still stands where its old parent puts it.
        EngineObject.DestroyImmediate(leaf.gameObject);
        Near(new Vector3(6, 3, 0), leaf.position);
        other.position = new Vector3(7, 0, 0);
        Near(new Vector3(8, 3, 0), leaf.position);
    }

    [Fact]
    public void APartMovedBetweenHierarchiesThatChangedAlikeTakesItsNewPose()
    {
        var a = new GameObject("a").transform;
        var b = new GameObject("b").transform;
        var part = GameObject.Create("part", default, a).transform;
        part.localPosition = new Vector3(0, 1, 0);
        // Caches the pose (0, 1, 0) under the first parent. A cache that judged freshness by a
        // bare count would accept that value again under the second.
        _ = part.position;
        // The second hierarchy goes through as many changes as the first, so any count kept per hierarchy lines up.
        b.localPosition = new Vector3(5, 0, 0);
        b.localPosition = new Vector3(6, 0, 0);

        part.SetParent(b, false);

        Near(new Vector3(6, 1, 0), part.position);
    }

    [Fact]
    public void CachedPosesMatchTheChainThroughRandomMovesReadsAndReparenting()
    {
        // A fixed seed makes a failing sequence repeat on the next run.
        Rand.Seed(11);
        var nodes = new List<Transform> { Make("n0", Vector3.Zero, Vector3.Zero, Vector3.One) };
        // Each parent is drawn from the nodes made so far, so the starting hierarchy has no loops.
        for (int i = 1; i < 9; i++)
            nodes.Add(Make($"n{i}", Rand.insideUnitSphere * 3f, new Vector3(0, Rand.Range(-90f, 90f), 0), Vector3.One, nodes[Rand.Range(0, i)]));
        // Only parts in live are changed or used as new parents. Destroyed ones stay in nodes, so
        // their poses are still checked against the chain.
        var live = new List<Transform>(nodes);
        int destroyed = 0;

        for (int step = 0; step < 3000; step++)
        {
            var t = live[Rand.Range(0, live.Count)];
            switch (Rand.Range(0, 9))
            {
                case 0: t.localPosition = Rand.insideUnitSphere * 3f; break;
                case 1: t.localRotation = MathEx.FromEuler(Rand.Range(-60f, 60f), Rand.Range(-180f, 180f), Rand.Range(-30f, 30f)); break;
                case 2: t.localScale = new Vector3(Rand.Range(0.5f, 1.5f), Rand.Range(0.5f, 1.5f), Rand.Range(0.5f, 1.5f)); break;
                case 3: t.SetLocalPositionAndRotation(Rand.insideUnitSphere * 3f, MathEx.FromEuler(0, Rand.Range(-180f, 180f), 0)); break;
                case 4: t.position = Rand.insideUnitSphere * 5f; break;
                case 5:
                    var to = Rand.Chance(0.2f) ? null : live[Rand.Range(0, live.Count)];
                    // Skips targets below t, because a refused parenting logs an error and would
                    // fail the final check for an empty log.
                    if (to is null || !to.IsChildOf(t)) t.SetParent(to, Rand.Chance(0.5f));
                    break;
                // Only childless parts are destroyed, so no part still listed in live goes with
                // them.
                case 6 when destroyed < 3 && t.childCount == 0 && live.Count > 4:
                    EngineObject.DestroyImmediate(t.gameObject);
                    live.Remove(t);
                    destroyed++;
                    break;
                // Draws 7 and 8, and a 6 whose conditions fail, come here. Reading one random node
                // leaves others stale, which gives the mix of fresh and outdated caches under
                // test.
                default: MatchesChain(nodes[Rand.Range(0, nodes.Count)]); break;
            }
        }
        foreach (var t in nodes) MatchesChain(t);
        Assert.Empty(log.Errors);
    }
}
