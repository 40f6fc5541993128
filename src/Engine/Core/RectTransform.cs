/*
 * Computes the size, local matrix and world matrix of nested rectangles from anchors, pivot,
 * offset, scale and rotation, and owns the parent and child links between them. Setters only store
 * a value and bump one version number shared by the whole program; the work happens on the next
 * read, when Refresh recomputes this node and, through its parent's properties, its stale
 * ancestors. SetParent is the full way to move a node, since it also updates the scene's root
 * list, passes the scene down the subtree and wakes components. AttachRaw, DetachRaw and CopyFrom
 * skip all that, so their callers must handle the scene themselves.
 */
using System.Numerics;

namespace PicturePuzzle.Engine;

/// <summary>
/// Placement of an object inside its parent's rectangle. Canvas units, y up. The local position
/// is derived: the pivot sits at <see cref="AnchoredPosition"/> from the anchors' reference point.
/// Rotation about x and y is kept in 3D and drawn flattened (orthographic projection).
/// </summary>
public sealed class RectTransform : Component
{
    // Any change anywhere bumps this; cached sizes and matrices are valid for one version.
    private static int _version = 1;

    private readonly List<RectTransform> _children = new();
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private float _z;
    private Vector2 _sizeDelta;
    private Vector3 _localScale = Vector3.One;
    /// <summary>
    /// Rotation is held twice: matrices use only the quaternion, while the angles are kept for
    /// reading back. Both must be written together, as the two setters and CopyFrom do.
    /// </summary>
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localEuler;

    /// <summary>
    /// Starts at 0 while the shared version starts at 1, so the first read finds the cache stale
    /// and fills it.
    /// </summary>
    private int _cacheVersion;
    private Vector2 _cachedSize;
    private Matrix4x4 _cachedWorld;

    internal static void Touch() => _version++;

    public RectTransform? Parent { get; private set; }
    /// <summary>
    /// Exposes the live list rather than a copy, so a caller that reparents or reorders while
    /// iterating changes what it is walking.
    /// </summary>
    public IReadOnlyList<RectTransform> Children => _children;
    public int ChildCount => _children.Count;
    public RectTransform GetChild(int index) => _children[index];
    public RectTransform Root => Parent == null ? this : Parent.Root;

    public Vector2 AnchorMin { get => _anchorMin; set { _anchorMin = value; Touch(); } }
    public Vector2 AnchorMax { get => _anchorMax; set { _anchorMax = value; Touch(); } }
    public Vector2 Pivot { get => _pivot; set { _pivot = value; Touch(); } }
    public Vector2 AnchoredPosition { get => _anchoredPosition; set { _anchoredPosition = value; Touch(); } }
    public Vector2 SizeDelta { get => _sizeDelta; set { _sizeDelta = value; Touch(); } }
    public Vector3 LocalScale { get => _localScale; set { _localScale = value; Touch(); } }

    public Vector3 AnchoredPosition3D
    {
        get => new(_anchoredPosition, _z);
        set { _anchoredPosition = new Vector2(value.X, value.Y); _z = value.Z; Touch(); }
    }

    /// <summary>Degrees about x, y and z (z is the in-plane spin).</summary>
    public Vector3 LocalEulerAngles
    {
        get => _localEuler;
        set
        {
            // The angles are stored as given, not wrapped: setting z to 720 reads back as 720,
            // which lets an animation count past a full turn.
            _localEuler = value;
            const float d = MathF.PI / 180f;
            _localRotation = Quaternion.CreateFromYawPitchRoll(value.Y * d, value.X * d, value.Z * d);
            Touch();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = value;
            // Angles derived from a quaternion come back in the range 0 to 360, so a turn of -90
            // about z reads as 270 here, unlike angles set directly.
            _localEuler = ToEuler(value);
            Touch();
        }
    }

    public RectLayout Layout
    {
        get => new(_anchorMin, _anchorMax, _pivot, _anchoredPosition, _sizeDelta);
        set
        {
            _anchorMin = value.AnchorMin;
            _anchorMax = value.AnchorMax;
            _pivot = value.Pivot;
            _anchoredPosition = value.Position;
            _sizeDelta = value.Size;
            Touch();
        }
    }

    /// <summary>The size of the rectangle: the anchors' share of the parent plus the size delta.</summary>
    public Vector2 Size
    {
        get
        {
            Refresh();
            return _cachedSize;
        }
    }

    /// <summary>The rectangle in local space, y up: its minimum corner is at minus pivot times size.</summary>
    public Rect Rect
    {
        get
        {
            var s = Size;
            return new Rect(-_pivot.X * s.X, -_pivot.Y * s.Y, s.X, s.Y);
        }
    }

    public Vector3 LocalPosition
    {
        get
        {
            var r = AnchorReference();
            return new Vector3(r + _anchoredPosition, _z);
        }
        set
        {
            // Inverse of the getter: the reference point depends on the parent's current
            // rectangle, so what is stored is the offset from it and the local position shifts if
            // the parent is resized later.
            var r = AnchorReference();
            _anchoredPosition = new Vector2(value.X, value.Y) - r;
            _z = value.Z;
            Touch();
        }
    }

    /// <summary>
    /// Row vector order: scale applies first, then rotation, then translation. Refresh calls this
    /// before its cache is marked valid, so it must not read this node's own Size or world matrix,
    /// or the two would recurse without end.
    /// </summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) *
        Matrix4x4.CreateTranslation(LocalPosition);

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            Refresh();
            return _cachedWorld;
        }
    }

    /// <summary>
    /// A matrix that cannot be inverted, for example with a scale of 0 on one axis, yields
    /// identity, and InverseTransformPoint then returns the world point unchanged.
    /// </summary>
    public Matrix4x4 WorldToLocalMatrix => Matrix4x4.Invert(LocalToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    /// <summary>World position of the pivot.</summary>
    public Vector3 Position
    {
        get => LocalToWorldMatrix.Translation;
        set
        {
            if (Parent == null) LocalPosition = value;
            else LocalPosition = Vector3.Transform(value, Parent.WorldToLocalMatrix);
        }
    }

    /// <summary>
    /// Multiplies the scales axis by axis up the chain and leaves rotation out of account, so it
    /// can differ from the scale contained in the world matrix when a rotated node sits under an
    /// unevenly scaled one.
    /// </summary>
    public Vector3 LossyScale => Parent == null ? _localScale : Parent.LossyScale * _localScale;

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);

    /// <summary>Corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        var r = Rect;
        var m = LocalToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.X, r.Y, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.X, r.Y + r.Height, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.X + r.Width, r.Y + r.Height, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.X + r.Width, r.Y, 0), m);
    }

    /// <summary>Sets the size along the anchors' current spread (the size delta absorbs the difference).</summary>
    public void SetSize(Vector2 target)
    {
        var parentSize = Parent?.Size ?? Vector2.Zero;
        // Solves the size formula in Refresh for the delta: with a parent 1000 wide, anchors
        // spread over 0.5 and a target of 300, the delta is 300 - 500 = -200. A later resize of
        // the parent still changes the size on a spread axis.
        SizeDelta = target - parentSize * (_anchorMax - _anchorMin);
    }

    // Hierarchy -------------------------------------------------------------------------------

    /// <summary>
    /// Moves under a new parent (null: a root of the same scene). With <paramref name="worldPositionStays"/>
    /// the object keeps its world position, rotation and scale; otherwise it keeps its local placement.
    /// </summary>
    public void SetParent(RectTransform? newParent, bool worldPositionStays = true)
    {
        // With an unchanged parent nothing happens at all, so the node also keeps its place among
        // its siblings.
        if (newParent == Parent) return;
        for (var p = newParent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("Cannot parent " + Name + " under its own descendant.");
        if (GameObject.IsDestroyed && newParent != null) throw new InvalidOperationException("Cannot parent destroyed " + Name + ".");

        // Must be read before the parent changes, because the matrix is computed through the
        // current parent.
        var world = worldPositionStays ? LocalToWorldMatrix : default;
        var oldScene = GameObject.Scene;
        if (Parent != null) Parent._children.Remove(this);
        else oldScene?.RemoveRoot(GameObject);
        Parent = newParent;
        Touch();

        // Moving to null keeps the scene, so the object becomes its last root; a detached object
        // has no scene and simply ends up without a parent.
        var newScene = newParent != null ? newParent.GameObject.Scene : oldScene;
        if (newParent != null) newParent._children.Add(this);
        else newScene?.AddRootRaw(GameObject);

        if (worldPositionStays)
        {
            var parentWorld = newParent?.LocalToWorldMatrix ?? Matrix4x4.Identity;
            Matrix4x4.Invert(parentWorld, out var inv);
            var local = world * inv;
            // When the matrix cannot be split into scale, rotation and translation, only the
            // position is carried over and the old local scale and rotation stay.
            if (Matrix4x4.Decompose(local, out var s, out var q, out var t))
            {
                _localScale = s;
                LocalRotation = q;
            }
            else t = local.Translation;
            // Comes after the new parent is assigned, since the setter subtracts that parent's
            // anchor reference. The size delta is left alone, so a stretched rectangle may still
            // change size.
            LocalPosition = t;
        }

        // The scene has to reach the whole subtree before the awaking, which runs callbacks
        // through each object's scene. Components that are already awake are skipped there.
        if (newScene != oldScene) GameObject.SetSceneRecursive(newScene);
        if (newScene != null && GameObject.ActiveInHierarchy) GameObject.AwakeTree(GameObject);
    }

    /// <summary>
    /// Position among the parent's children, else among the scene's roots, else 0 for a detached
    /// object.
    /// </summary>
    public int GetSiblingIndex() => Parent?._children.IndexOf(this) ?? GameObject.Scene?.RootIndex(GameObject) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (Parent == null)
        {
            GameObject.Scene?.SetRootIndex(GameObject, index);
            return;
        }
        var list = Parent._children;
        list.Remove(this);
        // The count is taken after the removal, so the index means the final position: with 4
        // children, an index of 9 is clamped to 3, the last place.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        Touch();
    }

    /// <summary>
    /// Counts the node itself: IsChildOf(this) is true.
    /// </summary>
    public bool IsChildOf(RectTransform other)
    {
        for (var p = this; p != null; p = p.Parent)
            if (p == other) return true;
        return false;
    }

    /// <summary>A descendant by a child's name or a "/"-separated path of names.</summary>
    public RectTransform? Find(string path)
    {
        // Each step takes the first child with an exactly matching name and never goes back: if
        // two children are called "Panel" and only the second has a "Title", "Panel/Title" gives
        // null. An empty path returns this node.
        var current = this;
        var rest = path.AsSpan();
        while (rest.Length > 0 && current != null)
        {
            var slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            rest = slash < 0 ? ReadOnlySpan<char>.Empty : rest[(slash + 1)..];
            RectTransform? next = null;
            var list = current._children;
            for (var i = 0; i < list.Count; i++)
                if (part.SequenceEqual(list[i].GameObject.Name)) { next = list[i]; break; }
            current = next;
        }
        return current;
    }

    /// <summary>
    /// Used while copying a tree, where neither side is in a scene yet; it makes no check for
    /// cycles and wakes nothing.
    /// </summary>
    internal void AttachRaw(RectTransform newParent)
    {
        Parent = newParent;
        newParent._children.Add(this);
        Touch();
    }

    /// <summary>
    /// Used at the end of the frame for destroyed objects; the scene clears their scene reference
    /// itself right after.
    /// </summary>
    internal void DetachRaw()
    {
        Parent?._children.Remove(this);
        Parent = null;
        Touch();
    }

    /// <summary>
    /// Copies placement only. Parent and children are left out because the tree copy links the new
    /// nodes itself.
    /// </summary>
    internal void CopyFrom(RectTransform s)
    {
        _anchorMin = s._anchorMin;
        _anchorMax = s._anchorMax;
        _pivot = s._pivot;
        _anchoredPosition = s._anchoredPosition;
        _z = s._z;
        _sizeDelta = s._sizeDelta;
        _localScale = s._localScale;
        _localRotation = s._localRotation;
        _localEuler = s._localEuler;
        Touch();
    }

    // Internals -------------------------------------------------------------------------------

    private Vector2 AnchorReference()
    {
        if (Parent == null) return Vector2.Zero;
        var pr = Parent.Rect;
        var ps = pr.Size;
        // Interpolates between the two anchors by the pivot, in the parent's local space. For a
        // parent 1000 wide with a centred pivot the left edge is -500, so both anchors at 1 give
        // 500, and anchors 0 to 1 with pivot 0.5 give 0.
        return pr.Min + ps * (_anchorMin + (_anchorMax - _anchorMin) * _pivot);
    }

    private void Refresh()
    {
        if (_cacheVersion == _version) return;
        var parentSize = Parent?.Size ?? Vector2.Zero;
        // With anchors 0 to 1, a parent 1000 wide and a delta of -40, the width is 960. Without a
        // parent the size is the delta alone.
        _cachedSize = parentSize * (_anchorMax - _anchorMin) + _sizeDelta;
        var local = LocalMatrix;
        _cachedWorld = Parent == null ? local : local * Parent.LocalToWorldMatrix;
        _cacheVersion = _version;
    }

    private static Vector3 ToEuler(Quaternion q)
    {
        // Inverse of CreateFromYawPitchRoll (z, then x, then y).
        var sinX = 2f * (q.W * q.X - q.Y * q.Z);
        float x, y, z;
        // Near a pitch of 90 degrees, y and z turn about the same axis and cannot be told apart,
        // so the whole turn goes into y. The limit is reached at about 89.2 degrees; the stored
        // quaternion is not altered.
        if (MathF.Abs(sinX) >= 0.9999f)
        {
            x = MathF.CopySign(MathF.PI / 2, sinX);
            y = 2f * MathF.Atan2(q.Y, q.W);
            z = 0;
        }
        else
        {
            x = MathF.Asin(sinX);
            y = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
            z = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        }
        const float r = 180f / MathF.PI;
        return new Vector3(Wrap(x * r), Wrap(y * r), Wrap(z * r));
    }

    private static float Wrap(float degrees)
    {
        var d = degrees % 360f;
        if (d < 0) d += 360f;
        // Rounding can leave a tiny negative angle, which would read as almost 360: -0.0005
        // becomes 359.9995 and is returned as 0.
        return MathF.Abs(d - 360f) < 1e-3f ? 0 : d;
    }
}
