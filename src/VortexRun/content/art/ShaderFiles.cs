using System.Reflection;
using System.Text;
using VortexRun.Platform;

namespace VortexRun;

/// <summary>
/// GLSL programs kept as .vert and .frag files embedded in the assembly (content/art/shaders here).
/// A line <c>#include "x.glsl"</c> is replaced by that file of the game's shaders (the declarations
/// every vertex stage shares are vertex.glsl), and a mark <c>{Name}</c> by the value given for it,
/// for the figures the C# side owns.
/// </summary>
public static class ShaderFiles
{
    private const string IncludePrefix = "#include \"";

    public static Shader Load(string name, string file, params (string mark, string value)[] fills) =>
        Load(typeof(ShaderFiles).Assembly, name, file, fills);

    /// <summary>A program whose .vert and .frag files are embedded in <paramref name="assembly"/>.</summary>
    public static Shader Load(Assembly assembly, string name, string file, params (string mark, string value)[] fills) =>
        new(name, Source(assembly, file + ".vert", fills), Source(assembly, file + ".frag", fills));

    /// <summary>One stage's source with its includes and marks filled in.</summary>
    public static string Source(Assembly assembly, string file, params (string mark, string value)[] fills)
    {
        var sb = new StringBuilder();
        foreach (var line in Read(assembly, file).Split('\n'))
        {
            if (line.StartsWith(IncludePrefix, StringComparison.Ordinal) && line.EndsWith('"'))
                sb.Append(Source(typeof(ShaderFiles).Assembly, line[IncludePrefix.Length..^1]));
            else
                sb.Append(line).Append('\n');
        }
        foreach (var (mark, value) in fills) sb.Replace("{" + mark + "}", value);
        var text = sb.ToString();
        var left = UnfilledMark(text);
        if (left != null) throw new InvalidOperationException("Shader " + file + " has no value for " + left);
        return text;
    }

    private static string Read(Assembly assembly, string file)
    {
        using var stream = assembly.GetManifestResourceStream("shaders/" + file)
            ?? throw new InvalidOperationException("No shader file " + file + " in " + assembly.GetName().Name);
        using var reader = new StreamReader(stream, Encoding.UTF8);
        return reader.ReadToEnd();
    }

    /// <summary>The first "{Name}" left in the text, or null. GLSL's own braces never enclose a bare name.</summary>
    private static string? UnfilledMark(string text)
    {
        for (int open = text.IndexOf('{'); open >= 0; open = text.IndexOf('{', open + 1))
        {
            int end = open + 1;
            while (end < text.Length && char.IsAsciiLetter(text[end])) end++;
            if (end > open + 1 && end < text.Length && text[end] == '}') return text[open..(end + 1)];
        }
        return null;
    }
}
