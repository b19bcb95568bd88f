/*
 * Keeps the scene tree: parent and child links, local poses, cached activation and the components
 * on each node. Only the local pose is stored; world values are computed up the parent chain on
 * each read, while pose writes raise PoseChanged down the subtree. activeInHierarchy is cached
 * instead, so changes to what it depends on must be followed by RefreshActivation, which works
 * from parent to children. Destruction deactivates first, then takes down children, then
 * components, and unlinks the node last.
 */
using System.Numerics;

namespace Mudlark.Engine;

public enum Space { Self, World }

/// <summary>
/// A scene object: name, tag, layer, activation, a local pose under its parent and the components on it.
/// A node belongs to one scene, or to a template when it is dormant.
/// </summary>
public sealed class Node
{
    private readonly List<Node> _children = new();
    private readonly List<Component> _components = new();
    private Node? _parent;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private bool _activeSelf = true;
    private int _layer;

    public string name;
    public string tag = "Untagged";

    /// <summary>Creates a node at the root of the engine's active scene.</summary>
    public Node(string name = "Node") : this(name, Engine.Current.Scenes.SceneForNewNodes) { }

    /// <summary>
    /// With a null scene the node is in no root list and stays inactive, since RefreshActivation
    /// requires a scene.
    /// </summary>
    internal Node(string name, Scene? scene)
    {
        this.name = name;
        Scene = scene;
        scene?.AddRoot(this);
        RefreshActivation();
    }

    /// <summary>Creates a node as a child of parent (in the parent's scene or template).</summary>
    public Node(string name, Node parent)
    {
        this.name = name;
        Scene = parent.Scene;
        Template = parent.Template;
        _parent = parent;
        parent._children.Add(this);
        // Comes last because it reads Scene, Template and the parent's cached activation.
        RefreshActivation();
    }

    public Scene? Scene { get; private set; }
    public Template? Template { get; internal set; }
    public bool IsDestroyed { get; private set; }
    internal bool DestroyQueued { get; set; }
    public bool DontDestroyOnLoad { get; internal set; }

    public int layer
    {
        get => _layer;
        set => _layer = value is >= 0 and <= 31 ? value : throw new ArgumentOutOfRangeException(nameof(value), "layer must be 0..31");
    }

    public Node? parent => _parent;
    public IReadOnlyList<Node> children => _children;
    public int childCount => _children.Count;
    public Node GetChild(int index) => _children[index];
    public IReadOnlyList<Component> components => _components;

    public Node root
    {
        get
        {
            var n = this;
            while (n._parent != null) n = n._parent;
            return n;
        }
    }

    // ---- activation ----

    public bool activeSelf => _activeSelf;

    /// <summary>Active and all ancestors active; never true inside a template.</summary>
    public bool activeInHierarchy { get; private set; }

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        RefreshActivation();
    }

    /// <summary>
    /// Recomputes the cached activation from the node's own flag and its parent's cached value, so
    /// the parent must be up to date first. With an inactive parent, SetActive(true) changes
    /// activeSelf but leaves activeInHierarchy false.
    /// </summary>
    internal void RefreshActivation()
    {
        bool now = _activeSelf && Template == null && Scene != null && !IsDestroyed && (_parent == null || _parent.activeInHierarchy);
        // Nodes of a scene that is not yet activated are held inactive whatever their own flags
        // say.
        if (Scene != null && !Scene.IsActivated) now = false;
        // An unchanged result ends the walk: descendants depend on this node only through this
        // value.
        if (now == activeInHierarchy)
        {
            return;
        }
        activeInHierarchy = now;
        // Routines owned by the node end when it goes inactive; activating it again does not
        // restart them here.
        if (!now) Engine.CurrentOrNull?.Routines.StopAllOwnedBy(this);
        // By index: an enabled moment may add a component it needs (a canvas its rectangle).
        for (int i = 0; i < _components.Count; i++) _components[i].RefreshScheduling();
        for (int i = 0; i < _children.Count; i++) _children[i].RefreshActivation();
    }

    // ---- hierarchy ----

    public void SetParent(Node? newParent, bool worldPositionStays = true)
    {
        // Moves the node between child lists or its scene's root list. A null parent makes it a
        // root of the scene it is already in.
        if (newParent == _parent) return;
        for (var p = newParent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException("A node cannot become its own descendant.");
        // World values are computed through the current parent, so they must be read before the
        // links change.
        var pos = position;
        var rot = rotation;
        var scale = lossyScale;
        // The old link is removed while Scene still names the old scene, whose root list may hold
        // this node.
        if (_parent != null) _parent._children.Remove(this);
        else Scene?.RemoveRoot(this);
        _parent = newParent;
        if (newParent != null)
        {
            newParent._children.Add(this);
            if (newParent.Scene != Scene) MoveToScene(newParent.Scene);
        }
        else Scene?.AddRoot(this);
        if (worldPositionStays)
        {
            rotation = rot;
            position = pos;
            // Undoes the new parent's scale per axis: a world scale of 6 under a parent scaled 2
            // gives a local scale of 3.
            var ps = newParent?.lossyScale ?? Vector3.One;
            _localScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        }
        RefreshActivation();
    }

    /// <summary>
    /// A parent axis scaled to zero cannot be divided out, so the world scale is kept as the local
    /// one instead of becoming infinite or NaN.
    /// </summary>
    private static float Div(float a, float b) => b == 0 ? a : a / b;

    internal void MoveToScene(Scene? scene)
    {
        Scene = scene;
        foreach (var c in _children) c.MoveToScene(scene);
    }

    /// <summary>
    /// Index among the parent's children, or among the scene's roots for a node without a parent; 0
    /// when it has neither.
    /// </summary>
    public int GetSiblingIndex() => _parent?._children.IndexOf(this) ?? Scene?.Roots.IndexOf(this) ?? 0;

    /// <summary>Finds a descendant by a '/'-separated path of child names.</summary>
    public Node? Find(string path)
    {
        var n = this;
        foreach (var part in path.Split('/'))
        {
            Node? next = null;
            foreach (var c in n._children)
                if (c.name == part) { next = c; break; }
            if (next == null) return null;
            n = next;
        }
        return n;
    }

    /// <summary>Depth-first search of the descendants for a name.</summary>
    public Node? FindDeep(string childName)
    {
        // A child's whole subtree is searched before its next sibling, so a deep match under the
        // first child wins over a second child of that name.
        foreach (var c in _children)
        {
            if (c.name == childName) return c;
            var d = c.FindDeep(childName);
            if (d != null) return d;
        }
        return null;
    }

    public bool CompareTag(string t) => tag == t;

    /// <summary>
    /// A node counts as a child of itself, because the walk starts here and not at the parent.
    /// </summary>
    public bool IsChildOf(Node other)
    {
        for (var n = this; n != null; n = n._parent)
            if (n == other) return true;
        return false;
    }

    // ---- pose ----

    public Vector3 localPosition
    {
        get => _localPosition;
        set { _localPosition = value; OnPoseChanged(); }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        // Normalized so that rounding errors from repeated multiplication do not build up into a
        // non-unit rotation.
        set { _localRotation = Quaternion.Normalize(value); OnPoseChanged(); }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set { _localScale = value; OnPoseChanged(); }
    }

    public Vector3 localEulerAngles
    {
        get => MathExtF.ToEuler(_localRotation);
        set => localRotation = MathExtF.FromEuler(value);
    }

    public Vector3 eulerAngles
    {
        get => MathExtF.ToEuler(rotation);
        set => rotation = MathExtF.FromEuler(value);
    }

    public Vector3 position
    {
        get => _parent == null ? _localPosition : Vector3.Transform(_localPosition, _parent.localToWorldMatrix);
        set
        {
            // The world position is taken back into the parent's space, so the parent's scale and
            // rotation are undone along with its position.
            _localPosition = _parent == null ? value : Vector3.Transform(value, _parent.worldToLocalMatrix);
            OnPoseChanged();
        }
    }

    public Quaternion rotation
    {
        get => _parent == null ? _localRotation : Quaternion.Normalize(_parent.rotation * _localRotation);
        set
        {
            // World rotation is parent * local, so the local one is inverse(parent) * world; the
            // order of the factors matters.
            _localRotation = _parent == null ? Quaternion.Normalize(value) : Quaternion.Normalize(Quaternion.Inverse(_parent.rotation) * value);
            OnPoseChanged();
        }
    }

    /// <summary>
    /// Scales are multiplied per axis without regard to rotation, so the result is only approximate
    /// when a rotated node sits under an unevenly scaled parent.
    /// </summary>
    public Vector3 lossyScale => _parent == null ? _localScale : _parent.lossyScale * _localScale;

    /// <summary>
    /// Row vectors apply the leftmost matrix first: scale, then rotation, then translation. Another
    /// order would scale or rotate the offset too.
    /// </summary>
    public Matrix4x4 localMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);

    /// <summary>Row-vector matrix: world = local * localToWorldMatrix.</summary>
    public Matrix4x4 localToWorldMatrix => _parent == null ? localMatrix : localMatrix * _parent.localToWorldMatrix;

    /// <summary>
    /// A zero scale on an axis makes the matrix impossible to invert; identity is returned then, so
    /// points pass through unchanged.
    /// </summary>
    public Matrix4x4 worldToLocalMatrix => Matrix4x4.Invert(localToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);
    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = MathExtF.LookRotation(value, Vector3.UnitY);
    }

    public void SetPositionAndRotation(Vector3 pos, Quaternion rot)
    {
        rotation = rot;
        position = pos;
    }

    /// <summary>
    /// Points take scale, rotation and translation, directions rotation only, vectors scale and
    /// rotation. For an unrotated node at (10,0,0) with scale 2, (1,0,0) becomes (12,0,0), (1,0,0)
    /// and (2,0,0) respectively.
    /// </summary>
    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, localToWorldMatrix);

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 worldUp)
    {
        var dir = worldTarget - position;
        // A target closer than about 1e-6 units gives no usable direction, so the present rotation
        // is kept.
        if (dir.LengthSquared() < 1e-12f) return;
        rotation = MathExtF.LookRotation(dir, worldUp);
    }

    public void LookAt(Node target) => LookAt(target.position, Vector3.UnitY);

    public void Rotate(Vector3 eulerDegrees, Space relativeTo = Space.Self)
    {
        var q = MathExtF.FromEuler(eulerDegrees);
        // In a quaternion product the right factor acts first: q on the right turns about the
        // node's own axes, q on the left about the world's.
        if (relativeTo == Space.Self) localRotation = _localRotation * q;
        else rotation = q * rotation;
    }

    public void Rotate(Vector3 axis, float degrees, Space relativeTo = Space.Self)
    {
        var q = MathExtF.AngleAxis(degrees, axis);
        if (relativeTo == Space.Self) localRotation = _localRotation * q;
        else rotation = q * rotation;
    }

    /// <summary>
    /// In Self space the delta is rotated but not scaled, so its length stays in world units.
    /// </summary>
    public void Translate(Vector3 delta, Space relativeTo = Space.Self) =>
        position += relativeTo == Space.Self ? TransformDirection(delta) : delta;

    /// <summary>Raised when this node's local pose is written (physics bodies listen to it).</summary>
    internal event Action? PoseChanged;

    /// <summary>
    /// Also raised on all descendants, whose world pose moves although their local pose is
    /// unchanged.
    /// </summary>
    private void OnPoseChanged()
    {
        PoseChanged?.Invoke();
        if (_children.Count == 0) return;
        for (int i = 0; i < _children.Count; i++) _children[i].OnPoseChanged();
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type) => AddComponent((Component)Activator.CreateInstance(type)!);

    internal Component AddComponent(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Node '{name}' is destroyed.");
        // Attached before it is listed and announced, so the lifecycle receives a component that
        // already has its node. Components in a template are not announced, which keeps them
        // dormant.
        c.Attach(this);
        _components.Add(c);
        if (Template == null) Engine.Current.Lifecycle.Created(c);
        return c;
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    /// <summary>
    /// On false, component is null despite its non-nullable type.
    /// </summary>
    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>
    /// Appends to results without clearing it, which lets GetComponentsInChildren gather a whole
    /// subtree in one list.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    /// <summary>The node first, then descendants depth-first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Template nodes are never active in the hierarchy, so they are exempt here; otherwise a
        // search inside a template would find nothing by default.
        if (!includeInactive && !activeInHierarchy && Template == null) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in _children)
        {
            if (!includeInactive && !child._activeSelf) continue;
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        // Tests only the node's own flag. Under an inactive parent, a node that is itself active
        // still yields its components, unlike in GetComponentInChildren.
        if (!includeInactive && !_activeSelf) return;
        GetComponents(results);
        foreach (var child in _children) child.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>
    /// Starts at the node itself and ignores activation.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var n = this; n != null; n = n._parent)
        {
            var c = n.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    // ---- destruction ----

    /// <summary>Destroys the node at the end of the current frame.</summary>
    public static void Destroy(Node node) => Engine.Current.Lifecycle.QueueDestroy(node);

    /// <summary>Destroys the node and its subtree now.</summary>
    public static void DestroyImmediate(Node node) => node.DestroyNow();

    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        // Deactivate first so components see their disabled moment before they are destroyed.
        bool wasActive = activeInHierarchy;
        // Set before the refresh because this flag is what makes RefreshActivation come out false
        // for the node and its subtree.
        IsDestroyed = true;
        if (wasActive) RefreshActivation();
        // Copies are walked because each destroyed child removes itself from the list.
        foreach (var child in _children.ToArray()) child.DestroyNow();
        foreach (var c in _components.ToArray()) c.DestroyNow();
        if (_parent != null) _parent._children.Remove(this);
        else Scene?.RemoveRoot(this);
        // Covers a node that was already inactive, for which the refresh above did not run.
        Engine.CurrentOrNull?.Routines.StopAllOwnedBy(this);
    }

    public override string ToString() => name;
}
