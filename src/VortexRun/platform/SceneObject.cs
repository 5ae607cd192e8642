/*
 * Holds one node of a tree: a local transform, a parent link, child nodes and components. Only
 * local values are stored; world matrices, positions and rotations are worked out on each read by
 * walking up the parents, so moving a parent moves its whole subtree with nothing to refresh.
 * SetParent keeps the parent link and the child lists in step, and hands an object without a scene
 * to the scene of its new parent. Find and the component lookups work downwards instead.
 */
using System.Numerics;

namespace VortexRun.Platform;

/// <summary>
/// A named node of the scene tree with a local transform and attached components.
/// Objects not attached under a <see cref="Scene"/> root are templates: their components never run.
/// </summary>
public sealed class SceneObject
{
    public string Name;
    private SceneObject? _parent;
    private readonly List<SceneObject> _children = new();
    internal readonly List<Component> components = new();
    internal Scene? scene;
    internal bool markedForDestroy;

    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private bool _active = true;

    public SceneObject(string name) { Name = name; }

    public SceneObject? Parent => _parent;
    public IReadOnlyList<SceneObject> Children => _children;
    public int ChildCount => _children.Count;
    public SceneObject GetChild(int i) => _children[i];
    public IReadOnlyList<Component> Components => components;
    public Scene? Scene => scene;
    public bool IsDestroyed => markedForDestroy;

    public bool ActiveSelf { get => _active; set => _active = value; }
    /// <summary>
    /// Walks up to the root, so one inactive ancestor makes it false while ActiveSelf stays as set.
    /// </summary>
    public bool ActiveInHierarchy => _active && (_parent == null || _parent.ActiveInHierarchy);

    public Vector3 LocalPosition { get => _localPosition; set => _localPosition = value; }
    public Quaternion LocalRotation { get => _localRotation; set => _localRotation = value; }
    public Vector3 LocalScale { get => _localScale; set => _localScale = value; }

    /// <summary>Local Euler angles in degrees (each 0..360), applied z, x, y.</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(_localRotation);
        set => _localRotation = MathUtil.Euler(value);
    }

    /// <summary>Rotates about the object's own axes by Euler angles in degrees.</summary>
    public void RotateLocal(float x, float y, float z) => _localRotation = Quaternion.Normalize(_localRotation * MathUtil.Euler(x, y, z));

    /// <summary>Rotates about the object's own z axis (its roll) by degrees.</summary>
    public void RotateRoll(float degrees) =>
        _localRotation = Quaternion.Normalize(_localRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathUtil.Deg2Rad));

    /// <summary>
    /// Row vectors meet the left factor first: scale, rotation, then translation. With scale 2 and
    /// position (5, 0, 0), the unrotated point (1, 0, 0) becomes (7, 0, 0).
    /// </summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);

    /// <summary>Local-to-world matrix (row-vector convention: v × M).</summary>
    public Matrix4x4 LocalToWorld => _parent == null ? LocalMatrix : LocalMatrix * _parent.LocalToWorld;

    /// <summary>
    /// Stored relative to the parent, so the setter brings the world point back through the inverse
    /// of the parent's matrix. Under an unrotated parent at (10, 0, 0) with scale 2, setting (14,
    /// 0, 0) stores (2, 0, 0).
    /// </summary>
    public Vector3 Position
    {
        get => _parent == null ? _localPosition : Vector3.Transform(_localPosition, _parent.LocalToWorld);
        set
        {
            if (_parent == null) { _localPosition = value; return; }
            Matrix4x4.Invert(_parent.LocalToWorld, out var inv);
            _localPosition = Vector3.Transform(value, inv);
        }
    }

    /// <summary>
    /// A quaternion product applies its right factor first, so the getter turns by the local
    /// rotation and then by the parent's; the setter puts the parent's inverse on the left to undo
    /// just that part.
    /// </summary>
    public Quaternion Rotation
    {
        get => _parent == null ? _localRotation : Quaternion.Normalize(_parent.Rotation * _localRotation);
        set => _localRotation = _parent == null ? value : Quaternion.Normalize(Quaternion.Inverse(_parent.Rotation) * value);
    }

    public Vector3 Forward => Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitZ, LocalToWorld));
    public Vector3 Up => Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitY, LocalToWorld));
    public Vector3 Right => Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitX, LocalToWorld));

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(LocalToWorld, out var inv);
        return Vector3.Transform(world, inv);
    }

    /// <summary>Attaches under a new parent (null: a root of its scene), keeping the local transform.</summary>
    public void SetParent(SceneObject? parent)
    {
        if (parent == _parent) return;
        _parent?._children.Remove(this);
        _parent = parent;
        parent?._children.Add(this);
        var target = parent?.scene;
        // Runs after the links are updated, so Register sees the object in its new place. An
        // object that already has a scene is not registered again.
        if (target != null && scene == null) target.Register(this);
    }

    public SceneObject AddChild(string name)
    {
        var child = new SceneObject(name);
        child.SetParent(this);
        return child;
    }

    /// <summary>Finds a descendant by a slash-separated path of names, e.g. "Motor/CameraPivot".</summary>
    public SceneObject? Find(string path)
    {
        SceneObject? current = this;
        int start = 0;
        // The bound includes path.Length so that a trailing slash still gets its pass: "Motor/"
        // goes on to look for a child of Motor with an empty name.
        while (current != null && start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            int end = slash < 0 ? path.Length : slash;
            var part = path.AsSpan(start, end - start);
            SceneObject? next = null;
            foreach (var c in current._children)
                if (part.SequenceEqual(c.Name)) { next = c; break; }
            current = next;
            if (slash < 0) return current;
            start = slash + 1;
        }
        // Reached only when a part before the last matched no child, so this returns null.
        return current;
    }

    public T AddComponent<T>(T component) where T : Component
    {
        if (component.owner != null) throw new InvalidOperationException("component already attached");
        // The owner is set before registration, so the scene receives a component that already
        // knows its object. Without a scene the component is only listed.
        component.owner = this;
        components.Add(component);
        scene?.RegisterComponent(component);
        return component;
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>
    /// T may be an interface or a base class; the first match in the order added wins, and
    /// destroyed components are passed over.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.destroyed) return t;
        return null;
    }

    /// <summary>
    /// Appends without clearing the list, this object's matches before its children's, inactive
    /// objects included.
    /// </summary>
    public void GetComponentsInChildren<T>(List<T> into) where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.destroyed) into.Add(t);
        foreach (var ch in _children) ch.GetComponentsInChildren(into);
    }

    public string PathFromRoot
    {
        get
        {
            if (_parent == null) return Name;
            return _parent.PathFromRoot + "/" + Name;
        }
    }

    public override string ToString() => $"SceneObject({PathFromRoot})";

    /// <summary>
    /// Leaves the scene field and the object's own children untouched.
    /// </summary>
    internal void DetachFromParent()
    {
        _parent?._children.Remove(this);
        _parent = null;
    }
}
