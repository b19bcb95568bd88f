/*
 * Links nodes into a tree, derives world poses and liveness from it, and holds the components
 * attached to each node. World poses are not stored: the getters climb the parent links and
 * combine local values on each read, and the setters convert back into the parent's space.
 * Liveness and listener counts are stored, so changes to the tree must push them:
 * RefreshActivation goes down, CountPoseListeners goes up. Pose setters end in OnPoseChanged,
 * which walks down to the listeners.
 */
using System.Numerics;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Scenes;

namespace Mudlark.Engine.Runtime;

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
    /// <summary>Pose listeners on this node and below it: a pose change walks only the subtrees that have one.</summary>
    private int _poseListeners;
    private Action? _poseChanged;

    public string Name;
    public string Tag = "";

    /// <summary>Creates a node at the root of the engine's active scene.</summary>
    public Node(string name = "Node") : this(name, GameEngine.Current.Scenes.SceneForNewNodes) { }

    /// <summary>
    /// With a null scene the node joins no root list and stays not live, because RefreshActivation
    /// requires a scene.
    /// </summary>
    internal Node(string name, Scene? scene)
    {
        this.Name = name;
        Scene = scene;
        scene?.AddRoot(this);
        RefreshActivation();
    }

    /// <summary>Creates a node as a child of parent (in the parent's scene or template).</summary>
    public Node(string name, Node parent)
    {
        this.Name = name;
        Scene = parent.Scene;
        Template = parent.Template;
        // The parent link must be set before RefreshActivation, which reads the parent's IsLive.
        _parent = parent;
        parent._children.Add(this);
        RefreshActivation();
    }

    public Scene? Scene { get; private set; }
    public Template? Template { get; internal set; }
    public bool IsDestroyed { get; private set; }
    internal bool DestroyQueued { get; set; }
    public bool IsKeptAcrossLoads { get; internal set; }

    public int Layer
    {
        get => _layer;
        set => _layer = value is >= 0 and <= 31 ? value : throw new ArgumentOutOfRangeException(nameof(value), "layer must be 0..31");
    }

    public Node? Parent => _parent;
    public IReadOnlyList<Node> Children => _children;
    public int ChildCount => _children.Count;
    public Node GetChild(int index) => _children[index];
    public IReadOnlyList<Component> Components => _components;

    public Node Root
    {
        get
        {
            var n = this;
            while (n._parent != null) n = n._parent;
            return n;
        }
    }

    // ---- activation ----

    public bool IsActivated => _activeSelf;

    /// <summary>Active and all ancestors active; never true inside a template.</summary>
    public bool IsLive { get; private set; }

    /// <summary>
    /// Changes only this node's own switch. Descendants keep theirs, so a child that was switched
    /// off stays off when its parent comes back on.
    /// </summary>
    public void SetActivation(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        RefreshActivation();
    }

    /// <summary>
    /// Recomputes IsLive from this node's switch, its scene and its parent's IsLive, then passes
    /// the change down. An unchanged result ends the walk, since the descendants' answers depend on
    /// it. Example: switching on a parent makes a child with its own switch on live, while a child
    /// switched off stops the walk there.
    /// </summary>
    internal void RefreshActivation()
    {
        bool now = _activeSelf && Template == null && Scene != null && !IsDestroyed && (_parent == null || _parent.IsLive);
        if (Scene != null && !Scene.IsActivated) now = false;
        if (now == IsLive)
        {
            return;
        }
        // Stored before the loops below, because each child reads its parent's IsLive.
        IsLive = now;
        if (!now) GameEngine.CurrentOrNull?.Routines.StopAllOwnedBy(this);
        // By index: an enabled moment may add a component it needs (a canvas its rectangle).
        for (int i = 0; i < _components.Count; i++) _components[i].RefreshScheduling();
        for (int i = 0; i < _children.Count; i++) _children[i].RefreshActivation();
    }

    // ---- hierarchy ----

    public void SetParent(Node? newParent, bool keepWorldPose = true)
    {
        if (newParent == _parent) return;
        // Climbs from the new parent to its root. Meeting this node on the way, or at the start,
        // would close a loop and make the upward walks endless.
        for (var p = newParent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException("A node cannot become its own descendant.");
        // Read before relinking, since these getters go through the current parent.
        var pos = Position;
        var rot = Rotation;
        var scale = WorldScale;
        if (_parent != null)
        {
            _parent._children.Remove(this);
            // The old ancestors lose the whole subtree's listener count and the new ones gain it:
            // moving a subtree with 3 listeners takes 3 from each old ancestor and adds 3 to each
            // new one.
            _parent.CountPoseListeners(-_poseListeners);
        }
        else Scene?.RemoveRoot(this);
        _parent = newParent;
        if (newParent != null)
        {
            newParent._children.Add(this);
            newParent.CountPoseListeners(_poseListeners);
            // Comes after the removal from the old scene's roots above, which needs the old Scene
            // value.
            if (newParent.Scene != Scene) MoveToScene(newParent.Scene);
        }
        else Scene?.AddRoot(this);
        // The setters turn the saved world values into local ones under the new parent. Scale is
        // divided per axis: world scale 4 under a parent scaled 2 becomes local scale 2. Without
        // this step the local values stay and the world pose follows the new parent.
        if (keepWorldPose)
        {
            Rotation = rot;
            Position = pos;
            var ps = newParent?.WorldScale ?? Vector3.One;
            _localScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        }
        RefreshActivation();
    }

    /// <summary>
    /// A parent axis scaled to zero has no inverse, so the world value is kept instead of dividing
    /// into infinity or NaN.
    /// </summary>
    private static float Div(float a, float b) => b == 0 ? a : a / b;

    /// <summary>
    /// Rewrites only the scene reference through the subtree. Root lists and activation are left to
    /// the caller.
    /// </summary>
    internal void MoveToScene(Scene? scene)
    {
        Scene = scene;
        foreach (var c in _children) c.MoveToScene(scene);
    }

    /// <summary>Finds a descendant by a '/'-separated path of child names.</summary>
    public Node? Find(string path)
    {
        var n = this;
        foreach (var part in path.Split('/'))
        {
            Node? next = null;
            foreach (var c in n._children)
                if (c.Name == part) { next = c; break; }
            // The first child with a matching name is final, with no backtracking: if two children
            // are called "Arm" and only the second has a "Hand", "Arm/Hand" gives null.
            if (next == null) return null;
            n = next;
        }
        return n;
    }

    /// <summary>Depth-first search of the descendants for a name.</summary>
    public Node? FindDeep(string childName)
    {
        // A child's whole subtree is searched before its next sibling, so a deep match under the
        // first child wins over a direct second child. This node's own name is not tested.
        foreach (var c in _children)
        {
            if (c.Name == childName) return c;
            var d = c.FindDeep(childName);
            if (d != null) return d;
        }
        return null;
    }

    public bool HasTag(string t) => Tag == t;

    /// <summary>
    /// Starts at this node, so a node counts as a child of itself.
    /// </summary>
    public bool IsChildOf(Node other)
    {
        for (var n = this; n != null; n = n._parent)
            if (n == other) return true;
        return false;
    }

    // ---- pose ----

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; OnPoseChanged(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        // Normalized on write, so rounding errors from repeated multiplication do not build up
        // into a quaternion that distorts what it rotates.
        set { _localRotation = Quaternion.Normalize(value); OnPoseChanged(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; OnPoseChanged(); }
    }

    public Vector3 LocalEulerDegrees
    {
        get => MathExtF.ToEuler(_localRotation);
        set => LocalRotation = MathExtF.FromEuler(value);
    }

    public Vector3 EulerDegrees
    {
        get => MathExtF.ToEuler(Rotation);
        set => Rotation = MathExtF.FromEuler(value);
    }

    /// <summary>
    /// The parent's matrix applies its scale, rotation and translation. Example: under an unrotated
    /// root parent at (10,0,0) with scale 2, local (1,0,0) reads as world (12,0,0), and writing
    /// (12,0,0) stores (1,0,0) again.
    /// </summary>
    public Vector3 Position
    {
        get => _parent == null ? _localPosition : Vector3.Transform(_localPosition, _parent.WorldMatrix);
        set
        {
            _localPosition = _parent == null ? value : Vector3.Transform(value, _parent.InverseWorldMatrix);
            OnPoseChanged();
        }
    }

    /// <summary>
    /// In a quaternion product the right factor acts first: the local rotation, then the parent's.
    /// The setter multiplies by the parent's inverse on the left to undo that.
    /// </summary>
    public Quaternion Rotation
    {
        get => _parent == null ? _localRotation : Quaternion.Normalize(_parent.Rotation * _localRotation);
        set
        {
            _localRotation = _parent == null ? Quaternion.Normalize(value) : Quaternion.Normalize(Quaternion.Inverse(_parent.Rotation) * value);
            OnPoseChanged();
        }
    }

    /// <summary>
    /// A plain product per axis up the tree that ignores rotation, so under rotated, unevenly
    /// scaled parents it only approximates the scale in WorldMatrix.
    /// </summary>
    public Vector3 WorldScale => _parent == null ? _localScale : _parent.WorldScale * _localScale;

    /// <summary>
    /// With row vectors the left factor acts first: scale, rotate, then move. Another order would
    /// scale or rotate the translation too.
    /// </summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);

    /// <summary>Row-vector matrix: world = local * WorldMatrix.</summary>
    public Matrix4x4 WorldMatrix => _parent == null ? LocalMatrix : LocalMatrix * _parent.WorldMatrix;

    /// <summary>
    /// A matrix that cannot be inverted, as with a zero scale on an axis, gives identity, so
    /// PointToLocal then returns its input unchanged.
    /// </summary>
    public Matrix4x4 InverseWorldMatrix => Matrix4x4.Invert(WorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    /// <summary>
    /// Forward is the +Z axis. Setting it replaces the whole rotation, using world Y as the up
    /// hint.
    /// </summary>
    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = MathExtF.LookAlong(value, Vector3.UnitY);
    }

    /// <summary>Both at once: the subtree hears of one change, not two (physics writes every body's pose each step).</summary>
    public void SetPose(Vector3 pos, Quaternion rot)
    {
        // Repeats the conversions of the Position and Rotation setters on the fields themselves,
        // so a change to those belongs here too.
        if (_parent == null)
        {
            _localRotation = Quaternion.Normalize(rot);
            _localPosition = pos;
        }
        else
        {
            _localRotation = Quaternion.Normalize(Quaternion.Inverse(_parent.Rotation) * rot);
            _localPosition = Vector3.Transform(pos, _parent.InverseWorldMatrix);
        }
        OnPoseChanged();
    }

    public Vector3 PointToWorld(Vector3 p) => Vector3.Transform(p, WorldMatrix);
    public Vector3 PointToLocal(Vector3 p) => Vector3.Transform(p, InverseWorldMatrix);
    /// <summary>
    /// Directions are only rotated, so they keep their length; points also take scale and
    /// translation.
    /// </summary>
    public Vector3 DirectionToWorld(Vector3 d) => Vector3.Transform(d, Rotation);
    public Vector3 DirectionToLocal(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(Rotation));

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 worldUp)
    {
        var dir = worldTarget - Position;
        // A target within about 1e-6 units gives no usable direction, so the current rotation
        // stays.
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = MathExtF.LookAlong(dir, worldUp);
    }

    public void LookAt(Node target) => LookAt(target.Position, Vector3.UnitY);

    public void Rotate(Vector3 eulerDegrees, CoordinateSpace relativeTo = CoordinateSpace.Local)
    {
        var q = MathExtF.FromEuler(eulerDegrees);
        // Multiplying on the right turns about the node's own axes; on the left, as in the other
        // branch, about the world's axes.
        if (relativeTo == CoordinateSpace.Local) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    public void Rotate(Vector3 axis, float degrees, CoordinateSpace relativeTo = CoordinateSpace.Local)
    {
        var q = MathExtF.AxisRotation(degrees, axis);
        if (relativeTo == CoordinateSpace.Local) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    /// <summary>
    /// A local delta is rotated but not scaled, so one unit stays one world unit even on a scaled
    /// node.
    /// </summary>
    public void Translate(Vector3 delta, CoordinateSpace relativeTo = CoordinateSpace.Local) =>
        Position += relativeTo == CoordinateSpace.Local ? DirectionToWorld(delta) : delta;

    /// <summary>Raised when this node's pose is written, or an ancestor's (physics bodies and colliders listen to it).</summary>
    internal event Action? PoseChanged
    {
        add
        {
            if (value == null) return;
            _poseChanged += value;
            CountPoseListeners(1);
        }
        remove
        {
            var before = _poseChanged;
            _poseChanged -= value;
            // Removing a handler that was not subscribed returns the same delegate, and the count
            // must then stay as it was.
            if (!ReferenceEquals(before, _poseChanged)) CountPoseListeners(-1);
        }
    }

    /// <summary>
    /// Keeps the invariant that a node's count equals its own subscriptions plus its children's
    /// counts. One listener two levels down therefore adds 1 to itself, its parent and its
    /// grandparent.
    /// </summary>
    private void CountPoseListeners(int change)
    {
        if (change == 0) return;
        for (var n = this; n != null; n = n._parent) n._poseListeners += change;
    }

    /// <summary>
    /// A node's own handlers run before its descendants', so they see the new pose first.
    /// </summary>
    private void OnPoseChanged()
    {
        // A body's meshes, bones and effects have nothing to hear: only subtrees with a listener are walked.
        if (_poseListeners == 0) return;
        _poseChanged?.Invoke();
        for (int i = 0; i < _children.Count; i++) _children[i].OnPoseChanged();
    }

    // ---- components ----

    public T Add<T>() where T : Component, new() => (T)Add(new T());

    internal Component Add(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Node '{Name}' is destroyed.");
        // Attached and listed before Created is called, so the component already has its node and
        // Get can find it by then. In a template Created is skipped and the component stays
        // dormant.
        c.Attach(this);
        _components.Add(c);
        if (Template == null) GameEngine.Current.Lifecycle.Created(c);
        return c;
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    /// <summary>
    /// Returns the first match in the order of adding. T may be an interface, and destroyed
    /// components still in the list are passed over.
    /// </summary>
    public T? Get<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGet<T>(out T component) where T : class
    {
        component = Get<T>()!;
        return component != null;
    }

    /// <summary>
    /// Appends to the list without clearing it, which lets FindAllInSubtree gather a whole tree in
    /// one list.
    /// </summary>
    public void GetAll<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    /// <summary>The node first, then descendants depth-first.</summary>
    public T? FindInSubtree<T>(bool includeInactive = false) where T : class
    {
        // Nothing in a template is live, so there the search goes on and relies on each child's
        // own switch.
        if (!includeInactive && !IsLive && Template == null) return null;
        var own = Get<T>();
        if (own != null) return own;
        foreach (var child in _children)
        {
            if (!includeInactive && !child._activeSelf) continue;
            var found = child.FindInSubtree<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> FindAllInSubtree<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        FindAllInSubtree(list, includeInactive);
        return list;
    }

    public void FindAllInSubtree<T>(List<T> results, bool includeInactive = false) where T : class
    {
        // A node switched off hides its whole branch, itself included. Only switches from the
        // starting node down are read.
        if (!includeInactive && !_activeSelf) return;
        GetAll(results);
        foreach (var child in _children) child.FindAllInSubtree(results, includeInactive);
    }

    /// <summary>
    /// The search begins with this node's own components, then climbs.
    /// </summary>
    public T? FindInAncestors<T>() where T : class
    {
        for (var n = this; n != null; n = n._parent)
        {
            var c = n.Get<T>();
            if (c != null) return c;
        }
        return null;
    }

    // ---- destruction ----

    /// <summary>Destroys the node at the end of the current frame.</summary>
    public static void Destroy(Node node) => GameEngine.Current.Lifecycle.QueueDestroy(node);

    /// <summary>Destroys the node and its subtree now.</summary>
    public static void DestroyAtOnce(Node node) => node.DestroyNow();

    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        // Deactivate first so components see their disabled moment before they are destroyed.
        bool wasActive = IsLive;
        // Set before the refresh, which then computes "not live" and passes that to the components
        // and children while they are still attached.
        IsDestroyed = true;
        if (wasActive) RefreshActivation();
        // Each child removes itself from this list as it is destroyed, so the loop needs a copy.
        foreach (var child in _children.ToArray()) child.DestroyNow();
        foreach (var c in _components.ToArray()) c.DestroyNow();
        if (_parent != null)
        {
            _parent._children.Remove(this);
            _parent.CountPoseListeners(-_poseListeners);
        }
        else Scene?.RemoveRoot(this);
        // Also covers a node that was not live, for which the refresh above was not run.
        GameEngine.CurrentOrNull?.Routines.StopAllOwnedBy(this);
    }

    public override string ToString() => Name;
}
