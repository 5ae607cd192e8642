using VortexRun.Platform;

namespace VortexRun.Tests.World;

public class QualityDetailTests
{
    [Theory]
    [InlineData(1, 0, 1)]
    [InlineData(0, 1, 0)]
    public void Low_quality_takes_the_simpler_rings_nearer_and_a_plain_sky_from_the_first_frame_and_on_every_switch(int atStart, int then, int back)
    {
        Headless.Boot();
        Engine.LoadScene(GameScene.Build);
        Globals.graphics = atStart; // as the profile gives it, before the scene's first frame
        var chunks = new List<MeshRenderer>();
        Engine.Scene.Find(SetupGame.TrackPath + "/Tube")!.GetComponentsInChildren(chunks);
        var sky = new List<MeshRenderer>();
        Engine.Scene.Find(SceneryContent.RootPath + "/" + SceneryContent.SkyName)!.GetComponentsInChildren(sky);
        var camera = Engine.Scene.Find(SetupGame.MainCameraPath)!.GetComponent<Camera>()!;
        var authoredSky = camera.backgroundColor;
        var authoredFar = camera.farClip;
        var tube = chunks[0].sharedMaterial!;
        var texture = tube.mainTexture!;
        Assert.NotEmpty(chunks);
        Assert.True(sky.Count > 2, "the sphere's patches and the sun");

        void Expect(int graphics)
        {
            bool high = graphics == 1;
            // 8 units away: the full rings in high quality, the first simpler level in low.
            foreach (var c in chunks)
            {
                Assert.Equal(high ? 1f : QualityDetail.LowLodScale, c.lodScale);
                Assert.Same(high ? c.mesh : c.lods![0].mesh, c.MeshAt(8f));
            }
            Assert.All(sky, r => Assert.Equal(high, r.visible));
            Assert.Equal(high ? authoredSky : QualityDetail.LowSky, camera.backgroundColor);
            // The closed low tube ends the view within it; its texture is the same pixels without mipmaps.
            Assert.Equal(high ? authoredFar : QualityDetail.LowFarClip, camera.farClip);
            if (high) Assert.Same(texture, tube.mainTexture);
            else
            {
                Assert.Same(texture.pixels, tube.mainTexture!.pixels);
                Assert.False(tube.mainTexture.mipmaps);
                Assert.Equal(texture.wrap, tube.mainTexture.wrap);
            }
        }

        Engine.RunFrame();
        Expect(atStart);
        Globals.graphics = then;
        Engine.RunFrame();
        Expect(then);
        Globals.graphics = back;
        Engine.RunFrame();
        Expect(back);
    }

    [Fact]
    public void Nothing_inside_the_closed_tube_is_further_away_than_the_low_far_plane()
    {
        float sight = TubeSight.LongestSight(LoopPath.Default, Section.TubeRadius);
        // The bends must hide the far side of the loop, else the far plane would cut the view short.
        Assert.InRange(sight, 4f * Section.TubeRadius, QualityDetail.LowFarClip);
    }
}
