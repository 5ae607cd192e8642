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

    /// <summary>
    /// True when a destroyed copy of this component can be given back the state of a fresh copy by
    /// <see cref="ResetToTemplate"/>. Template copies are recycled only when all their components can.
    /// </summary>
    protected internal virtual bool Recyclable => false;

    /// <summary>
    /// Recycling: sets every field to what a fresh copy of <paramref name="template"/> would hold after
    /// <see cref="RemapAfterCopy"/>, without allocating (lists are refilled, not replaced). The fields
    /// of <see cref="Component"/> itself are reset by the scene.
    /// </summary>
    protected internal virtual void ResetToTemplate(Component template, CopyMap map) { }

    /// <summary>Member-wise copy; subclasses owning mutable lists copy them in <see cref="RemapAfterCopy"/>.</summary>
    internal Component CloneShallow()
    {
        var c = (Component)MemberwiseClone();
        c.owner = null;
        c.destroyed = false;
        c.registered = false;
        return c;
    }

    internal void ResetBaseTo(Component template)
    {
        Enabled = template.Enabled;
        destroyed = false;
        registered = false;
    }
}

/// <summary>
/// Maps template objects and components to their copies. It lives as long as the copy, so a recycled
/// copy is reset through the same pairs; objects are listed in the order of the copy (depth first).
/// </summary>
public sealed class CopyMap
{
    private readonly Dictionary<SceneObject, SceneObject> _objects = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Component, Component> _components = new(ReferenceEqualityComparer.Instance);
    internal readonly List<SceneObject> objectSources = new(), objectCopies = new();
    /// <summary>Per copied object: its number of children and of components when it was made.</summary>
    internal readonly List<int> childCounts = new(), componentCounts = new();
    internal readonly List<Component> componentSources = new(), componentCopies = new();

    internal void Add(SceneObject from, SceneObject to)
    {
        _objects[from] = to;
        objectSources.Add(from);
        objectCopies.Add(to);
        childCounts.Add(0);
        componentCounts.Add(0);
    }

    internal void Add(Component from, Component to)
    {
        _components[from] = to;
        componentSources.Add(from);
        componentCopies.Add(to);
    }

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

    /// <summary>Refills <paramref name="into"/> with the copies of <paramref name="list"/>'s objects (recycling).</summary>
    public void MapListInto(List<SceneObject> list, List<SceneObject> into)
    {
        into.Clear();
        for (int i = 0; i < list.Count; i++) into.Add(Map(list[i])!);
    }

    /// <summary>Refills <paramref name="into"/> with the copies of <paramref name="list"/>'s components (recycling).</summary>
    public void MapComponentsInto<T>(List<T> list, List<T> into) where T : Component
    {
        into.Clear();
        for (int i = 0; i < list.Count; i++) into.Add(Map(list[i])!);
    }
}
