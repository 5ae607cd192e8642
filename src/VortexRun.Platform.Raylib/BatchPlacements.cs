using System.Numerics;

namespace VortexRun.Platform;

/// <summary>
/// Where a frame's batched meshes go in the one buffer they share, and what of it must be written
/// again: a mesh placed where the frame before placed it (the same mesh, version and spot) keeps its
/// indices, and keeps its vertices too when its colours and model matrix are also the same.
/// </summary>
internal sealed class BatchPlacements
{
    /// <summary>Where a mesh goes, and whether its vertices and its indices must be written there.</summary>
    public readonly record struct Placement(int firstVertex, int firstIndex, bool writeVertices, bool writeIndices);

    private struct Entry
    {
        public Mesh mesh;
        public int version, colorsVersion;
        public Matrix4x4 model;
        public int firstVertex, firstIndex, indexCount;
    }

    // Room for far more meshes a frame than the world ever shows, so that no frame grows it.
    private Entry[] _entries = new Entry[4096];
    /// <summary>This frame's entries so far, and how many the frame before left to compare with.</summary>
    private int _count, _previousCount;
    /// <summary>True once this frame started the buffer over: what it wrote first is gone for the next frame.</summary>
    private bool _wrapped;

    /// <summary>Where this frame has filled the buffer to.</summary>
    public int VertexCount { get; private set; }
    public int IndexCount { get; private set; }

    public void BeginFrame()
    {
        _previousCount = _wrapped ? 0 : _count;
        _count = 0;
        VertexCount = IndexCount = 0;
        _wrapped = false;
    }

    /// <summary>Fills the buffer from its start again (this frame's meshes outgrew it): nothing after is compared.</summary>
    public void StartOver()
    {
        VertexCount = IndexCount = 0;
        _previousCount = 0;
        _wrapped = true;
    }

    /// <summary>
    /// Places a mesh after the last one. When its indices are to be written, <see cref="WroteIndices"/>
    /// must follow with how many were.
    /// </summary>
    public Placement Place(Mesh mesh, in Matrix4x4 model)
    {
        if (_count == _entries.Length) Array.Resize(ref _entries, _entries.Length * 2);
        ref var e = ref _entries[_count++];
        bool samePlace = _count <= _previousCount && ReferenceEquals(e.mesh, mesh) && e.version == mesh.version
                         && e.firstVertex == VertexCount && e.firstIndex == IndexCount;
        bool sameVertices = samePlace && e.colorsVersion == mesh.colorsVersion && e.model == model;
        var placement = new Placement(VertexCount, IndexCount, !sameVertices, !samePlace);
        e.mesh = mesh;
        e.version = mesh.version;
        e.colorsVersion = mesh.colorsVersion;
        e.model = model;
        e.firstVertex = VertexCount;
        e.firstIndex = IndexCount;
        VertexCount += mesh.vertices.Length;
        if (samePlace) IndexCount += e.indexCount;
        return placement;
    }

    /// <summary>How many indices the last placed mesh wrote.</summary>
    public void WroteIndices(int count)
    {
        _entries[_count - 1].indexCount = count;
        IndexCount += count;
    }
}
