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
        Assert.NotEmpty(chunks);
        Assert.True(sky.Count > 2, "the sphere's patches and the sun");

        void Expect(int graphics)
        {
            bool high = graphics == 1;
            // 20 units away: the full rings in high quality, the first simpler level in low.
            foreach (var c in chunks)
            {
                Assert.Equal(high ? 1f : QualityDetail.LowLodScale, c.lodScale);
                Assert.Same(high ? c.mesh : c.lods![0].mesh, c.MeshAt(20f));
            }
            Assert.All(sky, r => Assert.Equal(high, r.visible));
            Assert.Equal(high ? authoredSky : QualityDetail.LowSky, camera.backgroundColor);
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
}
