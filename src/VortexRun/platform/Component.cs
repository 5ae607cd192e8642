namespace VortexRun.Platform;

/// <summary>Anything attached to a scene object: scripts, renderers, colliders, audio sources.</summary>
public abstract class Component
{
    internal SceneObject? owner;
    internal bool destroyed;
    internal bool registered;
    internal long creationIndex;

    public SceneObject Owner => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");
    public bool IsDestroyed => destroyed;
    public bool Enabled = true;

    /// <summary>True while the component takes part in the frame: enabled, attached, active and alive.</summary>
    public bool IsLive => Enabled && !destroyed && owner != null && owner.scene != null && owner.ActiveInHierarchy;

    /// <summary>
    /// Called on the copy after a template subtree was copied: replace references into the
    /// template with references into the copy. Value fields were already copied member-wise.
    /// </summary>
    protected internal virtual void RemapAfterCopy(CopyMap map) { }

    /// <summary>Member-wise copy; subclasses owning mutable lists copy them in <see cref="RemapAfterCopy"/>.</summary>
    internal Component CloneShallow()
    {
        var c = (Component)MemberwiseClone();
        c.owner = null;
        c.destroyed = false;
        c.registered = false;
        return c;
    }
}

/// <summary>Maps template objects and components to their copies during a subtree copy.</summary>
public sealed class CopyMap
{
    private readonly Dictionary<SceneObject, SceneObject> _objects = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Component, Component> _components = new(ReferenceEqualityComparer.Instance);

    internal void Add(SceneObject from, SceneObject to) => _objects[from] = to;
    internal void Add(Component from, Component to) => _components[from] = to;

    /// <summary>The copy of an object inside the copied subtree, or the object itself when it lies outside.</summary>
    public SceneObject? Map(SceneObject? o) => o != null && _objects.TryGetValue(o, out var m) ? m : o;

    public T? Map<T>(T? c) where T : Component => c != null && _components.TryGetValue(c, out var m) ? (T)m : c;

    public List<SceneObject> MapList(List<SceneObject> list)
    {
        var result = new List<SceneObject>(list.Count);
        foreach (var o in list) result.Add(Map(o)!);
        return result;
    }

    public List<T> MapComponents<T>(List<T> list) where T : Component
    {
        var result = new List<T>(list.Count);
        foreach (var c in list) result.Add(Map(c)!);
        return result;
    }
}
