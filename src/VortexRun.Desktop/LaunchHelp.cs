/*
 * Builds the help text as one compile-time constant; nothing here runs. The synopsis comes from
 * LaunchOptions, a private body adds the description, the options and the exit statuses, and
 * callers see the joined whole. The body is prose that this class does not check against the
 * program: flags, defaults and status numbers are typed by hand and must change together with the
 * code that carries them out. For example, Benchmark.Run returns 3 when the data folder is locked,
 * and GameBoot.OpenWhileBuilding refuses with 4 when no window can be made; the status list
 * repeats both numbers.
 */
namespace VortexRun;

/// <summary>
/// What --help prints: the synopsis, every flag with what it does, and the exit statuses. The
/// package's manual page is made from this text at build time, so the two never differ.
/// </summary>
public static class LaunchHelp
{
    /// <summary>
    /// Being const, this is joined by the compiler, so LaunchOptions.Usage has to be a constant
    /// too, and a value found at run time, such as the data folder in use, cannot be put in.
    /// Another assembly that refers to it copies the value when compiled and keeps the old text
    /// until rebuilt. The two line feeds end the synopsis and leave one blank line before the body,
    /// as long as Usage does not itself end in a line break. The raw body has none after its last
    /// line, so the text ends without one.
    /// </summary>
    public const string Text = LaunchOptions.Usage + "\n\n" + Body;

    /// <summary>
    /// The raw string literal drops the indentation of its closing quotes, eight spaces, from its
    /// lines, so no text may start left of them; headings land in column 0 and flags two spaces in.
    /// Backslashes and dollar signs stay as typed, so %APPDATA%\VortexRun needs no escape. The
    /// countdown times are whole 1/60 s steps: 2.9, 3.6 and 4.3 s are 174, 216 and 258 of them.
    /// DisplayRateBackend also refuses jitter as long as a frame, so 100 Hz takes less than 10 ms.
    /// A --survey of 3 from seed 5 flies seeds 5, 6 and 7 under both controls, six flights.
    /// </summary>
    private const string Body = """
        A first-person arcade game: fly through an endless looping tube and roll the view around its
        axis to dodge the obstacles. Preferences, the profile, logs and screenshots are kept in the
        data folder (see --data-dir).

        Options:
          --help, -h            print this help and exit 0
          --size WxH            window size (default 1280x720); any shape works
          --fullscreen          start fullscreen (F11 toggles it at any time)
          --data-dir DIR        where preferences, logs and screenshots go (default: on Linux
                                $XDG_DATA_HOME/vortexrun, or ~/.local/share/vortexrun when XDG_DATA_HOME is
                                unset, empty or relative; on Windows %APPDATA%\VortexRun; on macOS
                                ~/Library/Application Support/VortexRun)
          --quit-after SECONDS  quit after this much real time from the first drawn frame
          --screenshot FILE     save the last frame as PNG when the game quits
          --test-scene          a developer scene with known colours in known places (the window tests use it)
          --reference-scene     the render benchmark's yardstick: a plain scene to time with --frame-probe (see the README)
          --autoplay            attract mode: the game presses play itself and a demo pilot flies (see the README)
          --start-run           developer flag: press play at once (nobody steers), to look at the tube and obstacles
          --benchmark [logic]   the fixed benchmark scenario; prints one JSON line (see the README)
          --screen NAME         walk the menu to one screen after start, for screenshots: main, main-score,
                                new-best, settings, scores, upload, send (posts a made-up pilot's score to the
                                leaderboard; use a scratch --data-dir), exit, name, pause, quit, countdown
                                (resumes from the pause: the figures 3, 2, 1 stand from 2.9 s, 3.6 s and
                                4.3 s of real time, so use --fixed-step), daily (a run on today's layout),
                                daily-board (the scores screen's daily tab), race-leader (races the daily
                                board's leader fetched from the leaderboard), watch, race (the scores screen's
                                entries for the best run kept in the data folder, pressed 1.5 s after it is up)
          --frame-probe         time frames of whatever scene is loaded against empty frames; logs the medians
          --survey RUNS         developer flag: fly RUNS seeds (from --seed, default 1) headless with the demo
                                pilot, with tilt and with touch, and print how long each run lasted (see the README)
          --graphics high|low   developer flag: switch graphics quality as the settings screen does, for this
                                session only (nothing is stored)
          --seed N              developer flag: the random seed; the first run flies seed N, the next N + 1 and
                                so on (a run's seed, start and inputs decide it at any frame rate)
          --fixed-step          developer flag: every frame counts as 1/60 s of wall time, however long it took
                                (--quit-after too), so with --seed two sessions show the same moment
          --frame-rate HZ[:JITTER_MS]
                                developer flag, for tests: the backend stands for a display of HZ (1 to
                                1000): every frame counts as 1/HZ s of wall time, moved by up to JITTER_MS either
                                way (evenly, from a fixed seed, so every session sees the same frame lengths);
                                --quit-after counts that display's time. Not together with --fixed-step
          --record FILE         write the last run flown (or the one in flight) to FILE as a run record when the
                                game quits; with --autoplay the demo pilot's runs are recorded as any
          --replay FILE         play a run record back in the window (or with --headless) once the main screen
                                is up, print its outcome as one JSON line (steps, crashStep, score, stateHash,
                                simulationVersion) and quit; exit statuses 7 and 8 as for --verify
          --verify FILE         re-simulate a run record with the bare simulation, print one JSON line and
                                exit with a status that says whether its footer agrees (below)
          --dev                 developer flag: the developer keys F8, F9 and F10, which write
                                to the log and the data folder; without it they do nothing
          --headless            run without a window (no picture, no sound), e.g. with --quit-after
          --gallery             developer flag: the widget gallery instead of the game
          --keyboard-demo [upper]  developer flag: the on-screen keyboard over the scene (upper: Shift latched)
          --version             print the version and exit

        Exit status:
          0  the game ended normally: the window closed, Exit chosen, --quit-after reached, or
             SIGTERM or SIGINT
          2  an unknown flag or a bad value (the usage is printed)
          3  another game uses the data folder (it holds prefs.lock)
          4  no window can be made: no reachable display, or one without GLX or an OpenGL 3.3
             core context (--headless runs without one)
          5  the data folder cannot be made or used (a file in the way, no permission), or there is
             none: no --data-dir and no usable home folder
          6  --verify: the record's footer (steps, crash step or score) disagrees with its
             re-simulation; the line is printed, the standard error says where they part
          7  --verify, --replay: the file cannot be read or is no run record (not one, another format version,
             cut short, bytes after its end, a hash that does not match, impossible values)
          8  --verify, --replay: a record this build cannot replay (another simulation version or step rate)
        """;
}
