using System.Numerics;
using VortexRun.Platform;

namespace VortexRun.Tests.Platform;

public class InputProviderTests
{
    private sealed class Tilt : IInputProvider
    {
        public float x;
        public readonly List<float> seenBackend = new();
        public void Provide(InputState input, ScreenInfo screen)
        {
            seenBackend.Add(input.acceleration.X);
            input.acceleration = new Vector3(x, 0f, -1f);
        }
    }

    private sealed class Reader : SceneScript
    {
        public readonly List<float> seen = new();
        public override void OnUpdate() => seen.Add(Engine.Input.acceleration.X);
    }

    [Fact]
    public void Providers_run_after_the_poll_and_before_the_updates_of_the_same_frame()
    {
        var backend = Headless.Boot();
        var reader = new Reader();
        Engine.LoadScene(s => s.CreateRoot("R").AddComponent(reader));
        var first = new Tilt { x = 0.25f };
        var second = new Tilt { x = -0.75f };
        Engine.InputProviders.Add(first);
        Engine.InputProviders.Add(second);

        // The headless backend keeps what it was last told; a window reads the device afresh each frame.
        backend.SetAcceleration(new Vector3(0.5f, 0f, -1f));
        Engine.RunFrame();
        second.x = 0.1f;
        backend.SetAcceleration(new Vector3(0.5f, 0f, -1f));
        Engine.RunFrame();

        Assert.Equal(new[] { 0.5f, 0.5f }, first.seenBackend);   // the backend's value reaches the first provider
        Assert.Equal(new[] { 0.25f, 0.25f }, second.seenBackend); // providers run in order
        Assert.Equal(new[] { -0.75f, 0.1f }, reader.seen);        // the last one wins, in this very frame
    }

    [Fact]
    public void A_new_engine_starts_without_providers()
    {
        Headless.Boot();
        Engine.InputProviders.Add(new Tilt());
        Headless.Boot();
        Assert.Empty(Engine.InputProviders);
    }
}
