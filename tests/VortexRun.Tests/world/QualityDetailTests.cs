using VortexRun.Platform;

namespace VortexRun.Tests.World;

public class QualityDetailTests
{
    [Theory]
    [InlineData(1, 0, 1)]
    [InlineData(0, 1, 0)]
    public void The_tube_takes_its_simpler_rings_nearer_in_low_quality_from_the_first_frame_and_on_every_switch(int atStart, int then, int back)
    {
        WorldScene.Boot();
        Globals.graphics = atStart; // as the profile gives it, before the scene's first frame
        var chunks = new List<MeshRenderer>();
        Engine.Scene.Find(SetupGame.TrackPath + "/Tube")!.GetComponentsInChildren(chunks);
        Assert.NotEmpty(chunks);

        // 20 units away: the full rings in high quality, the first simpler level in low.
        void Expect(int graphics)
        {
            foreach (var c in chunks)
            {
                Assert.Equal(graphics == 1 ? 1f : QualityDetail.LowLodScale, c.lodScale);
                Assert.Same(graphics == 1 ? c.mesh : c.lods![0].mesh, c.MeshAt(20f));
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
}
