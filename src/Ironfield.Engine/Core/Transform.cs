using System.Numerics;

namespace Ironfield.Engine.Core;

public enum Space { World, Self }

/// <summary>
/// Position, rotation and scale in a hierarchy. Axes: +X right, +Y up, +Z forward; a positive yaw turns right.
/// World values are cached and recomputed only after this transform or one of its parents moves.
/// </summary>
public sealed class Transform : Component
{
    /// <summary>Counts every change of a local value or parent anywhere. The engine runs on one thread, as its runtime does.</summary>
    static long changeCount;

    /// <summary>Counts every change of a parent or of a subtree listener anywhere, after which remembered listeners above are looked up again.</summary>
    static long hierarchyVersion;

    Vector3 localPos;
    Quaternion localRot = Quaternion.Identity;
    Vector3 localScl = Vector3.One;
    Transform? parentTransform;
    internal readonly List<Transform> childList = new();
    Matrix4x4 world = Matrix4x4.Identity;
    Quaternion worldRot = Quaternion.Identity;
    // World values are worked out when read, not pushed down at each move: moving a soldier would otherwise touch every
    // bone, mesh and weapon part under it each frame, though most are never read before it moves again.
    bool localChanged = true;
    int worldVersion;
    int parentVersionSeen;
    // A pose is confirmed against the count at the last change anywhere in its own hierarchy, not anywhere at all:
    // with hundreds of soldiers moving, one that stood still since a read is read again without a look at its parents,
    // and a read after a move looks up only as far as the first part confirmed since.
    Transform treeRoot;
    long treeChangedAt;
    long checkedAt = -1;
    // A destroyed part has left its parent's list and may fall out of step with its hierarchy: it is never confirmed.
    bool detached;
    long changedAt;
    long hasChangedClearedAt = -1;

    // Change notices go only down paths that lead to a listener, and stop where one already went since the last read.
    Action<Transform>? listeners;
    int listenersBelow;
    bool notified;
    Action<Transform>? subtreeListeners;
    // The nearest transform at or above this one with a subtree listener, as of hierarchyVersion: a bone written each
    // pose finds its figure's listener without walking up to it every time.
    Transform? listenerAbove;
    long listenerAboveVersion = -1;

    /// <summary>
    /// Called whenever this transform's world pose may have gone stale (it or a parent moved), at least once after each
    /// read of its pose; physics keeps its colliders in step through it.
    /// </summary>
    public Transform() => treeRoot = this;

    internal event Action<Transform>? poseChanged
    {
        add
        {
            if (value is null) return;
            listeners += value;
            CountListeners(this, 1);
        }
        remove
        {
            var before = listeners;
            listeners -= value;
            if (!ReferenceEquals(before, listeners)) CountListeners(this, -1);
        }
    }

    /// <summary>
    /// Called whenever this transform or anything below it changes a local value or its parent, with the one that
    /// changed: a whole object heard of at once without a walk down to each of its parts. A part taken out from under
    /// it is told of as it leaves.
    /// </summary>
    internal event Action<Transform>? subtreeChanged
    {
        add
        {
            subtreeListeners += value;
            hierarchyVersion++;
        }
        remove
        {
            subtreeListeners -= value;
            hierarchyVersion++;
        }
    }

    /// <summary>Set whenever the transform or a parent moves; cleared by whoever watches it.</summary>
    public bool hasChanged
    {
        get
        {
            for (var t = this; t is not null; t = t.parentTransform)
                if (t.changedAt > hasChangedClearedAt) return true;
            return false;
        }
        set => hasChangedClearedAt = value ? -1 : changeCount;
    }

    public Transform? parent
    {
        get => parentTransform;
        set => SetParent(value, true);
    }

    public TransformChildren children => new(childList);
    public int childCount => childList.Count;

    /// <summary>Makes room for <paramref name="count"/> children in all, for an object that takes many up at once later.</summary>
    public void ReserveChildren(int count) => childList.EnsureCapacity(count);

    /// <summary>
    /// Once the child list is full, makes room for <paramref name="more"/> beyond what it holds: children that come
    /// and go by the dozen then grow it in one step rather than by repeated doubling.
    /// </summary>
    public void ReserveMoreChildrenWhenFull(int more)
    {
        if (childList.Count == childList.Capacity) childList.EnsureCapacity(childList.Count + more);
    }
    public Transform GetChild(int index) => childList[index];

    public Transform root
    {
        get
        {
            if (!detached) return treeRoot;
            var t = this;
            while (t.parentTransform is not null) t = t.parentTransform;
            return t;
        }
    }

    // Non-finite values are refused here so that one bad division in game code cannot spread NaN through
    // every child, collider and camera that reads this transform.
    public Vector3 localPosition
    {
        get => localPos;
        set
        {
            if (!IsFinite(value)) { Log.Error($"{name}: position {value} is not finite; kept {localPos}"); return; }
            localPos = value;
            Changed();
        }
    }

    public Quaternion localRotation
    {
        get => localRot;
        set
        {
            float length2 = value.LengthSquared();
            if (!(length2 > 1e-12f) || !float.IsFinite(length2)) { Log.Error($"{name}: rotation {value} is not a rotation; kept {localRot}"); return; }
            localRot = Quaternion.Normalize(value);
            Changed();
        }
    }

    /// <summary>
    /// Sets both local values with one change notice, and none when neither changes: an animator writes every bone each
    /// time it poses, and a still bone should not make physics refresh the hit boxes under it.
    /// </summary>
    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        var p = localPos;
        if (IsFinite(position)) p = position;
        else Log.Error($"{name}: position {position} is not finite; kept {localPos}");
        var q = localRot;
        float length2 = rotation.LengthSquared();
        if (length2 > 1e-12f && float.IsFinite(length2)) q = Quaternion.Normalize(rotation);
        else Log.Error($"{name}: rotation {rotation} is not a rotation; kept {localRot}");
        if (p == localPos && q == localRot) return;
        localPos = p;
        localRot = q;
        Changed();
    }

    public Vector3 localScale
    {
        get => localScl;
        set
        {
            if (!IsFinite(value)) { Log.Error($"{name}: scale {value} is not finite; kept {localScl}"); return; }
            localScl = value;
            Changed();
        }
    }

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    public Vector3 localEulerAngles
    {
        get => MathEx.ToEuler(localRot);
        set => localRotation = MathEx.FromEuler(value);
    }

    public Vector3 position
    {
        get { Refresh(); return world.Translation; }
        set => localPosition = parentTransform is null ? value : parentTransform.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        get { Refresh(); return worldRot; }
        set => localRotation = parentTransform is null ? value : Quaternion.Inverse(parentTransform.rotation) * value;
    }

    public Vector3 eulerAngles
    {
        get => MathEx.ToEuler(rotation);
        set => rotation = MathEx.FromEuler(value);
    }

    public Vector3 lossyScale
    {
        get
        {
            var s = localScl;
            for (var p = parentTransform; p is not null; p = p.parentTransform) s *= p.localScl;
            return s;
        }
    }

    public Matrix4x4 localToWorldMatrix { get { Refresh(); return world; } }

    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            if (Matrix4x4.Invert(localToWorldMatrix, out var inv)) return inv;
            // Something up the chain is scaled to zero (shrunk away by a tween): undo position and rotation and
            // divide by whatever scale is left, rather than hand out a matrix of NaN.
            var s = lossyScale;
            return Matrix4x4.CreateTranslation(-position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(rotation))
                * Matrix4x4.CreateScale(Div(1f, s.X), Div(1f, s.Y), Div(1f, s.Z));
        }
    }

    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = MathEx.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public void SetPositionAndRotation(Vector3 pos, Quaternion rot)
    {
        position = pos;
        rotation = rot;
    }

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(newParent, parentTransform) || isDestroyed) return;
        if (newParent is not null && newParent.isDestroyed)
        {
            Log.Error($"Cannot parent {name} under a destroyed object");
            return;
        }
        if (newParent is not null && newParent.IsChildOf(this))
        {
            Log.Error($"Cannot parent {name} under its own child {newParent.name}");
            return;
        }
        Vector3 keepPos = default;
        Quaternion keepRot = default;
        Vector3 keepScale = default;
        if (worldPositionStays)
        {
            keepPos = position;
            keepRot = rotation;
            keepScale = lossyScale;
        }
        bool wasActive = gameObject.activeInHierarchy;
        var scenes = EngineRuntime.Current.Scenes;
        // An object taken out of a hierarchy stays in that hierarchy's scene (kept objects stay kept).
        var home = scenes.SceneOf(this);
        if (parentTransform is null) scenes.RemoveRoot(gameObject);
        else
        {
            TellAncestors(parentTransform, this);
            SameObjectList.Remove(parentTransform.childList, this);
            CountListeners(parentTransform, -listenersBelow);
        }
        parentTransform = newParent;
        hierarchyVersion++;
        SetTreeRoot(newParent?.treeRoot ?? this);
        if (newParent is null) scenes.AddRoot(gameObject, home is { isLoaded: true } ? home : null);
        else
        {
            newParent.childList.Add(this);
            CountListeners(newParent, listenersBelow);
        }
        Changed();
        if (worldPositionStays)
        {
            position = keepPos;
            rotation = keepRot;
            var ps = newParent?.lossyScale ?? Vector3.One;
            localScale = new Vector3(Div(keepScale.X, ps.X), Div(keepScale.Y, ps.Y), Div(keepScale.Z, ps.Z));
        }
        bool nowActive = gameObject.activeInHierarchy;
        if (wasActive != nowActive) Lifecycle.HierarchyActivationChanged(gameObject, nowActive);
    }

    static float Div(float a, float b) => MathF.Abs(b) < 1e-8f ? a : a / b;

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parentTransform)
            if (ReferenceEquals(t, other)) return true;
        return false;
    }

    /// <summary>A descendant by name, or by a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t.childList)
                if (c.gameObject.name == part) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>A descendant at any depth with that name.</summary>
    public Transform? FindDeep(string childName)
    {
        foreach (var c in childList)
        {
            if (c.gameObject.name == childName) return c;
            var found = c.FindDeep(childName);
            if (found is not null) return found;
        }
        return null;
    }

    public int GetSiblingIndex() => parentTransform is null ? 0 : parentTransform.childList.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (parentTransform is null) return;
        var list = parentTransform.childList;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void DetachChildren()
    {
        foreach (var c in childList.ToArray()) c.SetParent(null, true);
    }

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, localToWorldMatrix);
    public Vector3 InverseTransformVector(Vector3 v) => Vector3.TransformNormal(v, worldToLocalMatrix);

    public void Translate(Vector3 delta, Space space = Space.Self) =>
        position += space == Space.Self ? TransformDirection(delta) : delta;

    public void Rotate(Vector3 eulerDegrees, Space space = Space.Self)
    {
        var q = MathEx.FromEuler(eulerDegrees);
        if (space == Space.Self) localRotation = localRot * q;
        else rotation = q * rotation;
    }

    public void Rotate(Vector3 axis, float degrees, Space space = Space.Self)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathEx.Deg2Rad);
        if (space == Space.Self) localRotation = localRot * q;
        else rotation = q * rotation;
    }

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        var dir = target - position;
        if (dir.LengthSquared() < 1e-12f) return;
        rotation = MathEx.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.position);

    void Changed()
    {
        localChanged = true;
        changedAt = ++changeCount;
        treeRoot.treeChangedAt = changeCount;
        if (listenersBelow > 0) Notify();
        TellAncestors(this, this);
    }

    static void TellAncestors(Transform from, Transform changed)
    {
        for (var t = from.ListenerAbove(); t is not null; t = t.parentTransform?.ListenerAbove())
            t.subtreeListeners?.Invoke(changed);
    }

    Transform? ListenerAbove()
    {
        if (listenerAboveVersion == hierarchyVersion) return listenerAbove;
        var t = this;
        while (t is not null && t.subtreeListeners is null) t = t.parentTransform;
        listenerAbove = t;
        listenerAboveVersion = hierarchyVersion;
        return t;
    }

    void Notify()
    {
        listeners?.Invoke(this);
        if (notified) return;
        notified = true;
        var list = childList;
        for (int i = 0; i < list.Count; i++)
            if (list[i].listenersBelow > 0) list[i].Notify();
    }

    /// <summary>
    /// Listeners came or went at or below <paramref name="from"/>. The flags up the chain are cleared, so the next move
    /// above finds its way down to a new one.
    /// </summary>
    static void CountListeners(Transform? from, int delta)
    {
        if (delta == 0) return;
        for (var t = from; t is not null; t = t.parentTransform)
        {
            t.listenersBelow += delta;
            t.notified = false;
        }
    }

    void SetTreeRoot(Transform top)
    {
        treeRoot = top;
        var list = childList;
        for (int i = 0; i < list.Count; i++) list[i].SetTreeRoot(top);
    }

    void Refresh()
    {
        long stamp = treeRoot.treeChangedAt;
        if (checkedAt != stamp) Recheck(stamp);
    }

    void Recheck(long stamp)
    {
        bool stale = localChanged;
        var p = parentTransform;
        if (p is not null)
        {
            // The parts of one hierarchy share its stamp; a destroyed part's parent belongs to another.
            if (detached) p.Refresh();
            else if (p.checkedAt != stamp) p.Recheck(stamp);
            stale |= p.worldVersion != parentVersionSeen;
        }
        if (stale)
        {
            // Scale, rotation and translation written straight into one matrix instead of multiplying three.
            var m = Matrix4x4.CreateFromQuaternion(localRot);
            var s = localScl;
            m.M11 *= s.X; m.M12 *= s.X; m.M13 *= s.X;
            m.M21 *= s.Y; m.M22 *= s.Y; m.M23 *= s.Y;
            m.M31 *= s.Z; m.M32 *= s.Z; m.M33 *= s.Z;
            m.M41 = localPos.X; m.M42 = localPos.Y; m.M43 = localPos.Z;
            if (p is null)
            {
                world = m;
                worldRot = localRot;
            }
            else
            {
                world = m * p.world;
                worldRot = Quaternion.Normalize(p.worldRot * localRot);
                parentVersionSeen = p.worldVersion;
            }
            worldVersion++;
            localChanged = false;
        }
        notified = false;
        checkedAt = detached ? -1 : stamp;
    }

    internal void DetachFromParentOnDestroy()
    {
        if (parentTransform is null) return;
        detached = true;
        treeRoot = this;
        checkedAt = -1;
        parentTransform.childList.Remove(this);
        CountListeners(parentTransform, -listenersBelow);
    }
}
