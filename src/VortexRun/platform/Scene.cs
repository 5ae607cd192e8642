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
    private readonly List<SceneObject> _pendingDestroy = new();
    private readonly List<Component> _pendingComponentDestroy = new();
    private readonly List<SceneScript> _awaitingFirstFrame = new();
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
        foreach (var c in o.components) RegisterComponent(c);
        foreach (var ch in o.Children) Register(ch);
    }

    internal void RegisterComponent(Component c)
    {
        if (c.registered) return;
        c.registered = true;
        c.creationIndex = _nextCreation++;
        components.Add(c);
        if (c is SceneScript s)
        {
            scripts.Add(s);
            if (started)
            {
                s.startupDone = true;
                s.OnStartup();
                _awaitingFirstFrame.Add(s);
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
    /// at the next frame, after the caller has set their fields.
    /// </summary>
    public SceneObject Instantiate(SceneObject template, SceneObject? parent = null)
    {
        var map = new CopyMap();
        var copy = CopyTree(template, map);
        foreach (var c in AllCopiedComponents(copy)) c.RemapAfterCopy(map);
        if (parent != null) copy.SetParent(parent);
        else AddRoot(copy);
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
        map.Add(src, dst);
        foreach (var c in src.components)
        {
            if (c.destroyed) continue;
            var cc = c.CloneShallow();
            if (cc is SceneScript ss)
            {
                ss.startupDone = false;
                ss.firstFrameDone = false;
                ss.hostedRoutines.Clear();
            }
            map.Add(c, cc);
            cc.owner = dst;
            dst.components.Add(cc);
        }
        foreach (var ch in src.Children)
        {
            var cch = CopyTree(ch, map);
            cch.SetParent(dst);
        }
        return dst;
    }

    private static IEnumerable<Component> AllCopiedComponents(SceneObject o)
    {
        foreach (var c in o.components) yield return c;
        foreach (var ch in o.Children)
            foreach (var c in AllCopiedComponents(ch)) yield return c;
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
        _pendingComponentDestroy.Add(c);
    }

    /// <summary>Frame-cycle step: carries out the destruction marked this frame.</summary>
    internal void FlushDestroyed()
    {
        if (_pendingDestroy.Count == 0 && _pendingComponentDestroy.Count == 0) return;
        foreach (var c in _pendingComponentDestroy) KillComponent(c);
        _pendingComponentDestroy.Clear();
        foreach (var o in _pendingDestroy)
        {
            KillTree(o);
            if (o.Parent != null) o.DetachFromParent();
            else _roots.Remove(o);
        }
        _pendingDestroy.Clear();
        components.RemoveAll(static c => c.destroyed);
        scripts.RemoveAll(static s => s.destroyed);
    }

    private void KillTree(SceneObject o)
    {
        o.markedForDestroy = true;
        foreach (var c in o.components) KillComponent(c);
        foreach (var ch in o.Children) KillTree(ch);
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
