namespace VortexRun;

/// <summary>The grouped decimal text of a score, made again only when the score changes.</summary>
public sealed class ScoreText
{
    private int _value;
    private string _text = "0";

    public string Of(int value)
    {
        if (value != _value)
        {
            _value = value;
            _text = Sys.NormalizeTextScore(value.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        return _text;
    }
}
