namespace VortexRun.Leaderboard; public static class LoadCommand { public static Task<int> RunAsync(string[] a) => Task.FromResult(0); }
