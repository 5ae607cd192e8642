namespace VortexRun.Platform;

/// <summary>
/// Destroyed copies of one template, kept to be handed out again instead of new copies: placing an
/// obstacle then allocates nothing. Only copies whose every component is <see cref="Component.Recyclable"/>
/// are kept, and only while their tree is still the one copied.
/// </summary>
internal sealed class TemplatePool
{
    public readonly bool recyclable;
    public readonly Stack<SceneObject> free = new();
    /// <summary>Copies made of the template so far, live or free.</summary>
    public int made;
    /// <summary>Components and scripts one copy brings into the scene's lists.</summary>
    public readonly int componentsPerCopy, scriptsPerCopy;

    public TemplatePool(CopyMap firstCopy)
    {
        recyclable = AllRecyclable(firstCopy);
        var copies = firstCopy.componentCopies;
        componentsPerCopy = copies.Count;
        for (int i = 0; i < copies.Count; i++)
            if (copies[i] is SceneScript) scriptsPerCopy++;
    }

    private static bool AllRecyclable(CopyMap map)
    {
        var copies = map.componentCopies;
        for (int i = 0; i < copies.Count; i++)
            if (!copies[i].Recyclable) return false;
        return true;
    }

    /// <summary>Puts a copy back into the state of a fresh copy, detached and unregistered.</summary>
    public static void Reset(SceneObject copy)
    {
        var map = copy.copyMap!;
        for (int i = 0; i < map.objectCopies.Count; i++) map.objectCopies[i].ResetTo(map.objectSources[i]);
        for (int i = 0; i < map.componentCopies.Count; i++)
        {
            var c = map.componentCopies[i];
            var t = map.componentSources[i];
            c.ResetBaseTo(t);
            if (c is SceneScript s) s.ResetScriptState(fresh: false);
            c.ResetToTemplate(t, map);
        }
    }

    /// <summary>
    /// True while the copy's objects and components are exactly those it was made with: nothing added,
    /// removed or moved since, so resetting it gives a fresh copy.
    /// </summary>
    public static bool TreeIntact(SceneObject copy)
    {
        var map = copy.copyMap!;
        int objectIndex = 0, componentIndex = 0;
        return Intact(copy, map, ref objectIndex, ref componentIndex)
            && objectIndex == map.objectCopies.Count && componentIndex == map.componentCopies.Count;
    }

    // The objects in depth-first order with their child counts pin the tree's shape.
    private static bool Intact(SceneObject o, CopyMap map, ref int objectIndex, ref int componentIndex)
    {
        int k = objectIndex++;
        if (k >= map.objectCopies.Count || !ReferenceEquals(map.objectCopies[k], o)) return false;
        if (o.ChildCount != map.childCounts[k] || o.components.Count != map.componentCounts[k]) return false;
        for (int i = 0; i < o.components.Count; i++)
        {
            int c = componentIndex++;
            if (c >= map.componentCopies.Count || !ReferenceEquals(map.componentCopies[c], o.components[i])) return false;
        }
        for (int i = 0; i < o.ChildCount; i++)
            if (!Intact(o.GetChild(i), map, ref objectIndex, ref componentIndex)) return false;
        return true;
    }
}
