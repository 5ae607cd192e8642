/*
 * Tests the bookkeeping that decides which meshes of a frame must be written into the shared
 * buffer and which already stand there. Frame begins a frame and passes its meshes in order to
 * Put, which places one and turns the answer into letters. The placements object carries its
 * memory from one frame to the next, so a test draws a first frame and then reads what the second
 * one writes.
 */
using System.Numerics;
using VortexRun.Platform;

namespace VortexRun.Tests.Platform;

/// <summary>
/// What a frame of batched meshes writes again into the buffer the frames share: anything kept that
/// is not what this frame draws would show last frame's geometry.
/// </summary>
public class BatchPlacementsTests
{
    /// <summary>
    /// Only identity, counts and version matter here, so the vertices stay at zero. A quad takes 4
    /// vertices and 6 indices, Big takes 8 and 3.
    /// </summary>
    private static Mesh Quad(string name) => new(name)
    {
        vertices = new Vector3[4], normals = new Vector3[4], triangles = new[] { 0, 1, 2, 0, 2, 3 },
    };

    private static readonly Mesh A = Quad("a"), B = Quad("b"), C = Quad("c");
    private static readonly Mesh Big = new("big") { vertices = new Vector3[8], normals = new Vector3[8], triangles = new[] { 0, 1, 2 } };

    private static Matrix4x4 At(float x) => Matrix4x4.CreateTranslation(x, 0, 0);

    /// <summary>Frame one draws a, b, c at 0, 1, 2; frame two is the case; the letters say what it wrote: V vertices, I indices, - nothing.</summary>
    public static TheoryData<string, (Mesh mesh, float x)[], string> Frames => new()
    {
        { "the same again", new[] { (A, 0f), (B, 1f), (C, 2f) }, "- - -" },
        { "one moved", new[] { (A, 0f), (B, 5f), (C, 2f) }, "- V -" },
        { "one appended", new[] { (A, 0f), (B, 1f), (C, 2f), (A, 3f) }, "- - - VI" },
        { "the first gone: the rest shift", new[] { (B, 1f), (C, 2f) }, "VI VI" },
        { "another mesh of the same size at the same spot", new[] { (A, 0f), (C, 1f), (C, 2f) }, "- VI -" },
        { "a larger mesh shifts what follows", new[] { (Big, 0f), (B, 1f), (C, 2f) }, "VI VI VI" },
    };

    /// <summary>
    /// Indices depend on where the vertices start. A moved mesh rewrites vertices alone, but Big in
    /// front pushes B from vertex 4 to 8 and from index 6 to 3, so both are written.
    /// </summary>
    [Theory]
    [MemberData(nameof(Frames))]
    public void A_frame_writes_only_what_is_not_already_in_place(string _, (Mesh mesh, float x)[] second, string written)
    {
        var placed = new BatchPlacements();
        Frame(placed, (A, 0f), (B, 1f), (C, 2f));
        Assert.Equal(written, Frame(placed, second));
    }

    [Fact]
    public void New_colours_or_a_new_version_of_a_mesh_are_written_again()
    {
        // These meshes are the test's own, because marking the static ones would change them for
        // the other tests.
        var a = Quad("a"); var b = Quad("b");
        var placed = new BatchPlacements();
        Frame(placed, (a, 0f), (b, 1f));
        a.MarkColorsDirty();
        b.MarkDirty();
        Assert.Equal("V VI", Frame(placed, (a, 0f), (b, 1f)));
    }

    [Fact]
    public void After_a_frame_that_started_the_buffer_over_the_next_frame_writes_everything()
    {
        var placed = new BatchPlacements();
        placed.BeginFrame();
        Put(placed, A, 0f);
        Put(placed, B, 1f);
        // Starting over in mid-frame sends the next mesh back to vertex 0 and index 0, so the
        // earlier placements can't be relied on in the next frame.
        placed.StartOver();
        // B's vertices now stand where A's stood.
        Assert.Equal((0, 0), (placed.Place(C, At(2f)).firstVertex, placed.IndexCount));
        placed.WroteIndices(6);
        Assert.Equal("VI VI", Frame(placed, (A, 0f), (B, 1f)));
    }

    [Fact]
    public void Indices_and_vertices_follow_one_another_across_the_frame()
    {
        var placed = new BatchPlacements();
        Frame(placed, (A, 0f), (Big, 1f), (B, 2f));
        placed.BeginFrame();
        // Nothing is written in this repeated frame, so WroteIndices is not called; Place itself
        // moves the index position past indices that are kept.
        var p = new[] { placed.Place(A, At(0f)), placed.Place(Big, At(1f)), placed.Place(B, At(2f)) };
        // A's 4 vertices and 6 indices put Big at (4, 6); Big's 8 and 3 put B at (12, 9).
        Assert.Equal(new[] { (0, 0), (4, 6), (12, 9) }, p.Select(x => (x.firstVertex, x.firstIndex)));
        Assert.Equal((16, 15), (placed.VertexCount, placed.IndexCount));
    }

    private static string Frame(BatchPlacements placed, params (Mesh mesh, float x)[] meshes)
    {
        placed.BeginFrame();
        return string.Join(" ", meshes.Select(m => Put(placed, m.mesh, m.x)));
    }

    private static string Put(BatchPlacements placed, Mesh mesh, float x)
    {
        var p = placed.Place(mesh, At(x));
        // For a mesh whose indices are written, the index position advances only with this call,
        // so it must come before the next Place.
        if (p.writeIndices) placed.WroteIndices(mesh.triangles.Length);
        string s = (p.writeVertices ? "V" : "") + (p.writeIndices ? "I" : "");
        return s.Length == 0 ? "-" : s;
    }
}
