using System.Runtime.InteropServices;

namespace VortexRun.Platform;

/// <summary>
/// Appending a derived object to a list of its base type (a component to the scene's components)
/// checks the store against the array's element type, and the runtime caches such checks in a
/// process-wide table that it replaces by a larger one, an allocation, when it fills. Frames of a
/// run append often; through a span the check, and with it that allocation, does not happen.
/// </summary>
internal static class ListAppend
{
    public static void Add<T>(List<T> list, T item) where T : class
    {
        int n = list.Count;
        if (n == list.Capacity)
        {
            list.Add(item); // grows, which allocates anyway
            return;
        }
        CollectionsMarshal.SetCount(list, n + 1);
        CollectionsMarshal.AsSpan(list)[n] = item;
    }
}
