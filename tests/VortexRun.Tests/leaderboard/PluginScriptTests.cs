using VortexRun.Platform;

namespace VortexRun.Tests.Leaderboard;

public sealed class PluginScriptTests : IDisposable
{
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

    public void Dispose()
    {
        Engine.JavaBridge = null;
        PluginScript.ResetCache();
    }

    [Fact]
    public void Off_the_phone_the_answers_are_fixed_texts()
    {
        Assert.False(PluginScript.AndroidClass.IsAndroidPlatform());
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal("android", PluginScript.GetUUID());
            Assert.Equal("android", PluginScript._GetAndroidId());
            Assert.Equal("null", PluginScript._GetLanguage());
            Assert.Equal("", PluginScript._GetPackageName());
        }
    }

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
        Assert.Equal(new[] { "com.kestrel.common.Tool" }, bridge.classesAsked);
        Assert.Same(PluginScript.AndroidClass.GetInstance(), PluginScript.AndroidClass.GetInstance());
    }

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
