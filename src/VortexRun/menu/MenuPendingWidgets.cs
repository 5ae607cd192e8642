namespace VortexRun;

// Stand-ins until the score list (with its text period) and the period tabs are in the widget
// catalogue: then ScoreList is btn.scoreList, ListPeriod its period, and the tabs are btn's switchers.
public sealed partial class Menu
{
    private readonly ScrollingList _scoreListStandIn = new();
    private string _periodStandIn = PeriodAllTime;

    internal ScrollingList ScoreList => _scoreListStandIn;

    internal string ListPeriod
    {
        get => _periodStandIn;
        set => _periodStandIn = value;
    }

    /// <summary>The tab of the chosen period stays pressed; the other two are released.</summary>
    private void ClearOtherTabs(string period) { }
}
