/*
 * Checks where the device identifier and the other platform answers come from, with and without a
 * Java bridge. Without one, PluginScript uses an install identity kept in a file in the data
 * folder, and StartOn imitates separate process starts on folders under a temporary root. With
 * one, a fake bridge supplies scripted answers and records the calls, which shows what is cached.
 * The engine, its bridge and the PluginScript cache are static, so the constructor and Dispose
 * reset them around each test.
 */
using VortexRun.Platform;

namespace VortexRun.Tests.Leaderboard;

public sealed class PluginScriptTests : IDisposable
{
    /// <summary>
    /// Plays back scripted answers per method and repeats the last one for good. With null, null,
    /// "late-id" the first two calls dequeue null, and the third and later ones only peek at
    /// "late-id". A method needs a queue with at least one entry before it is called, or the lookup
    /// or Peek throws.
    /// </summary>
    private sealed class FakeTool : IJavaClass
    {
        public readonly Dictionary<string, Queue<string?>> answers = new();
        public readonly List<string> calls = new();

        public string? CallStaticString(string method)
        {
            calls.Add(method);
            var q = answers[method];
            return q.Count > 1 ? q.Dequeue() : q.Peek();
        }
    }

    /// <summary>
    /// Hands out the same tool for whatever class name is asked, and keeps the names so a test can
    /// see how often the class was looked up.
    /// </summary>
    private sealed class FakeBridge : IJavaBridge
    {
        public readonly FakeTool tool = new();
        public readonly List<string> classesAsked = new();
        public IJavaClass GetClass(string fullName) { classesAsked.Add(fullName); return tool; }
    }

    public PluginScriptTests()
    {
        Headless.Boot();
        PluginScript.ResetCache();
    }

    /// <summary>
    /// xUnit makes a new instance for each test, so each one gets its own root and the folder names
    /// "a" or "d" can't clash between tests.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("vortexrun-identity-").FullName;

    /// <summary>
    /// The log is closed before the root is deleted, since StartOn boots the engine with its data
    /// folder in there. Clearing the bridge puts the next test back off the phone.
    /// </summary>
    public void Dispose()
    {
        Engine.Log.Close();
        Engine.JavaBridge = null;
        PluginScript.ResetCache();
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>A fresh process on the data folder <paramref name="name"/> under the test's root; its device identifier.</summary>
    private string StartOn(string name)
    {
        Engine.Log.Close();
        string dir = Path.Combine(_root, name);
        Directory.CreateDirectory(dir);
        Globals.Reset();
        Engine.Boot(new HeadlessBackend(), new EngineConfig { echoLog = false, dataDir = dir, systemLanguage = "en_US.UTF-8" });
        // Without this reset GetUUID would return the identifier cached by the previous start and
        // never look at the folder just booted.
        PluginScript.ResetCache();
        return PluginScript.GetUUID()!;
    }

    private string IdentityFile(string name) => Path.Combine(_root, name, InstallIdentity.FileName);

    [Fact]
    public void Off_the_phone_the_device_is_this_install_and_the_other_answers_are_fixed_texts()
    {
        Assert.False(PluginScript.AndroidClass.IsAndroidPlatform());
        string id = PluginScript.GetUUID()!;
        Assert.Matches("^[0-9a-f]{32}$", id);
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(id, PluginScript.GetUUID());
            Assert.Equal(id, PluginScript._GetAndroidId());
            // The language is the four-letter text "null", not a null reference.
            Assert.Equal("null", PluginScript._GetLanguage());
            Assert.Equal("", PluginScript._GetPackageName());
        }
    }

    [Fact]
    public void The_identity_is_made_on_the_first_start_kept_by_its_folder_and_new_for_a_new_folder()
    {
        string first = StartOn("a");
        Assert.Matches("^[0-9a-f]{32}$", first);
        // The file holds the 32 digits and a single newline, 33 bytes in all.
        Assert.Equal(first + "\n", File.ReadAllText(IdentityFile("a")));
        Assert.DoesNotContain(Engine.Log.Lines, l => l.Level != LogLevel.Info);

        Assert.Equal(first, StartOn("a"));
        // A later start only reads the file, so no log line mentions it.
        Assert.DoesNotContain(Engine.Log.Lines, l => l.Text.Contains(InstallIdentity.FileName));

        string other = StartOn("b");
        Assert.Matches("^[0-9a-f]{32}$", other);
        Assert.NotEqual(first, other);
        Assert.Equal(first, StartOn("a"));
        // The pattern would also match a leftover temporary file, so this shows that saving leaves
        // just the identity itself.
        Assert.Equal(new[] { InstallIdentity.FileName }, Directory.GetFiles(Path.Combine(_root, "a"), "install-id*").Select(Path.GetFileName));
    }

    /// <summary>
    /// The rows split at 33 bytes, the size of 32 digits and a newline. 33 digits fit that size and
    /// fail on their form, while 32 digits with \r\n make 34 bytes and fail on length. The é takes
    /// two bytes in UTF-8, so that row is 33 bytes and is also refused for its form. Uppercase
    /// digits are refused, not converted.
    /// </summary>
    [Theory]
    [InlineData("", "empty")]
    [InlineData("not an identity at all, honest!\n", "lowercase hexadecimal")]
    [InlineData("0123456789abcdef0123456789abcde\n", "lowercase hexadecimal")]    // 31 digits
    [InlineData("0123456789abcdef0123456789abcdef0", "lowercase hexadecimal")]    // 33 digits
    [InlineData("0123456789ABCDEF0123456789ABCDEF\n", "lowercase hexadecimal")]
    [InlineData("0123456789abcdef0123456789abcdef\r\n", "longer than")]
    [InlineData("0123456789abcdef0123456789abcdef\n\n", "longer than")]
    [InlineData("0123456789abcdef 123456789abcdef\n", "lowercase hexadecimal")]
    [InlineData("0123456789abcdef0123456789abcdé\n", "lowercase hexadecimal")] // bytes outside ASCII
    public void A_damaged_identity_file_is_made_anew_with_a_warning(string content, string reason)
    {
        Directory.CreateDirectory(Path.Combine(_root, "d"));
        File.WriteAllText(IdentityFile("d"), content);
        string id = StartOn("d");
        Assert.Matches("^[0-9a-f]{32}$", id);
        // Exactly one warning is allowed, and it has to name the file and the reason.
        var warning = Assert.Single(Engine.Log.Lines, l => l.Level == LogLevel.Warning);
        Assert.Contains(IdentityFile("d"), warning.Text);
        Assert.Contains(reason, warning.Text);
        Assert.Equal(id + "\n", File.ReadAllText(IdentityFile("d")));
        Assert.False(File.Exists(IdentityFile("d") + InstallIdentity.TempSuffix));
        // The second start returns the same identifier, so the replacement was really saved.
        Assert.Equal(id, StartOn("d"));
    }

    [Fact]
    public void An_identity_that_cannot_be_saved_still_serves_this_session_with_a_warning()
    {
        Directory.CreateDirectory(IdentityFile("ro")); // a folder where the file belongs: the rename fails
        string id = StartOn("ro");
        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Contains(Engine.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.StartsWith("Could not save the install identity"));
        Assert.False(File.Exists(IdentityFile("ro") + InstallIdentity.TempSuffix));
        // Nothing could be stored, so the next start makes another identifier.
        Assert.NotEqual(id, StartOn("ro"));
    }

    /// <summary>
    /// GetUUID and _GetAndroidId share one cached value: six calls over three rounds reach the tool
    /// once. The language is cached as well, but the package name goes to the tool each round,
    /// hence 3.
    /// </summary>
    [Fact]
    public void On_the_phone_each_answer_is_fetched_once_and_the_package_name_every_time()
    {
        var bridge = new FakeBridge();
        bridge.tool.answers["GetAndroidId"] = new Queue<string?>(new[] { "a1b2c3" });
        bridge.tool.answers["GetLanguage"] = new Queue<string?>(new[] { "zh" });
        bridge.tool.answers["GetPackageName"] = new Queue<string?>(new[] { "org.example.game" });
        Engine.JavaBridge = bridge;

        Assert.True(PluginScript.AndroidClass.IsAndroidPlatform());
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal("a1b2c3", PluginScript.GetUUID());
            Assert.Equal("a1b2c3", PluginScript._GetAndroidId());
            Assert.Equal("zh", PluginScript._GetLanguage());
            Assert.Equal("org.example.game", PluginScript._GetPackageName());
        }
        Assert.Equal(1, bridge.tool.calls.Count(c => c == "GetAndroidId"));
        Assert.Equal(1, bridge.tool.calls.Count(c => c == "GetLanguage"));
        Assert.Equal(3, bridge.tool.calls.Count(c => c == "GetPackageName"));
        // One entry after all those calls means the Java class is looked up once and then reused.
        Assert.Equal(new[] { "com.kestrel.common.Tool" }, bridge.classesAsked);
        Assert.Same(PluginScript.AndroidClass.GetInstance(), PluginScript.AndroidClass.GetInstance());
    }

    /// <summary>
    /// A null answer is not cached, so an identifier that turns up late is still picked up. Four
    /// calls make three trips to the tool: null, null, "late-id", and the fourth is served from the
    /// cache.
    /// </summary>
    [Fact]
    public void An_absent_answer_is_returned_as_absent_and_asked_again()
    {
        var bridge = new FakeBridge();
        bridge.tool.answers["GetAndroidId"] = new Queue<string?>(new[] { null, null, "late-id" });
        Engine.JavaBridge = bridge;

        Assert.Null(PluginScript.GetUUID());
        Assert.Null(PluginScript.GetUUID());
        Assert.Equal("late-id", PluginScript.GetUUID());
        Assert.Equal("late-id", PluginScript.GetUUID());
        Assert.Equal(3, bridge.tool.calls.Count);
    }
}
