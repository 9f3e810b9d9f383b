/*
 * Keeps scene objects in a tree and works out world poses from local ones. Only the local
 * position, rotation and scale are stored; world values are computed on every read by walking the
 * parent links, so a moved ancestor shows at once and deep trees cost more per read. World setters
 * convert into the parent's space and go through the local setters, which call OnTransformChanged.
 * A link has two sides, the child's _parent and the parent's _children, and both must change
 * together. SetParent does that along with scene roots, notifications and activation, while the
 * Raw methods only change the fields.
 */
using System.Numerics;

namespace Platform;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, and the place of the object
/// in the tree. Coordinates: +X right, +Y up, +Z forward; rotations are quaternions, angles in degrees.
/// </summary>
public class Transform : Component
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    private readonly List<Transform> _children = new();

    /// <summary>Parent transform; setting it keeps the world position (like SetParent(p, true)).</summary>
    public Transform? parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    public int childCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    internal IReadOnlyList<Transform> Children => _children;

    public Vector3 localPosition { get => _localPosition; set { _localPosition = value; OnTransformChanged(); } }
    /// <summary>
    /// Normalised on each set, so rounding from repeated Rotate calls does not build up and change
    /// the quaternion's length.
    /// </summary>
    public Quaternion localRotation { get => _localRotation; set { _localRotation = Quaternion.Normalize(value); OnTransformChanged(); } }
    public Vector3 localScale { get => _localScale; set { _localScale = value; OnTransformChanged(); } }

    public Vector3 localEulerAngles
    {
        get => MathEx.ToEuler(_localRotation);
        set => localRotation = MathEx.Euler(value);
    }

    /// <summary>Matrix from this object's space to world space (row-vector convention of System.Numerics).</summary>
    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            // With row vectors the leftmost matrix applies first, so the walk goes from this
            // object outwards. A child at x = 1 under a root at x = 10 with scale 2 lands at 1 * 2
            // + 10 = 12.
            var m = LocalMatrix;
            for (var p = _parent; p is not null; p = p._parent) m *= p.LocalMatrix;
            return m;
        }
    }

    /// <summary>
    /// A zero scale on this object or an ancestor makes the matrix impossible to invert; identity
    /// is returned then, so points pass through unchanged.
    /// </summary>
    public Matrix4x4 worldToLocalMatrix => Matrix4x4.Invert(localToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    internal Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);

    public Vector3 position
    {
        get => _parent is null ? _localPosition : Vector3.Transform(_localPosition, _parent.localToWorldMatrix);
        set => localPosition = _parent is null ? value : Vector3.Transform(value, _parent.worldToLocalMatrix);
    }

    public Quaternion rotation
    {
        get
        {
            var q = _localRotation;
            // Quaternion products apply the right factor first, so each parent goes on the left,
            // the reverse of the matrix order above.
            for (var p = _parent; p is not null; p = p._parent) q = p._localRotation * q;
            return q;
        }
        // Takes the parent's turn off: world 50 degrees about Y under a parent at 30 stores 20.
        set => localRotation = _parent is null ? value : Quaternion.Inverse(_parent.rotation) * value;
    }

    public Vector3 eulerAngles
    {
        get => MathEx.ToEuler(rotation);
        set => rotation = MathEx.Euler(value);
    }

    /// <summary>
    /// Multiplies scales axis by axis and ignores rotation, so under a rotated parent with uneven
    /// scale it only approximates the true world scale.
    /// </summary>
    public Vector3 lossyScale
    {
        get
        {
            var s = _localScale;
            for (var p = _parent; p is not null; p = p._parent) s *= p._localScale;
            return s;
        }
    }

    public Vector3 forward { get => Vector3.Transform(Vector3.UnitZ, rotation); set => rotation = MathEx.LookRotation(value, Vector3.UnitY); }
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);
    /// <summary>
    /// Uses rotation alone, so the length is kept; TransformVector also applies scale, and only
    /// TransformPoint adds translation.
    /// </summary>
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, localToWorldMatrix);

    public void SetPositionAndRotation(Vector3 pos, Quaternion rot)
    {
        rotation = rot;
        position = pos;
    }

    public void Translate(Vector3 delta) => position += delta;

    /// <summary>
    /// Multiplying on the right turns the object about its own axes, whereas Translate moves along
    /// the world's.
    /// </summary>
    public void Rotate(Vector3 eulerDegrees) => localRotation = _localRotation * MathEx.Euler(eulerDegrees);

    public void LookAt(Vector3 target) => rotation = MathEx.LookRotation(target - position, Vector3.UnitY);

    /// <summary>
    /// Moves this object under <paramref name="newParent"/> (or to the top of the scene of its old root when
    /// null), as the last child. With <paramref name="worldPositionStays"/> the world pose is kept. Moving
    /// into an inactive (or out of an inactive) parent runs OnDisable (OnEnable) on the subtree.
    /// </summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent) return;
        if (newParent is not null)
        {
            // The walk starts at the new parent itself, so parenting to oneself is refused too. A
            // cycle would make every loop that climbs to the root run forever.
            for (var p = newParent; p is not null; p = p._parent)
                if (p == this) throw new InvalidOperationException($"Cannot parent '{name}' under its own descendant '{newParent.name}'.");
        }
        var go = gameObject;
        var wasActive = go.activeInHierarchy;
        Vector3 wp = default; Quaternion wr = default; Vector3 ws = default;
        // The world pose must be read before the links change, because it is computed through the
        // old parent.
        if (worldPositionStays) { wp = position; wr = rotation; ws = lossyScale; }

        var oldScene = go.scene;
        if (_parent is not null) _parent._children.Remove(this);
        else go.SetRootScene(null);
        _parent = newParent;
        if (newParent is not null) newParent._children.Add(this);
        else go.SetRootScene(oldScene);

        if (worldPositionStays)
        {
            var ps = newParent?.lossyScale ?? Vector3.One;
            // Divides out the new parent's scale: world scale 6 under a parent at 2 stores 3. The
            // field is written directly, and the rotation and position setters below raise the
            // change notification.
            _localScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
            rotation = wr;
            position = wp;
        }
        GameHost.Current.MarkStructureChanged();
        OnParentChanged();
        var nowActive = go.activeInHierarchy;
        // Activation runs last, so the callbacks it triggers find the links and pose already
        // final. Nothing runs when the effective state is the same under both parents.
        if (wasActive != nowActive)
        {
            if (nowActive) Lifecycle.Activate(go);
            else Lifecycle.Deactivate(go);
        }
    }

    /// <summary>
    /// A parent flattened to zero on an axis cannot be divided out; the world value is stored as it
    /// is, which avoids infinity or NaN.
    /// </summary>
    private static float Div(float a, float b) => b == 0 ? a : a / b;

    public int GetSiblingIndex()
    {
        if (_parent is not null) return _parent._children.IndexOf(this);
        return gameObject.scene.RootIndexOf(gameObject);
    }

    public void SetSiblingIndex(int index)
    {
        if (_parent is null) { gameObject.scene.SetRootIndex(gameObject, index); GameHost.Current.MarkStructureChanged(); return; }
        var list = _parent._children;
        list.Remove(this);
        // The count is taken after the removal, so index means the final place. Among 4 siblings
        // the upper limit is 3, which appends; int.MaxValue from SetAsLastSibling ends there as
        // well.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        GameHost.Current.MarkStructureChanged();
        _parent.OnChildrenReordered();
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Finds a descendant by a relative path of names joined by '/', active or not.</summary>
    public Transform? Find(string path)
    {
        // Walked segment by segment over the path itself: clips look their targets up every frame.
        var t = this;
        var rest = path.AsSpan();
        while (rest.Length > 0)
        {
            var slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            rest = slash < 0 ? default : rest[(slash + 1)..];
            // Empty segments are skipped, so "/A//B/" finds the same as "A/B", and an empty path
            // returns this transform.
            if (part.Length == 0) continue;
            Transform? next = null;
            // The first child with exactly this name wins and there is no backtracking: if two
            // children are called A and only the second holds B, "A/B" gives null.
            foreach (var c in t._children)
                if (part.SequenceEqual(c.name)) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>
    /// Counts the transform itself as its own child, so the result is true when other is this one.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t._parent)
            if (t == other) return true;
        return false;
    }

    /// <summary>This transform and its descendants in tree order; inactive subtrees skipped unless asked.</summary>
    public IEnumerable<Transform> EnumerateTree(bool includeInactive = true)
    {
        // The start is checked against its ancestors with activeInHierarchy; below it activeSelf
        // is enough, since a child is reached only through parents that passed.
        if (!includeInactive && !gameObject.activeInHierarchy) yield break;
        var stack = new Stack<Transform>();
        stack.Push(this);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            yield return t;
            // Pushed in reverse so that the first child is popped first. Children are read after
            // the yield, so changes the caller makes to them while handling t are seen.
            for (var i = t._children.Count - 1; i >= 0; i--)
            {
                var c = t._children[i];
                if (c.IsDestroyed) continue;
                if (!includeInactive && !c.gameObject.activeSelf) continue;
                stack.Push(c);
            }
        }
    }

    internal void RemoveChildRaw(Transform child) => _children.Remove(child);

    /// <summary>
    /// The child must already be detached, as its old parent's list is not touched here.
    /// </summary>
    internal void AddChildRaw(Transform child)
    {
        child._parent = this;
        _children.Add(child);
    }

    internal void DetachFromParentRaw()
    {
        _parent?._children.Remove(this);
        _parent = null;
    }

    /// <summary>
    /// Skips both normalising and OnTransformChanged, so the caller supplies a unit quaternion and
    /// handles any notification.
    /// </summary>
    internal void SetLocalRaw(Vector3 p, Quaternion r, Vector3 s)
    {
        _localPosition = p;
        _localRotation = r;
        _localScale = s;
    }

    internal virtual void MoveStateTo(Transform target)
    {
        target._localPosition = _localPosition;
        target._localRotation = _localRotation;
        target._localScale = _localScale;
        target._parent = _parent;
        if (_parent is not null)
        {
            var i = _parent._children.IndexOf(this);
            // The target takes over this transform's slot, which keeps the sibling order; the
            // children then move across in their own order.
            _parent._children[i] = target;
        }
        foreach (var c in _children) { c._parent = target; target._children.Add(c); }
        _children.Clear();
    }

    /// <summary>Called after any local pose change; rect transforms and caches listen here.</summary>
    protected virtual void OnTransformChanged() { }

    /// <summary>Called after the parent changed.</summary>
    protected virtual void OnParentChanged() { }

    /// <summary>Called after the child order changed.</summary>
    protected virtual void OnChildrenReordered() { }
}
