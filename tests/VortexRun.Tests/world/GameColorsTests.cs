/*
 * Checks how the tube's light colour is reset, blended and advanced through the stages of a run.
 * The colour lives in two places: the _LightColor of each lit material, which moves during a
 * blend, and Globals.lightColor, which is recorded only when the blend completes and is where the
 * next one starts. Blends are routines on the track, so they advance with the frames run and end
 * when the track's routines are cancelled. Each test boots a quiet game scene first, since all of
 * this is static state.
 */
using VortexRun.Platform;

namespace VortexRun.Tests.World;

public class GameColorsTests
{
    /// <summary>
    /// Red is the default light and also the first entry of the colour list.
    /// </summary>
    private static readonly ColorRGBA Red = new(1, 0, 0, 1);
    private static readonly ColorRGBA Blue = new(0, 0, 1, 1);

    /// <summary>
    /// Compares each channel to four decimals, as blended values carry rounding errors.
    /// </summary>
    private static void AssertColor(ColorRGBA expected, ColorRGBA actual)
    {
        Assert.Equal(expected.r, actual.r, 4);
        Assert.Equal(expected.g, actual.g, 4);
        Assert.Equal(expected.b, actual.b, 4);
        Assert.Equal(expected.a, actual.a, 4);
    }

    /// <summary>The lit materials of a scene with a sequence running: the theme's, plus a current and an old sequence material.</summary>
    private static List<Material> AddLitMaterials(bool withSequences)
    {
        var lights = Globals.data.lightMaterials;
        // Added to the scene's own list, so the track's colour methods reach it like any theme
        // material.
        lights.themeStorm.Add(new Material("test tube"));
        if (withSequences)
        {
            lights.sequenceMaterial = new Material("test sequence");
            lights.oldSequenceMaterial = new Material("test old sequence");
        }
        // A copy, so adding the sequence materials does not alter the theme's list. Without
        // sequences the test tube comes last, which is why callers take [^1] as the tube.
        var all = new List<Material>(lights.themeStorm);
        if (lights.sequenceMaterial != null) all.Add(lights.sequenceMaterial);
        if (lights.oldSequenceMaterial != null) all.Add(lights.oldSequenceMaterial);
        return all;
    }

    [Fact]
    public void Scene_start_puts_the_lit_materials_at_the_defaults_and_the_cycler_at_its_first_threshold()
    {
        GameScenes.BootQuiet();
        var colors = Globals.gameColors;
        Assert.Equal(10000f, colors.nextChangeDistance);
        Assert.Equal(0f, colors.nextColorPoint);
        foreach (var m in Globals.data.lightMaterials.themeStorm)
            AssertColor(Red, m.GetColor("_LightColor"));
    }

    [Fact]
    public void SetDefaultColors_resets_every_lit_material_at_once_and_leaves_the_registry_colour()
    {
        GameScenes.BootQuiet();
        var materials = AddLitMaterials(withSequences: true);
        foreach (var m in materials)
        {
            // All four colours are spoiled, so a reset that missed one would show.
            m.color = Blue;
            m.SetColor("_LightColor", Blue);
            m.SetColor("_UpperHemisphereColor", Blue);
            m.SetColor("_LowerHemisphereColor", Blue);
        }
        Globals.lightColor = Blue;

        Globals.track.SetDefaultColors();

        foreach (var m in materials)
        {
            AssertColor(new ColorRGBA(28 / 255f, 28 / 255f, 28 / 255f, 1), m.color);
            AssertColor(Red, m.GetColor("_LightColor"));
            AssertColor(new ColorRGBA(69 / 255f, 163 / 255f, 1, 1), m.GetColor("_UpperHemisphereColor"));
            AssertColor(new ColorRGBA(0, 0, 0, 1), m.GetColor("_LowerHemisphereColor"));
        }
        // The reset writes to the materials only; whoever needs the recorded colour reset as well
        // must set it separately.
        Assert.Equal(Blue, Globals.lightColor);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)] // paused: the blend runs on real time and still completes
    public void SetColor_blends_the_light_on_real_time_and_records_the_colour_when_done(float timeScale)
    {
        // At 0.05 s a frame the 0.9 s blend takes 18 frames, and 0.45 s is 9 of them, exactly
        // half.
        GameScenes.BootQuiet(frameSeconds: 0.05);
        var materials = AddLitMaterials(withSequences: true);
        // The added materials have no light colour yet, so they are given the defaults before the
        // blend.
        Globals.track.SetDefaultColors();
        Engine.Time.timeScale = timeScale;

        Globals.track.StartRoutine(Globals.track.SetColor(Blue, 0.9f));
        Engine.RunSeconds(0.45);

        foreach (var m in materials) AssertColor(new ColorRGBA(0.5f, 0, 0.5f, 1), m.GetColor("_LightColor"));
        // Half way, the materials are already purple but the record still holds the starting
        // colour.
        Assert.Equal(Red, Globals.lightColor);

        // Brings the total to 0.95 s, just past the end of the blend.
        Engine.RunSeconds(0.5);
        foreach (var m in materials)
        {
            AssertColor(Blue, m.GetColor("_LightColor"));
            // Only the light takes part in a blend.
            AssertColor(new ColorRGBA(69 / 255f, 163 / 255f, 1, 1), m.GetColor("_UpperHemisphereColor"));
        }
        Assert.Equal(Blue, Globals.lightColor);
    }

    [Fact]
    public void A_cancelled_blend_freezes_the_tube_part_way_and_the_next_blend_starts_from_the_recorded_colour()
    {
        GameScenes.BootQuiet(frameSeconds: 0.05);
        var materials = AddLitMaterials(withSequences: false);
        var tube = materials[^1];
        var track = Globals.track;
        track.StartRoutine(track.SetColor(Blue, 0.9f));
        Engine.RunSeconds(0.45);

        track.CancelRoutines(); // what a pause does to the track
        // A further second shows that the cancelled blend does not carry on.
        Engine.RunSeconds(1);
        AssertColor(new ColorRGBA(0.5f, 0, 0.5f, 1), tube.GetColor("_LightColor"));
        Assert.Equal(Red, Globals.lightColor);

        var green = new ColorRGBA(0, 1, 0, 1);
        track.StartRoutine(track.SetColor(green, 0.9f));
        // No frame has run since the start, so the routine's first step happens inside
        // StartRoutine and snaps the tube back to the recorded red.
        AssertColor(Red, tube.GetColor("_LightColor"));
        Engine.RunSeconds(0.45);
        // Half way from red to green is (0.5, 0.5, 0). Starting from the frozen purple would have
        // given (0.25, 0.5, 0.25).
        AssertColor(new ColorRGBA(0.5f, 0.5f, 0, 1), tube.GetColor("_LightColor"));
    }

    [Fact]
    public void Each_colour_stage_of_the_run_blends_the_tube_to_its_colour_and_shows_the_next_threshold()
    {
        // The stages themselves (after 10 s, 25 s, 50 s, ...) are the simulation's; here, what they show.
        GameScenes.BootQuiet(frameSeconds: 0.05);
        var tube = AddLitMaterials(withSequences: false)[^1];
        Globals.track.SetDefaultColors();
        var colors = Globals.gameColors;
        Globals.gameState = State.game;
        (int point, int threshold)[] stages = { (1, 25000), (2, 50000), (3, 100000), (4, 200000), (0, 2100000) };
        foreach (var (point, threshold) in stages)
        {
            // The stage is set directly, without a score to earn it. Each pair holds the index
            // into the colour list and the next threshold to show; the last pair returns to index
            // 0.
            colors.ChangeColor(point, threshold);
            Assert.Equal(point, colors.nextColorPoint);
            Assert.Equal(threshold, colors.nextChangeDistance);
            // One second lets the blend finish, so the recorded colour and the tube agree before
            // the next stage starts from them.
            Engine.RunSeconds(1);
            Assert.Equal(colors.colorList[point], Globals.lightColor);
            AssertColor(colors.colorList[point], tube.GetColor("_LightColor"));
        }
    }

    [Fact]
    public void Outside_a_run_a_high_score_changes_nothing()
    {
        GameScenes.BootQuiet();
        var colors = Globals.gameColors;
        // Far beyond the first threshold of 10000, so only the missing run keeps the colour from
        // changing.
        Globals.score = 500000;
        Engine.RunFrames(5);
        Assert.Equal(10000f, colors.nextChangeDistance);
        Assert.Equal(0f, colors.nextColorPoint);
        Assert.Equal(Red, Globals.lightColor);
    }

    [Fact]
    public void The_authored_colour_list_covers_every_index_with_vivid_colours_that_differ_from_the_one_before()
    {
        GameScenes.BootQuiet();
        var list = Globals.gameColors.colorList;
        Assert.Equal(GameColors.ColorCount, list.Count);
        Assert.Equal(Red, list[0]);
        // Starts at 1 because each entry is compared with the one before it; entry 0 is fixed as
        // red above.
        for (int i = 1; i < list.Count; i++)
        {
            var c = list[i];
            float max = Math.Max(c.r, Math.Max(c.g, c.b)), min = Math.Min(c.r, Math.Min(c.g, c.b));
            // Vivid means one strong channel and a wide gap to the weakest. Pure red has 1 and 1;
            // white fails with a gap of 0.
            Assert.True(max >= 0.85f && max - min >= 0.7f, $"entry {i} {c} is not vivid");
            var p = list[i - 1];
            // The distance is the sum of the channel differences: red to blue gives 1 + 0 + 1 = 2,
            // well over the 0.6 required.
            float d = Math.Abs(c.r - p.r) + Math.Abs(c.g - p.g) + Math.Abs(c.b - p.b);
            Assert.True(d >= 0.6f, $"entry {i} {c} is too close to {p}");
            Assert.Equal(1f, c.a);
        }
    }
}
