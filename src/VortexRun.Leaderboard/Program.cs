/*
 * Starts the leaderboard server unless the first argument is exactly "load".
 */
using VortexRun.Leaderboard;

if (args.Length > 0 && args[0] == "load") return await LoadCommand.RunAsync(args[1..]);
return await LeaderboardServer.RunAsync(args);
