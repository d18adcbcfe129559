/*
 * Keeps a tree of poses in which only local position, rotation and scale are stored as truth,
 * while the world matrix and world rotation are caches derived from them. World-space setters
 * convert their value through the parent and end in the local setters, which call MarkDirty to
 * invalidate this node and its whole subtree. Reading a world value calls Refresh, which
 * recomputes the node from its parent's refreshed values, climbing only as far as the nearest
 * clean ancestor. Code that writes the local fields or the parent link directly must call
 * MarkDirty afterwards, or stale world poses stay in use.
 */
using System.Numerics;

namespace Tempo.Engine;

/// <summary>
/// The pose of a scene object in the hierarchy: parent, ordered children, and local and world
/// position, rotation and scale. World values are cached and recomputed after a change.
/// </summary>
public class Node : IInlineListOwner<Node>
{
    public SceneObject sceneObject { get; internal set; }
    Node _parent;
    internal InlineList<Node> _children;

    Vector3 _localPosition;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;

    /// <summary>
    /// These two caches hold only while _dirty is false, so they are read after a Refresh. A clean
    /// node has clean ancestors, because dirtying a node dirties everything below it.
    /// </summary>
    Matrix4x4 _localToWorld = Matrix4x4.Identity;
    Quaternion _worldRotation = Quaternion.Identity;
    bool _dirty = true;

    /// <summary>Bumped on every pose change of this node or an ancestor (setting a pose to the value it
    /// has is none); lets systems notice moves cheaply.</summary>
    public int poseVersion { get; private set; }

    public Node parent => _parent;
    /// <summary>The children, read-only (a view of the list the node keeps; it allocates nothing).</summary>
    public InlineView<Node> children => new(this);
    /// <summary>
    /// Returns a reference to the field itself, so that a view reads the live list and its version
    /// rather than a copy of the struct.
    /// </summary>
    ref InlineList<Node> IInlineListOwner<Node>.Kept => ref _children;
    public int childCount => _children.Count;
    public Node root { get { var n = this; while (n._parent != null) n = n._parent; return n; } }
    public string name { get => sceneObject.name; set => sceneObject.name = value; }

    public Node GetChild(int index) => _children[index];

    /// <summary>The direct child with this name, or a path such as "Body/Head"; null if none.</summary>
    public Node FindChild(string nameOrPath)
    {
        if (nameOrPath == null) return null;
        var node = this;
        var rest = nameOrPath.AsSpan();
        while (true)
        {
            // For "Body/Head" the first pass matches "Body" and leaves "Head"; the second finds no
            // slash and returns its match. The first child of a matching name is the only one
            // followed: a second "Body" is not tried if the first has no "Head".
            int slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            Node found = null;
            ref var kids = ref node._children;
            for (int i = 0; i < kids.Count; i++)
                if (kids[i].sceneObject.name is string n && part.SequenceEqual(n)) { found = kids[i]; break; }
            if (found == null) return null;
            node = found;
            if (slash < 0) return node;
            rest = rest[(slash + 1)..];
        }
    }

    /// <summary>Depth-first search of the whole subtree (self excluded) for an object of this name.</summary>
    public Node FindDescendant(string name)
    {
        // A child's whole subtree is searched before its next sibling, so a deep match under the
        // first child wins over a direct child further on.
        foreach (var c in _children)
        {
            if (c.sceneObject.name == name) return c;
            var d = c.FindDescendant(name);
            if (d != null) return d;
        }
        return null;
    }

    /// <summary>
    /// A node counts as a child of itself here; SetParent relies on this to refuse a node as its
    /// own parent.
    /// </summary>
    public bool IsChildOf(Node other)
    {
        for (var n = this; n != null; n = n._parent) if (n == other) return true;
        return false;
    }

    public int siblingIndex
    {
        get => _parent == null ? sceneObject.RootIndex() : _parent._children.IndexOf(this);
        set
        {
            if (_parent == null) { sceneObject.SetRootIndex(value); return; }
            _parent._children.Remove(this);
            // The clamp uses the count after removal: with four siblings, int.MaxValue becomes 3,
            // which is the last place.
            _parent._children.Insert(Math.Clamp(value, 0, _parent._children.Count), this);
        }
    }
    public void SetAsFirstSibling() => siblingIndex = 0;
    public void SetAsLastSibling() => siblingIndex = int.MaxValue;

    /// <summary>Moves this node under <paramref name="newParent"/> (null: to the top level of its scene).</summary>
    public void SetParent(Node newParent, bool keepWorldPose = true)
    {
        if (newParent == _parent) return;
        if (newParent != null && newParent.IsChildOf(this))
            throw new InvalidOperationException($"Cannot parent '{name}' under its own descendant '{newParent.name}'.");
        // The world pose, membership and active state must be read before the links change, since
        // afterwards they would be worked out from the new parent.
        Vector3 wp = position; Quaternion wr = rotation; Vector3 ws = lossyScale;
        var before = sceneObject.membership;
        bool wasActive = sceneObject.activeInHierarchy;
        if (_parent != null) _parent._children.Remove(this);
        else sceneObject.world?.DetachRoot(sceneObject);
        _parent = newParent;
        if (newParent != null) newParent._children.Add(this);
        else sceneObject.world?.AttachRoot(sceneObject, before);
        // Solves for the local values that give the old world pose under the new parent: a world
        // scale of 6 under a parent scale of 2 becomes 3. Without keepWorldPose the local values
        // stay and the node moves with its new parent.
        if (keepWorldPose)
        {
            var pr = newParent?.rotation ?? Quaternion.Identity;
            var ps = newParent?.lossyScale ?? Vector3.One;
            _localRotation = Quaternion.Normalize(Quaternion.Concatenate(wr, Quaternion.Inverse(pr)));
            _localScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
            _localPosition = newParent == null ? wp : newParent.InverseTransformPoint(wp);
        }
        MarkDirty();
        sceneObject.OnParentChanged(before, wasActive);
        var world = sceneObject.world;
        if (world != null) world.hierarchyVersion++;
    }
    /// <summary>
    /// A divisor of nearly zero gives back the numerator, which avoids infinities or NaN from
    /// flattened parents.
    /// </summary>
    static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    // A pose set to exactly what it is (an animation holding still, a layout with nothing to move)
    // changes nothing: the node and everything below it keep their cached world poses and versions.
    public Vector3 localPosition { get => _localPosition; set { if (Same(_localPosition, value)) return; _localPosition = value; MarkDirty(); } }
    public Quaternion localRotation
    {
        get => _localRotation;
        set
        {
            // Normalized before the comparison, so that the same rotation given at another length
            // is compared in the form that is stored.
            var q = Quaternion.Normalize(value);
            if (Same(_localRotation, q)) return;
            _localRotation = q;
            MarkDirty();
        }
    }
    public Vector3 localScale { get => _localScale; set { if (Same(_localScale, value)) return; _localScale = value; MarkDirty(); } }

    /// <summary>
    /// Compares bits, not values: a NaN equals the same NaN and so does not dirty the subtree at
    /// every set, while 0 and -0 count as different.
    /// </summary>
    static bool Same(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    static bool Same(Quaternion a, Quaternion b) =>
        Same(new Vector3(a.X, a.Y, a.Z), new Vector3(b.X, b.Y, b.Z)) && BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);
    public Vector3 localEulerAngles { get => Angles.ToEuler(_localRotation); set => localRotation = Angles.Euler(value); }

    public Vector3 position
    {
        get { Refresh(); return _localToWorld.Translation; }
        set => localPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        get { Refresh(); return _worldRotation; }
        set => localRotation = _parent == null ? value : Quaternion.Concatenate(value, Quaternion.Inverse(_parent.rotation));
    }

    public Vector3 eulerAngles { get => Angles.ToEuler(rotation); set => rotation = Angles.Euler(value); }

    /// <summary>
    /// A component-wise product up the parents that ignores rotation, so it is exact only where no
    /// rotated node lies under an uneven scale. It is not cached and needs no Refresh.
    /// </summary>
    public Vector3 lossyScale
    {
        get
        {
            var s = _localScale;
            for (var p = _parent; p != null; p = p._parent) s *= p._localScale;
            return s;
        }
    }

    public Matrix4x4 localToWorld { get { Refresh(); return _localToWorld; } }
    public Matrix4x4 worldToLocal { get { Matrix4x4.Invert(localToWorld, out var inv); return inv; } }

    public Vector3 forward { get => Vector3.Transform(Vector3.UnitZ, rotation); set => rotation = Angles.LookRotation(value); }
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, localToWorld);
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        if (Matrix4x4.Invert(localToWorld, out var inv)) return Vector3.Transform(world, inv);
        // Scaled to nothing along some axis (a panel popped down to zero), no world point leads back
        // here: undo the rotation and the scales there are, and along a flat axis keep the offset as it is.
        var d = Vector3.Transform(world - position, Quaternion.Inverse(rotation));
        // With no rotation, an offset of (4, 3, 5) under a scale of (2, 0, 1) gives (2, 3, 5).
        var s = lossyScale;
        return new Vector3(Div(d.X, s.X), Div(d.Y, s.Y), Div(d.Z, s.Z));
    }
    /// <summary>
    /// Turns only, keeping the length; TransformVector also applies scale, and neither adds the
    /// position.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(rotation));
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, localToWorld);

    public void SetPositionAndRotation(Vector3 p, Quaternion r) { rotation = r; position = p; }
    public void Translate(Vector3 worldDelta) => position += worldDelta;
    /// <summary>
    /// Concatenate applies its first argument first, so the turn is about the node's own axes, not
    /// its parent's.
    /// </summary>
    public void Rotate(Vector3 eulerDegrees) => localRotation = Quaternion.Concatenate(Angles.Euler(eulerDegrees), _localRotation);

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);
    public void LookAt(Vector3 worldTarget, Vector3 up)
    {
        var d = worldTarget - position;
        // A target closer than about a millionth of a unit gives no usable direction, so the
        // rotation is left alone.
        if (d.LengthSquared() > 1e-12f) rotation = Angles.LookRotation(d, up);
    }

    internal void MarkDirty()
    {
        poseVersion++;
        // Even when already dirty the walk goes on down, because the poseVersion of the
        // descendants must rise with each change.
        if (_dirty) { foreach (var c in _children) c.MarkDirtyDeep(); return; }
        _dirty = true;
        foreach (var c in _children) c.MarkDirtyDeep();
    }

    void MarkDirtyDeep()
    {
        poseVersion++;
        _dirty = true;
        foreach (var c in _children) c.MarkDirtyDeep();
    }

    void Refresh()
    {
        if (!_dirty) return;
        // Row vectors are multiplied from the left, so scale comes first, then rotation, then
        // translation: with scale 2 and position (5, 0, 0), the local point (1, 0, 0) lands at (7,
        // 0, 0) in the parent.
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent == null) { _localToWorld = local; _worldRotation = _localRotation; }
        else
        {
            _localToWorld = local * _parent.localToWorld;
            // Built from rotations alone, so scale never enters it; normalizing stops rounding
            // errors from growing down a deep chain.
            _worldRotation = Quaternion.Normalize(Quaternion.Concatenate(_localRotation, _parent.rotation));
        }
        _dirty = false;
    }

    internal void CopyPoseFrom(Node other)
    {
        _localPosition = other._localPosition; _localRotation = other._localRotation; _localScale = other._localScale;
        MarkDirty();
    }

    /// <summary>
    /// Only links the two nodes: it neither removes the child from an earlier parent nor calls
    /// OnParentChanged, so it suits a node that has no parent yet, such as a fresh copy from
    /// ObjectCopier. The local pose is kept, and the child is dirtied because its world pose now
    /// depends on this node.
    /// </summary>
    internal void AttachChildRaw(Node child) { child._parent = this; _children.Add(child); child.MarkDirty(); }

    public override string ToString() => $"Node({name})";
}
