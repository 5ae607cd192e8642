using VortexRun.Platform;

namespace VortexRun;

/// <summary>The colours the tube passes through during a run.</summary>
public static class ThemeContent
{
    // Vivid hues in an order where each one stands well apart from the one before.
    private static readonly ColorRGBA[] Palette =
    {
        new(0.00f, 0.85f, 1.00f, 1f), // cyan
        new(1.00f, 0.00f, 0.75f, 1f), // magenta
        new(0.55f, 1.00f, 0.00f, 1f), // lime
        new(0.50f, 0.05f, 1.00f, 1f), // violet
        new(1.00f, 0.55f, 0.00f, 1f), // orange
        new(0.00f, 0.35f, 1.00f, 1f), // blue
        new(1.00f, 0.90f, 0.00f, 1f), // gold
        new(0.00f, 1.00f, 0.50f, 1f), // spring green
        new(1.00f, 0.15f, 0.45f, 1f), // rose
        new(0.00f, 0.95f, 0.80f, 1f), // teal
        new(0.85f, 0.00f, 1.00f, 1f), // purple
        new(1.00f, 0.35f, 0.10f, 1f), // coral
    };

    public static void Build(Scene scene)
    {
        var colors = scene.Find(SetupGame.GameControllerPath)!.GetComponent<GameColors>()!;
        colors.colorList = CreateColorList();
    }

    /// <summary>
    /// One colour per change of a run: entry 0 is the red a run starts in, then the palette repeats
    /// to fill every index the cycler can reach.
    /// </summary>
    public static List<ColorRGBA> CreateColorList()
    {
        var list = new List<ColorRGBA>(GameColors.ColorCount) { new(1f, 0f, 0f, 1f) };
        for (int i = 1; i < GameColors.ColorCount; i++) list.Add(Palette[(i - 1) % Palette.Length]);
        return list;
    }
}
