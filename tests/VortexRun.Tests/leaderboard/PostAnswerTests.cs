/*
 * Checks how PostAnswers turns a server's reply into a PostAnswer, and that the answers needing a
 * caption have one in the English text table. The second test reads that table from the source
 * tree, which SourceRoot finds from the test's own folder.
 */
namespace VortexRun.Tests.Leaderboard;

public class PostAnswerTests
{
    /// <summary>
    /// Space around the body is ignored, and so is a missing space after "false:". Only the word
    /// after it decides; the detail that follows does not. "too-large" shares Malformed, and a bare
    /// "true01" is Unknown.
    /// </summary>
    [Theory]
    [InlineData("true01 verified 61234", PostAnswer.Verified)]
    [InlineData("true01 unranked 812", PostAnswer.Unranked)]
    [InlineData("  true01 verified 5\n", PostAnswer.Verified)]
    [InlineData("false: malformed: the footer is cut short", PostAnswer.Malformed)]
    [InlineData("false: too-large: 70000 bytes", PostAnswer.Malformed)]
    [InlineData("false: version: this server flies version 3", PostAnswer.Version)]
    [InlineData("false: duplicate: sent under another name", PostAnswer.Duplicate)]
    [InlineData("false: tampered: crash step", PostAnswer.Tampered)]
    [InlineData("false: implausible: the demo pilot's inputs", PostAnswer.Implausible)]
    [InlineData("false: busy: try again in 5 s", PostAnswer.Busy)]
    [InlineData("false:too-many", PostAnswer.TooMany)]
    // Answers this game cannot read are not taken for success, nor for a named refusal.
    [InlineData("true01", PostAnswer.Unknown)]
    [InlineData("true01 maybe", PostAnswer.Unknown)]
    [InlineData("false: wrong hash", PostAnswer.Unknown)]
    [InlineData("false", PostAnswer.Unknown)]
    [InlineData("<html>502 Bad Gateway</html>", PostAnswer.Unknown)]
    [InlineData("", PostAnswer.Unknown)]
    public void The_body_names_the_answer(string body, PostAnswer expected) => Assert.Equal(expected, PostAnswers.Read(body));

    // The build's table packer holds the other tables to the English ids, so English is enough here.
    [Fact]
    public void Every_answer_but_plain_success_has_a_line_in_the_texts()
    {
        // The id is the text before the first tab of each row.
        var ids = File.ReadAllLines(Path.Combine(SourceRoot(), "src/VortexRun/content/loc/loc_en.tsv"))
            .Select(l => l.Split('\t')[0]).ToHashSet();
        foreach (PostAnswer a in Enum.GetValues<PostAnswer>())
        {
            string id = PostAnswers.CaptionId(a);
            if (a is PostAnswer.None or PostAnswer.Verified) Assert.Equal("", id);
            else Assert.Contains(id, ids);
        }
    }

    private static string SourceRoot()
    {
        // Climbs from the test's output folder until a folder holds the solution file. Above the
        // root the parent is null, which ends the loop and throws.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "VortexRun.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("source tree not found");
    }
}
