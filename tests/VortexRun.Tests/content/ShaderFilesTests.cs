/*
 * Checks how ShaderFiles assembles source from the resources embedded in the game assembly: shared
 * declarations are merged in, marks in braces are replaced by the given values, and an unfilled
 * mark or a missing file throws.
 */
using System.Reflection;

namespace VortexRun.Tests.Content;

public class ShaderFilesTests
{
    private static readonly Assembly Game = typeof(ShaderFiles).Assembly;

    /// <summary>
    /// Lists the stages from the assembly itself, so a newly embedded .vert file is tested without
    /// a change here.
    /// </summary>
    public static TheoryData<string> VertexStages()
    {
        var data = new TheoryData<string>();
        foreach (var name in Game.GetManifestResourceNames())
            if (name.EndsWith(".vert", StringComparison.Ordinal)) data.Add(name["shaders/".Length..]);
        return data;
    }

    [Theory]
    [MemberData(nameof(VertexStages))]
    public void Every_vertex_stage_gets_the_shared_declarations_once(string file)
    {
        var source = ShaderFiles.Source(Game, file, ("CutAtDepth", "0.5"));
        Assert.StartsWith("#version 330\n", source);
        Assert.DoesNotContain("#include", source);
        Assert.Single(source.Split('\n'), l => l == "uniform mat4 mvp;");
        Assert.Single(source.Split('\n'), l => l == "in vec3 vertexPosition;");
    }

    [Fact]
    public void A_mark_without_a_value_or_a_missing_file_is_an_error()
    {
        // The same shader loads below once CutAtDepth is given, so this failure comes from the
        // missing value alone.
        var unfilled = Assert.Throws<InvalidOperationException>(() => ShaderFiles.Load("tubeHigh", "tube-high"));
        Assert.Contains("{CutAtDepth}", unfilled.Message);
        Assert.Throws<InvalidOperationException>(() => ShaderFiles.Load("none", "no-such-shader"));
        var filled = ShaderFiles.Load("tubeHigh", "tube-high", ("CutAtDepth", "0.25"));
        Assert.Contains("pulse * 1.2 * fade, 0.25);", filled.vertexSource);
    }
}
