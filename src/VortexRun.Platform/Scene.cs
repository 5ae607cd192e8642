namespace VortexRun.Platform;

/// <summary>
/// The one scene: root objects, live components in creation order, template copies and
/// deferred destruction.
/// </summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();
    internal readonly List<Component> components = new();
    internal readonly List<SceneScript> scripts = new();
    private readonly List<SceneObject> _pendingDestroy = new(64);
    private readonly List<Component> _pendingComponentDestroy = new();
    private readonly List<SceneScript> _awaitingFirstFrame = new();
    private readonly Dictionary<SceneObject, TemplatePool> _pools = new(ReferenceEqualityComparer.Instance);
    // Destroyed copies rest one frame before they are handed out again, so that whatever still holds
    // them sees them destroyed for a whole frame and the backend lets go of their sounds.
    private readonly List<SceneObject> _resting = new(64);
    private long _nextCreation;
    /// <summary>True once the scene's start-up steps ran; later components start as they are made.</summary>
    internal bool started;

    public IReadOnlyList<SceneObject> Roots => _roots;
    public IReadOnlyList<Component> AllComponents => components;

    public SceneObject CreateRoot(string name)
    {
        var o = new SceneObject(name);
        AddRoot(o);
        return o;
    }

    public void AddRoot(SceneObject o)
    {
        if (o.Parent != null) o.DetachFromParent();
        _roots.Add(o);
        Register(o);
    }

    /// <summary>Finds an object by its path from a root, e.g. "Track/Motor/CameraPivot/Main Camera".</summary>
    public SceneObject? Find(string path)
    {
        int slash = path.IndexOf('/');
        var rootName = slash < 0 ? path.AsSpan() : path.AsSpan(0, slash);
        foreach (var r in _roots)
        {
            if (r.markedForDestroy || !rootName.SequenceEqual(r.Name)) continue;
            if (slash < 0) return r;
            var found = r.Find(path.Substring(slash + 1));
            if (found != null) return found;
        }
        return null;
    }

    internal void Register(SceneObject o)
    {
        if (o.scene == this) return;
        o.scene = this;
        for (int i = 0; i < o.components.Count; i++) RegisterComponent(o.components[i]);
        for (int i = 0; i < o.ChildCount; i++) Register(o.GetChild(i));
    }

    internal void RegisterComponent(Component c)
    {
        if (c.registered) return;
        c.registered = true;
        c.creationIndex = _nextCreation++;
        ListAppend.Add(components, c);
        if (c is SceneScript s)
        {
            ListAppend.Add(scripts, s);
            if (started)
            {
                s.startupDone = true;
                s.OnStartup();
                ListAppend.Add(_awaitingFirstFrame, s);
            }
        }
    }

    /// <summary>Runs every start-up step, then every first-frame step: the scene start.</summary>
    internal void StartScene()
    {
        started = true;
        // Start-up steps may create components; those start themselves when made.
        for (int i = 0; i < scripts.Count; i++)
        {
            var s = scripts[i];
            if (s.startupDone) continue;
            s.startupDone = true;
            s.OnStartup();
        }
        for (int i = 0; i < scripts.Count; i++)
        {
            var s = scripts[i];
            if (s.firstFrameDone || s.destroyed) continue;
            s.firstFrameDone = true;
            s.OnFirstFrame();
        }
        _awaitingFirstFrame.Clear();
    }

    /// <summary>First-frame steps of components made after the scene start.</summary>
    internal void RunPendingFirstFrames()
    {
        for (int i = 0; i < _awaitingFirstFrame.Count; i++)
        {
            var s = _awaitingFirstFrame[i];
            if (s.firstFrameDone || s.destroyed) continue;
            s.firstFrameDone = true;
            s.OnFirstFrame();
        }
        _awaitingFirstFrame.Clear();
    }

    internal void RunUpdates()
    {
        int count = scripts.Count;
        for (int i = 0; i < count; i++)
        {
            var s = scripts[i];
            if (!s.firstFrameDone || !s.IsLive) continue;
            s.OnUpdate();
        }
    }

    internal void RunGuiPass()
    {
        int count = scripts.Count;
        for (int i = 0; i < count; i++)
        {
            var s = scripts[i];
            if (!s.firstFrameDone || !s.IsLive) continue;
            Engine.Gui.ResetScriptState();
            s.OnGui();
        }
    }

    /// <summary>
    /// Copies a template subtree (objects and components) and attaches it under <paramref name="parent"/>
    /// (or as a root). The copy's components run their start-up steps now and their first-frame steps
    /// at the next frame, after the caller has set their fields. A destroyed copy of the same template
    /// may be handed out again, reset to the template's state.
    /// </summary>
    public SceneObject Instantiate(SceneObject template, SceneObject? parent = null)
    {
        var copy = TakeFree(template) ?? NewCopy(template);
        if (parent != null) copy.SetParent(parent);
        else AddRoot(copy);
        return copy;
    }

    /// <summary>
    /// Makes detached copies of a template until <paramref name="copies"/> exist (live or waiting), so
    /// that instantiating that many later allocates nothing. Does nothing for templates that cannot be recycled.
    /// </summary>
    public void Reserve(SceneObject template, int copies)
    {
        while (true)
        {
            var pool = PoolOf(template);
            if (pool != null && (!pool.recyclable || pool.made >= copies))
            {
                pool.free.EnsureCapacity(copies);
                // Room for all of them live at once beside what lives now, so that placing them never grows the lists.
                components.EnsureCapacity(components.Count + copies * pool.componentsPerCopy);
                scripts.EnsureCapacity(scripts.Count + copies * pool.scriptsPerCopy);
                _awaitingFirstFrame.EnsureCapacity(copies * pool.scriptsPerCopy);
                return;
            }
            var copy = NewCopy(template);
            if (_pools[template].recyclable) _pools[template].free.Push(copy);
        }
    }

    /// <summary>Copies of a template waiting to be handed out again (tests, diagnostics).</summary>
    public int FreeCopies(SceneObject template) => PoolOf(template)?.free.Count ?? 0;

    private TemplatePool? PoolOf(SceneObject template) => _pools.TryGetValue(template, out var pool) ? pool : null;

    private SceneObject? TakeFree(SceneObject template)
    {
        var pool = PoolOf(template);
        if (pool == null || pool.free.Count == 0) return null;
        var copy = pool.free.Pop();
        TemplatePool.Reset(copy);
        return copy;
    }

    private SceneObject NewCopy(SceneObject template)
    {
        var map = new CopyMap();
        var copy = CopyTree(template, map);
        var copies = map.componentCopies;
        for (int i = 0; i < copies.Count; i++) copies[i].RemapAfterCopy(map);
        copy.copiedFrom = template;
        copy.copyMap = map;
        if (!_pools.TryGetValue(template, out var pool))
        {
            pool = new TemplatePool(map);
            _pools[template] = pool;
        }
        pool.made++;
        return copy;
    }

    private static SceneObject CopyTree(SceneObject src, CopyMap map)
    {
        var dst = new SceneObject(src.Name)
        {
            LocalPosition = src.LocalPosition,
            LocalRotation = src.LocalRotation,
            LocalScale = src.LocalScale,
            ActiveSelf = src.ActiveSelf,
        };
        int index = map.objectCopies.Count;
        map.Add(src, dst);
        foreach (var c in src.components)
        {
            if (c.destroyed) continue;
            var cc = c.CloneShallow();
            if (cc is SceneScript ss) ss.ResetScriptState(fresh: true);
            map.Add(c, cc);
            cc.owner = dst;
            dst.components.Add(cc);
        }
        for (int i = 0; i < src.ChildCount; i++)
        {
            var cch = CopyTree(src.GetChild(i), map);
            cch.SetParent(dst);
        }
        map.childCounts[index] = dst.ChildCount;
        map.componentCounts[index] = dst.components.Count;
        return dst;
    }

    /// <summary>Marks an object and its subtree for destruction at the end of the frame. Harmless twice.</summary>
    public void Destroy(SceneObject o)
    {
        if (o.markedForDestroy) return;
        o.markedForDestroy = true;
        _pendingDestroy.Add(o);
    }

    public void Destroy(Component c)
    {
        if (c.destroyed) return;
        ListAppend.Add(_pendingComponentDestroy, c);
    }

    /// <summary>Destroys every root at once, now rather than at the end of the frame (the scene is being unloaded).</summary>
    internal void DestroyAll()
    {
        for (int i = 0; i < _roots.Count; i++) Destroy(_roots[i]);
        FlushDestroyed();
    }

    /// <summary>Frame-cycle step: carries out the destruction marked this frame.</summary>
    internal void FlushDestroyed()
    {
        for (int i = 0; i < _resting.Count; i++) _pools[_resting[i].copiedFrom!].free.Push(_resting[i]);
        _resting.Clear();
        if (_pendingDestroy.Count == 0 && _pendingComponentDestroy.Count == 0) return;
        foreach (var c in _pendingComponentDestroy) KillComponent(c);
        _pendingComponentDestroy.Clear();
        foreach (var o in _pendingDestroy)
        {
            KillTree(o);
            if (o.Parent != null) o.DetachFromParent();
            else _roots.Remove(o);
            if (o.copiedFrom != null && _pools[o.copiedFrom].recyclable && TemplatePool.TreeIntact(o)) _resting.Add(o);
        }
        _pendingDestroy.Clear();
        RemoveDestroyed(components);
        RemoveDestroyed(scripts);
    }

    // In place and in order; RemoveAll's delegate would be made on the first destruction, mid-run.
    // Through a span: storing a component into the list's array checks its type against the array's,
    // and the runtime's table of such checks grows (allocates) as new kinds of component pass.
    private static void RemoveDestroyed<T>(List<T> list) where T : Component
    {
        var items = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list);
        int kept = 0;
        for (int i = 0; i < items.Length; i++)
        {
            var c = items[i];
            if (!c.destroyed) items[kept++] = c;
        }
        list.RemoveRange(kept, list.Count - kept);
    }

    private void KillTree(SceneObject o)
    {
        o.markedForDestroy = true;
        for (int i = 0; i < o.components.Count; i++) KillComponent(o.components[i]);
        for (int i = 0; i < o.ChildCount; i++) KillTree(o.GetChild(i));
    }

    private static void KillComponent(Component c)
    {
        if (c.destroyed) return;
        c.destroyed = true;
        if (c is SceneScript s)
        {
            Routines.EndRoutinesOf(s);
            s.OnDestroyed();
        }
        else if (c is IDestroyListener l) l.OnDestroyed();
    }

    /// <summary>All live components of a kind, in creation order.</summary>
    public void FindAll<T>(List<T> into) where T : class
    {
        foreach (var c in components)
            if (!c.destroyed && c is T t) into.Add(t);
    }
}

/// <summary>Implemented by non-script components that release something when destroyed.</summary>
public interface IDestroyListener { void OnDestroyed(); }
