using System.Globalization;
using VortexRun.Platform;

namespace VortexRun;

/// <summary>
/// A text shortened with an ellipsis to fit a width, for drawing only: the text itself is never
/// changed. Worked out again only when the text, the size or the width changes, so a pass that draws
/// the same name every frame allocates nothing.
/// </summary>
public sealed class FittedText
{
    public const string Ellipsis = "\u2026";

    /// <summary>Keep the end instead of the start: a name being typed shows where the caret is.</summary>
    private readonly bool _keepEnd;
    private string? _source;
    private int _fontSize;
    private float _maxWidth;
    private string _fitted = "";

    public FittedText(bool keepEnd = false) { _keepEnd = keepEnd; }

    /// <summary><paramref name="text"/> as it fits <paramref name="maxWidth"/> in <paramref name="style"/> at its font size.</summary>
    public string Of(string text, GuiStyle style, float maxWidth)
    {
        if (ReferenceEquals(text, _source) && style.fontSize == _fontSize && maxWidth == _maxWidth) return _fitted;
        _source = text;
        _fontSize = style.fontSize;
        _maxWidth = maxWidth;
        _fitted = Fit(text, style, maxWidth, _keepEnd);
        return _fitted;
    }

    /// <summary>The whole text if it fits, else the longest part of it that fits with the ellipsis.</summary>
    public static string Fit(string text, GuiStyle style, float maxWidth, bool keepEnd)
    {
        if (Width(style, text) <= maxWidth) return text;
        // Cut only between whole characters as the reader sees them: half an emoji's surrogate pair,
        // or a letter without its accent, would draw as a box.
        int[] starts = StringInfo.ParseCombiningCharacters(text);
        // Longest kept part that fits, found by halving: widths grow with every character kept.
        int lo = 0, hi = starts.Length - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (Width(style, Shortened(text, CharsOf(starts, mid, keepEnd, text.Length), keepEnd)) <= maxWidth) lo = mid;
            else hi = mid - 1;
        }
        return Shortened(text, CharsOf(starts, lo, keepEnd, text.Length), keepEnd);
    }

    /// <summary>UTF-16 units in the first (or last) <paramref name="kept"/> text elements.</summary>
    private static int CharsOf(int[] starts, int kept, bool keepEnd, int length) =>
        keepEnd ? (kept == 0 ? 0 : length - starts[starts.Length - kept]) : (kept < starts.Length ? starts[kept] : length);

    private static float Width(GuiStyle style, string text) => Gui.MeasureText(style, text).X + style.padding.horizontal;

    private static string Shortened(string text, int kept, bool keepEnd) =>
        keepEnd ? Ellipsis + text[^kept..].TrimStart() : text[..kept].TrimEnd() + Ellipsis;
}
