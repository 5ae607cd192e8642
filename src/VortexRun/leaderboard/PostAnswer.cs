using VortexRun.Platform;

namespace VortexRun;

/// <summary>What the leaderboard made of a posted run, or why nothing was posted.</summary>
public enum PostAnswer
{
    None = 0,
    /// <summary>Re-flown by the server and put on the boards.</summary>
    Verified,
    /// <summary>Re-flown and sound, but too low for any board, so nothing was stored.</summary>
    Unranked,
    /// <summary>There is no kept record of the best run to send.</summary>
    NoRun,
    /// <summary>The server could not read the record (or it was larger than a record can be).</summary>
    Malformed,
    /// <summary>The record is of another simulation: this game or the server needs an update.</summary>
    Version,
    /// <summary>This record was already posted under another name or install.</summary>
    Duplicate,
    /// <summary>The record's figures do not match its own inputs.</summary>
    Tampered,
    /// <summary>The inputs are not those of a person flying.</summary>
    Implausible,
    /// <summary>The server has no room now.</summary>
    Busy,
    /// <summary>This address posted too much lately.</summary>
    TooMany,
    /// <summary>No answer came: no connection, a time-out, or the post given up.</summary>
    NoAnswer,
    /// <summary>An answer this game does not know.</summary>
    Unknown,
}

/// <summary>Reads the leaderboard's answer to a posted run: "true01 verified …", or "false: WORD: …".</summary>
public static class PostAnswers
{
    /// <summary>Ids of the upload window's line under its caption, by answer; "" where it needs none.</summary>
    public static string CaptionId(PostAnswer answer) => answer switch
    {
        PostAnswer.Unranked => "upl_unranked",
        PostAnswer.NoRun => "upl_norun",
        PostAnswer.Malformed => "upl_why_malformed",
        PostAnswer.Version => "upl_why_version",
        PostAnswer.Duplicate => "upl_why_duplicate",
        PostAnswer.Tampered => "upl_why_tampered",
        PostAnswer.Implausible => "upl_why_implausible",
        PostAnswer.Busy => "upl_why_busy",
        PostAnswer.TooMany => "upl_why_too_many",
        PostAnswer.NoAnswer => "upl_why_network",
        PostAnswer.Unknown => "upl_why_network",
        _ => "",
    };

    public static bool IsSent(PostAnswer answer) => answer is PostAnswer.Verified or PostAnswer.Unranked;

    /// <summary>The answer of a finished request.</summary>
    public static PostAnswer Read(IHttpRequest request)
    {
        // With no status there was no answer at all; a status with an unknown body is an answer we cannot read.
        if (request.status == 0 && string.IsNullOrEmpty(request.text)) return PostAnswer.NoAnswer;
        return Read(request.text);
    }

    public static PostAnswer Read(string text)
    {
        var body = text.AsSpan().Trim();
        if (body.StartsWith("true01"))
        {
            var rest = body["true01".Length..].TrimStart();
            if (rest.StartsWith("verified")) return PostAnswer.Verified;
            if (rest.StartsWith("unranked")) return PostAnswer.Unranked;
            return PostAnswer.Unknown;
        }
        const string refused = "false:";
        if (!body.StartsWith(refused)) return PostAnswer.Unknown;
        var why = body[refused.Length..].TrimStart();
        int colon = why.IndexOf(':');
        if (colon >= 0) why = why[..colon];
        return why.Trim() switch
        {
            "malformed" or "too-large" => PostAnswer.Malformed,
            "version" => PostAnswer.Version,
            "duplicate" => PostAnswer.Duplicate,
            "tampered" => PostAnswer.Tampered,
            "implausible" => PostAnswer.Implausible,
            "busy" => PostAnswer.Busy,
            "too-many" => PostAnswer.TooMany,
            _ => PostAnswer.Unknown,
        };
    }
}
