/*
 * Dispatches on the first argument, the chosen command's result becoming the exit code.
 */
using VortexRun.Leaderboard;

// Unmatched or absent words start the server, which gets all arguments; the others lose the first.
return args.Length > 0 && args[0] is "load" ? await LoadCommand.RunAsync(args[1..])
    : args.Length > 0 && args[0] is "load-runs" ? await RunLoadCommand.RunAsync(args[1..])
    : args.Length > 0 && args[0] is "runs" or "remove" ? await OperatorCommands.RunAsync(args[0], args[1..], Console.Out, Console.Error)
    : await LeaderboardServer.RunAsync(args);
