using VortexRun.Platform;

namespace VortexRun.Tests.Keyboards;

/// <summary>One GUI call of the keyboard as the test driver saw it.</summary>
internal readonly record struct KeyboardCall(long frame, GuiEventType pass, bool enterPressed, bool anykeyPressed, string text);

/// <summary>Calls the keyboard in every GUI pass, as the name panel does, and keeps what each call returned.</summary>
internal sealed class KeyboardDriver : SceneScript
{
    public Keyboard keyboard = null!;
    public string text = "";
    public readonly List<KeyboardCall> calls = new();

    public override void OnGui()
    {
        var pass = Engine.Gui.current.type;
        text = keyboard.Run(text);
        calls.Add(new KeyboardCall(Engine.Time.frameCount, pass, keyboard.enterPressed, keyboard.anykeyPressed, text));
    }
}

/// <summary>A headless scene with a dressed keyboard on its own object and a driver that runs it.</summary>
internal sealed class KeyboardScene
{
    public readonly HeadlessBackend backend;
    public readonly Keyboard keyboard;
    public readonly KeyboardDriver driver;
    public readonly KeyboardGeometry g;

    private KeyboardScene(HeadlessBackend backend, Keyboard keyboard, KeyboardDriver driver)
    {
        this.backend = backend;
        this.keyboard = keyboard;
        this.driver = driver;
        g = new KeyboardGeometry(backend.width, backend.height);
    }

    /// <summary>Boots the scene; with <paramref name="shown"/> the keyboard is fully shown before the test starts.</summary>
    public static KeyboardScene Start(int width = 1280, int height = 720, bool shown = true, string text = "")
    {
        var backend = Headless.Boot(width: width, height: height);
        // Frames of 1/64 s keep game times exact in floats.
        backend.frameSeconds = 1.0 / 64.0;
        Keyboard keyboard = null!;
        KeyboardDriver driver = null!;
        Engine.LoadScene(scene =>
        {
            var o = scene.CreateRoot("Keyboard");
            keyboard = o.AddComponent(new Keyboard());
            o.AddComponent(new AudioSource());
            driver = o.AddComponent(new KeyboardDriver { keyboard = keyboard, text = text });
            KeyboardContent.Dress(keyboard);
        });
        var s = new KeyboardScene(backend, keyboard, driver);
        if (shown) s.Show();
        return s;
    }

    public void Show()
    {
        keyboard.StartRoutine(keyboard.Show(0.25f));
        Engine.RunSeconds(0.3);
        Assert.True(keyboard.visible);
    }

    public string Text => driver.text;
    public AudioSource Emitter => keyboard.Owner.GetComponent<AudioSource>()!;

    public static (float x, float y) Centre(Rect r) => (r.x + r.width * 0.5f, r.y + r.height * 0.5f);

    /// <summary>A press and a release on a key within one frame.</summary>
    public void Click(Rect key)
    {
        var (x, y) = Centre(key);
        backend.Click(x, y);
        Engine.RunFrame();
    }

    public void Press(Rect key)
    {
        var (x, y) = Centre(key);
        backend.PointerDown(x, y);
        Engine.RunFrame();
    }

    public void Release()
    {
        backend.PointerUp();
        Engine.RunFrame();
    }

    /// <summary>A physical key goes down with the character it types (none for keys that type nothing), and up in the next frame.</summary>
    public void Type(Key key, char typed = '\0')
    {
        backend.KeyDown(key, typed);
        Engine.RunFrame();
        backend.KeyUp(key);
        Engine.RunFrame();
    }

    /// <summary>The calls of the last frame that was run.</summary>
    public List<KeyboardCall> LastFrameCalls()
    {
        long f = Engine.Time.frameCount;
        return driver.calls.FindAll(c => c.frame == f);
    }
}
