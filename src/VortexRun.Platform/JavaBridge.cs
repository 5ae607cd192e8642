namespace VortexRun.Platform;

/// <summary>
/// The Java side of a phone build: class handles by full name and static calls that return a text.
/// The desktop has none (<see cref="Engine.JavaBridge"/> is null); tests provide a fake one.
/// </summary>
public interface IJavaBridge
{
    /// <summary>A handle of the Java class with this full name.</summary>
    IJavaClass GetClass(string fullName);
}

public interface IJavaClass
{
    /// <summary>Calls a static method without arguments; null when it returns no text.</summary>
    string? CallStaticString(string method);
}
