namespace VortexRun;

// Placeholder until the score list lands: the fields the leaderboard requests write.
public sealed class ScrollingList
{
    public string players = "";
    public string message = "";
    public bool dataIsLoaded;
    public string period = "alltime";
}
