/*
 * Builds the complete help text as one compile-time constant: the usage synopsis shared with
 * ServerArguments, then a hand-written body of options, commands, environment variables and exit
 * statuses. Nothing is computed and no state is held, so no call has to come first.
 * ServerArguments.Usage, the short answer to a refused command line, takes its option names from
 * LeaderboardOptions.Keys and points to --help for the details. The body is not derived from those
 * keys: an option added, renamed or given another default has to be edited here by hand too, or
 * the help and the server disagree.
 */
namespace VortexRun.Leaderboard;

/// <summary>
/// What --help prints: the server's options and the environment it reads. The package's manual page
/// is made from this text at build time, so the two never differ.
/// </summary>
public static class ServerHelp
{
    /// <summary>
    /// Stays a const only while Synopsis and Body are both constants; a part built at run time, as
    /// Usage is with string.Join, would not compile here. Synopsis ends without a line break, so
    /// the first \n closes its last line and the second leaves one blank line before the body.
    /// </summary>
    public const string Text = ServerArguments.Synopsis + "\n\n" + Body;

    /// <summary>
    /// In this raw string the indentation of the closing quotes, eight spaces, is cut from each
    /// line: an option indented by ten prints with two, and a text line indented by less than eight
    /// does not compile. Quotes and backslashes stand as typed, but three quotes in a row would end
    /// the text. Descriptions start 24 characters in; a name too long to leave a gap before that,
    /// such as --Postgres=CONNECTION, has its description on the next line. The text ends at "bad
    /// value" with no line break after it.
    /// </summary>
    private const string Body = """
        The leaderboard server of the VortexRun game: the HTTP scripts the game posts its best scores and
        the records of its runs to (the server replays a record to verify its score) and reads the boards
        of the day, the month and all time from, and a page of the three boards for a browser. Scores are kept in SQLite, or
        in PostgreSQL, which lets several servers share one database. Every value is checked at start: a
        malformed or out-of-range one, or an unknown option, ends the server with a line saying what is
        wrong.

        Options:
          --help, -h            print this help and exit 0
          --urls=URLS           where to listen (default http://127.0.0.1:5080; several separated by ;)
          --DataDir=DIR         folder of the SQLite store (default $XDG_DATA_HOME/vortexrun-leaderboard)
          --Postgres=CONNECTION
                                keep the scores in PostgreSQL ("Host=...;Database=...;Username=...;Password=...")
          --PostSalt=SALT       salt of the request hash, 16 characters or more; must equal the game's.
                                Left out, the game's built-in salt is used, and anyone with the game can
                                post any score
          --PostSaltFile=PATH   read the salt from a file (one line), so it appears in no process list
          --BasePath=/PREFIX/   serve the scripts and the board page under a prefix (default /)
          --PostsPerMinute=N    accepted posts allowed per client a minute (default 30)
          --PostBurst=N         accepted posts a client may make at once before the rate applies (default 10)
          --CacheSeconds=S      how long a board is served from memory, 0 to 60 (default 1)
          --TrustedProxies=LIST
                                proxies (addresses or CIDR ranges, comma separated) whose X-Forwarded-For
                                names the client; off by default, when the header is ignored
          --MaxConnections=N    open connections at most; 0 (default) takes the open-file limit less 512,
                                at most 10,000
          --ConnectionsPerAddress=N
                                open connections at most from one client (default 64)
          --KeepAliveSeconds=N  how long an idle connection is kept (default 10)
          --LogRequests=true    log every request (default false)
          --AcceptUnverified=true
                                also show scores posted the old way, without a run record, on the boards
                                (default false: the boards show verified runs)

        Commands:
          runs [--board today|month|alltime|daily] [--limit 20] [--unverified]
                                print a board's top rows, tab separated, with their runs' figures (the
                                commands run beside the server on the same --DataDir or --Postgres, or
                                the same environment)
          remove --name NAME --device ID [--unverified]
                                take one player's rows off every board
          remove --simulation VERSION
                                take every verified row of one simulation version off the boards
        Measuring:
          load                  requests per second and latency of the scripts (--url measures another
                                server; at most --requests per script); without --url against a server of its
                                own on a free loopback port with a fresh store
          load-runs [--records N] [--readers R]
                                posted run records beside board reads, against a server of its own:
                                latencies, answers, peak memory

        Environment:
          VORTEXRUN_LEADERBOARD_DATA      the folder of --DataDir
          VORTEXRUN_LEADERBOARD_POSTGRES  the connection of --Postgres
          VORTEXRUN_POST_SALT             the salt of --PostSalt

        Exit status:
          0  stopped by SIGTERM or SIGINT, or --help
          1  the server could not start: an address in use, a store it cannot open
          2  an unknown option or a bad value
        """;
}
