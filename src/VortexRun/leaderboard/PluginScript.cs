using VortexRun.Platform;

namespace VortexRun;

/// <summary>
/// Bridge to the device-information plugin of the phone build. Without a Java bridge (the desktop)
/// the device identifier is this install's own (<see cref="InstallIdentity"/>) and the other answers
/// are fixed texts. Answers are fetched once per process; an absent answer is asked again.
/// </summary>
public static partial class PluginScript
{
    public const string ToolClassName = "com.kestrel.common.Tool";

    public static string? uuid;
    public static string? _AndroidId;
    public static string? _Language;

    /// <summary>The device identifier sent with posted scores (placed in the query unescaped: hex digits only off the phone).</summary>
    public static string? GetUUID()
    {
        if (uuid == null) uuid = _GetAndroidId();
        return uuid;
    }

    public static string? _GetAndroidId()
    {
        if (_AndroidId == null)
            _AndroidId = AndroidClass.IsAndroidPlatform()
                ? AndroidClass.GetInstance().CallStatic("GetAndroidId")
                : InstallIdentity.Get(Engine.Config.dataDir);
        return _AndroidId;
    }

    public static string? _GetLanguage()
    {
        if (_Language == null)
            _Language = AndroidClass.IsAndroidPlatform() ? AndroidClass.GetInstance().CallStatic("GetLanguage") : "null";
        return _Language;
    }

    /// <summary>Not cached: asked every time.</summary>
    public static string? _GetPackageName() =>
        AndroidClass.IsAndroidPlatform() ? AndroidClass.GetInstance().CallStatic("GetPackageName") : "";

    /// <summary>Back to the state of a fresh process (tests that swap the Java bridge).</summary>
    internal static void ResetCache()
    {
        uuid = null;
        _AndroidId = null;
        _Language = null;
        AndroidClass._AndroidClass = null;
    }

    /// <summary>The lazily made holder of the plugin class's handle.</summary>
    public sealed class AndroidClass
    {
        public static AndroidClass? _AndroidClass;

        /// <summary>Handle of the plugin's Java class, taken when the holder is made.</summary>
        public IJavaClass? toolClass;

        private AndroidClass()
        {
            if (toolClass == null) toolClass = Engine.JavaBridge?.GetClass(ToolClassName);
        }

        public static AndroidClass GetInstance()
        {
            if (_AndroidClass == null) _AndroidClass = new AndroidClass();
            return _AndroidClass;
        }

        /// <summary>True on the phone build, which boots the engine with a Java bridge.</summary>
        public static bool IsAndroidPlatform() => Engine.JavaBridge != null;

        internal string? CallStatic(string method) => toolClass?.CallStaticString(method);
    }
}
