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
    /// <summary>On the root of a template copy: the template, and the pairs that made the copy.</summary>
    internal SceneObject? copiedFrom;
    internal CopyMap? copyMap;

    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private bool _active = true;

    // World transform and activity, kept until this object or an ancestor changes. A stale object's
    // descendants are all stale, so marking stops at the first one already stale.
    private bool _worldStale = true, _inverseStale = true, _rotationStale = true, _activeStale = true;
    private Matrix4x4 _localToWorld, _worldToLocal;
    private Quaternion _worldRotation;
    private bool _activeInHierarchy, _hasInverse;

    public SceneObject(string name) { Name = name; }

    public SceneObject? Parent => _parent;
    public IReadOnlyList<SceneObject> Children => _children;
    public int ChildCount => _children.Count;
    public SceneObject GetChild(int i) => _children[i];
    public IReadOnlyList<Component> Components => components;
    public Scene? Scene => scene;
    public bool IsDestroyed => markedForDestroy;

    public bool ActiveSelf
    {
        get => _active;
        set
        {
            if (_active == value) return;
            _active = value;
            MarkActiveStale();
        }
    }

    public bool ActiveInHierarchy
    {
        get
        {
            if (_activeStale)
            {
                _activeInHierarchy = _active && (_parent == null || _parent.ActiveInHierarchy);
                _activeStale = false;
            }
            return _activeInHierarchy;
        }
    }

    public Vector3 LocalPosition { get => _localPosition; set { _localPosition = value; MarkWorldStale(); } }
    public Quaternion LocalRotation { get => _localRotation; set { _localRotation = value; MarkWorldStale(); } }
    public Vector3 LocalScale { get => _localScale; set { _localScale = value; MarkWorldStale(); } }

    /// <summary>Local Euler angles in degrees (each 0..360), applied z, x, y.</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(_localRotation);
        set => LocalRotation = MathUtil.Euler(value);
    }

    /// <summary>Rotates about the object's own axes by Euler angles in degrees.</summary>
    public void RotateLocal(float x, float y, float z) => LocalRotation = Quaternion.Normalize(_localRotation * MathUtil.Euler(x, y, z));

    /// <summary>Rotates about the object's own z axis (its roll) by degrees.</summary>
    public void RotateRoll(float degrees) =>
        LocalRotation = Quaternion.Normalize(_localRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathUtil.Deg2Rad));

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);

    /// <summary>Local-to-world matrix (row-vector convention: v × M).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (_worldStale)
            {
                _localToWorld = _parent == null ? LocalMatrix : LocalMatrix * _parent.LocalToWorld;
                _worldStale = false;
            }
            return _localToWorld;
        }
    }

    /// <summary>
    /// The inverse of <see cref="LocalToWorld"/>; false when it has none (a zero scale somewhere up the tree).
    /// </summary>
    public bool TryGetWorldToLocal(out Matrix4x4 worldToLocal)
    {
        if (_inverseStale)
        {
            _hasInverse = Matrix4x4.Invert(LocalToWorld, out _worldToLocal);
            _inverseStale = false;
        }
        worldToLocal = _worldToLocal;
        return _hasInverse;
    }

    public Vector3 Position
    {
        get => _parent == null ? _localPosition : Vector3.Transform(_localPosition, _parent.LocalToWorld);
        set
        {
            if (_parent == null) { LocalPosition = value; return; }
            _parent.TryGetWorldToLocal(out var inv);
            LocalPosition = Vector3.Transform(value, inv);
        }
    }

    public Quaternion Rotation
    {
        get
        {
            if (_rotationStale)
            {
                _worldRotation = _parent == null ? _localRotation : Quaternion.Normalize(_parent.Rotation * _localRotation);
                _rotationStale = false;
            }
            return _worldRotation;
        }
        set => LocalRotation = _parent == null ? value : Quaternion.Normalize(Quaternion.Inverse(_parent.Rotation) * value);
    }

    private void MarkWorldStale()
    {
        if (_worldStale && _inverseStale && _rotationStale) return;
        _worldStale = _inverseStale = _rotationStale = true;
        for (int i = 0; i < _children.Count; i++) _children[i].MarkWorldStale();
    }

    private void MarkActiveStale()
    {
        if (_activeStale) return;
        _activeStale = true;
        for (int i = 0; i < _children.Count; i++) _children[i].MarkActiveStale();
    }

    public Vector3 Forward => Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitZ, LocalToWorld));
    public Vector3 Up => Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitY, LocalToWorld));
    public Vector3 Right => Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitX, LocalToWorld));

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        TryGetWorldToLocal(out var inv);
        return Vector3.Transform(world, inv);
    }

    /// <summary>Attaches under a new parent (null: a root of its scene), keeping the local transform.</summary>
    public void SetParent(SceneObject? parent)
    {
        if (parent == _parent) return;
        _parent?.RemoveChild(this);
        _parent = parent;
        parent?._children.Add(this);
        MarkWorldStale();
        MarkActiveStale();
        var target = parent?.scene;
        if (target != null && scene == null) target.Register(this);
    }

    /// <summary>Makes room for children up front, so that attaching them later allocates nothing.</summary>
    public void EnsureChildCapacity(int count) => _children.EnsureCapacity(count);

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
        return current;
    }

    public T AddComponent<T>(T component) where T : Component
    {
        if (component.owner != null) throw new InvalidOperationException("component already attached");
        component.owner = this;
        components.Add(component);
        scene?.RegisterComponent(component);
        return component;
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.destroyed) return t;
        return null;
    }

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

    /// <summary>Recycling: the state a fresh copy of <paramref name="template"/> starts with (its place in the tree aside).</summary>
    internal void ResetTo(SceneObject template)
    {
        Name = template.Name;
        LocalPosition = template._localPosition;
        LocalRotation = template._localRotation;
        LocalScale = template._localScale;
        ActiveSelf = template._active;
        markedForDestroy = false;
        scene = null;
    }

    // By reference: List.Remove would make the type's default comparer at the first destruction.
    private void RemoveChild(SceneObject child)
    {
        for (int i = 0; i < _children.Count; i++)
            if (ReferenceEquals(_children[i], child)) { _children.RemoveAt(i); return; }
    }

    internal void DetachFromParent()
    {
        _parent?.RemoveChild(this);
        _parent = null;
        MarkWorldStale();
        MarkActiveStale();
    }
}
