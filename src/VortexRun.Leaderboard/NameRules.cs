using System.Globalization;
using System.Text;

namespace VortexRun.Leaderboard;

/// <summary>
/// What a name on the board must show. A name of fillers (U+3164), a braille blank (U+2800) or
/// default-ignorable code points shows as an empty row; a noncharacter, an unassigned or a private-use
/// code point shows as whatever a font makes of it, or a box; a letter under dozens of combining marks
/// spills into the rows around it.
/// </summary>
internal static class NameRules
{
    /// <summary>Enough for the stacks real scripts build (Vietnamese two, Tibetan three or four).</summary>
    public const int MaxMarksPerCharacter = 4;

    /// <summary>Default_Ignorable_Code_Point of Unicode's DerivedCoreProperties, as inclusive ranges.</summary>
    private static readonly (int First, int Last)[] DefaultIgnorable =
    {
        (0x00AD, 0x00AD), (0x034F, 0x034F), (0x061C, 0x061C), (0x115F, 0x1160), (0x17B4, 0x17B5),
        (0x180B, 0x180F), (0x200B, 0x200F), (0x202A, 0x202E), (0x2060, 0x206F), (0x3164, 0x3164),
        (0xFE00, 0xFE0F), (0xFEFF, 0xFEFF), (0xFFA0, 0xFFA0), (0xFFF0, 0xFFF8), (0x1BCA0, 0x1BCA3),
        (0x1D173, 0x1D17A), (0xE0000, 0xE0FFF),
    };

    private const int BrailleBlank = 0x2800;

    /// <summary>Null when the (valid) name shows something and nothing unshowable, else why not.</summary>
    public static string? CheckShown(string name)
    {
        bool visible = false;
        int marks = 0;
        foreach (var rune in name.EnumerateRunes())
        {
            int cp = rune.Value;
            if (IsNoncharacter(cp)) return "name holds a noncharacter";
            var category = Rune.GetUnicodeCategory(rune);
            if (category == UnicodeCategory.OtherNotAssigned) return "name holds an unassigned code point";
            if (category == UnicodeCategory.PrivateUse) return "name holds a private-use character";
            bool mark = category is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark;
            marks = mark ? marks + 1 : 0;
            if (marks > MaxMarksPerCharacter)
                return $"name stacks more than {MaxMarksPerCharacter} combining marks on one character";
            if (!mark && category != UnicodeCategory.SpacingCombiningMark && !Rune.IsWhiteSpace(rune)
                && cp != BrailleBlank && !IsDefaultIgnorable(cp))
                visible = true;
        }
        return visible ? null : "name shows no visible character";
    }

    private static bool IsNoncharacter(int cp) => (cp >= 0xFDD0 && cp <= 0xFDEF) || (cp & 0xFFFE) == 0xFFFE;

    private static bool IsDefaultIgnorable(int cp)
    {
        foreach (var (first, last) in DefaultIgnorable)
            if (cp >= first && cp <= last) return true;
        return false;
    }
}
