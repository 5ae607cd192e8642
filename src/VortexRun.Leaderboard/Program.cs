using VortexRun.Leaderboard;

if (ServerHelp.Asked(args))
{
    Console.WriteLine(ServerHelp.Text);
    return 0;
}
if (args.Length > 0 && args[0] == "load") return await LoadCommand.RunAsync(args[1..]);
return await LeaderboardServer.RunAsync(args);
