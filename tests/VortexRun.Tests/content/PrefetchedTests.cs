/*
 * Checks the holder that makes a piece of content ahead of time and hands it out once, first with
 * small factories and then with the real tube and cloud content. The scene test builds the game
 * twice and compares the two sets piece by piece: equal data, separate objects. Its helpers read
 * the current Engine.Scene, so each set is gathered before the next boot.
 */
using VortexRun.Platform;

namespace VortexRun.Tests.Content;

/// <summary>Content made ahead on the pool: the first scene takes it, every later one makes its own.</summary>
public class PrefetchedTests
{
    [Fact]
    public void The_first_taker_gets_the_piece_made_ahead_and_later_takers_fresh_ones()
    {
        int made = 0;
        // The factory may run on a pool thread, so the count is raised atomically. The second
        // Begin must not run it again: made is 1 after the first Take and 2 after the next.
        var ahead = new Prefetched<object>(() => new { serial = Interlocked.Increment(ref made) });
        ahead.Begin();
        ahead.Begin();
        var first = ahead.Take();
        Assert.Equal(1, made);
        var second = ahead.Take();
        Assert.NotSame(first, second);
        Assert.Equal(2, made);

        var neverBegun = new Prefetched<string>(() => "made on the spot");
        Assert.Equal("made on the spot", neverBegun.Take());
    }

    [Fact]
    public void A_failure_of_the_making_reaches_the_taker()
    {
        var broken = new Prefetched<string>(() => throw new InvalidDataException("bad art"));
        broken.Begin();
        // Assert.Throws wants the exact type, so an AggregateException wrapped around the failure
        // would not pass.
        Assert.Equal("bad art", Assert.Throws<InvalidDataException>(() => broken.Take()).Message);
    }

    [Fact]
    public void Two_scenes_built_in_turn_own_their_tube_and_cloud_content_alike()
    {
        ContentPrefetch.Start();
        Headless.Boot();
        Engine.LoadScene(GameScene.Build);
        var firstTube = TubeMeshes();
        var firstClouds = CloudTextures();
        Headless.Boot();
        Engine.LoadScene(GameScene.Build);
        var secondTube = TubeMeshes();
        var secondClouds = CloudTextures();

        Assert.Equal(firstTube.Count, secondTube.Count);
        for (int i = 0; i < firstTube.Count; i++)
        {
            Assert.NotSame(firstTube[i], secondTube[i]);
            Assert.Equal(firstTube[i].vertices, secondTube[i].vertices);
        }
        Assert.Equal(4, firstClouds.Count);
        Assert.Equal(firstClouds.Count, secondClouds.Count);
        for (int i = 0; i < firstClouds.Count; i++)
        {
            Assert.NotSame(firstClouds[i], secondClouds[i]);
            Assert.Equal(firstClouds[i].pixels, secondClouds[i].pixels);
        }
    }

    private static List<Mesh> TubeMeshes()
    {
        var meshes = new List<Mesh>();
        foreach (var c in Engine.Scene.Find("Track/Tube")!.Children)
        {
            // Lists the full mesh, then its simpler levels, child by child, so the same index in
            // two scenes means the same piece.
            var r = c.GetComponent<MeshRenderer>()!;
            meshes.Add(r.mesh!);
            foreach (var lod in r.lods!) meshes.Add(lod.mesh);
        }
        return meshes;
    }

    private static List<Texture> CloudTextures()
    {
        // A texture shared by several renderers is listed once, at its first appearance.
        var textures = new List<Texture>();
        foreach (var r in Engine.Scene.components)
            if (r is MeshRenderer m && m.material?.mainTexture is { } t && t.name.StartsWith("Cloud", StringComparison.Ordinal) && !textures.Contains(t))
                textures.Add(t);
        return textures;
    }
}
