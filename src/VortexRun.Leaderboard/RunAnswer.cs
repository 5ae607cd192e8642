namespace VortexRun.Leaderboard;

/// <summary>
/// An answer to a posted record: the status, and a body the game reads by its first words ("true01
/// verified", "false: tampered: …"), with a wait for the answers that invite a retry.
/// </summary>
public readonly record struct RunAnswer(int Status, string Body, TimeSpan? RetryAfter = null)
{
    public static RunAnswer Verified(int score) => new(200, $"{Protocol.Success} verified {score}");
    public static RunAnswer Unranked(int score) => new(200, $"{Protocol.Success} unranked {score}");
    public static RunAnswer Malformed(string why) => Refused(400, "malformed", why);
    public static RunAnswer TooLarge() => Refused(413, "too-large", $"a record has at most {RunIntake.MaxRecordBytes} bytes");
    public static RunAnswer Tampered(string why) => Refused(422, "tampered", why);
    public static RunAnswer Implausible(string why) => Refused(422, "implausible", why);
    public static RunAnswer OtherVersion(string why) => Refused(409, "version", why);
    public static RunAnswer Duplicate() => Refused(409, "duplicate", "this record was posted under another name or install");
    public static RunAnswer TooMany(TimeSpan wait) => new(429, "false: too-many: too many posts, try again later", wait);
    public static RunAnswer Busy(string why, TimeSpan wait) => new(503, "false: busy: " + why, wait);

    /// <summary>The word after "false: " names the answer; the rest is for people.</summary>
    private static RunAnswer Refused(int status, string word, string why) => new(status, $"false: {word}: {why}");
}
