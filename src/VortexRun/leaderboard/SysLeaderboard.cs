using System.Collections;

namespace VortexRun;

// Placeholder until the leaderboard requests land.
public static partial class Sys
{
    public static IEnumerator GetScoresData(ScrollingList list, string period) { yield break; }

    public static IEnumerator PostScoresData() { yield break; }
}
