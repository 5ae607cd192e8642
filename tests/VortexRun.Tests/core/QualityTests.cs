/*
 * Checks that the graphics setting reaches the shaders on three shared materials and the
 * visibility flags of the clouds, shadow projectors and shadow planes. Each test starts a scene
 * through StartWith, which puts this class's own materials and shaders into the game data, changes
 * the setting where it needs to, and compares the tuple from Observed with the expected one. The
 * flags are static and outlive a test, so Dispose turns them back on.
 */
using VortexRun.Platform;

namespace VortexRun.Tests.Core;

public sealed class QualityTests : IDisposable
{
    /// <summary>
    /// Neither a high nor a low shader, so a material that was never switched matches no expected
    /// tuple.
    /// </summary>
    private readonly Shader _authored = new("authored", "", "");
    private readonly Shaders _shaders = new()
    {
        tubeHigh = new Shader("tubeHigh", "", ""),
        tubeLow = new Shader("tubeLow", "", ""),
        obstacleHigh = new Shader("obstacleHigh", "", ""),
        obstacleLow = new Shader("obstacleLow", "", ""),
    };
    private readonly QualityMaterials _materials;

    public QualityTests()
    {
        _materials = new QualityMaterials
        {
            tube = new Material("tube", _authored),
            cube = new Material("cube", _authored),
            triangle = new Material("triangle", _authored),
        };
    }

    // The scenery flags are class-wide: leave them as a fresh process has them.
    public void Dispose()
    {
        Cloud.TurnOn();
        ShadowPlane.visibleState = true;
        ShadowProjector.visibleState = true;
    }

    private void StartWith(int storedGraphics)
    {
        var prefs = ProfileScene.Saved(counter: 2, best: 0, lastSent: 0, name: "Player", graphics: storedGraphics);
        // The callback swaps the objects in as part of the start. The saved setting is checked
        // straight after it, with no further call, so they have to be in place by then.
        ProfileScene.Start(prefs, data =>
        {
            data.qualityMaterials = _materials;
            data.shaders = _shaders;
        });
    }

    /// <summary>
    /// The expected tuples follow this order: tube, triangle, cube, then cloud, projector, plane.
    /// </summary>
    private (Shader?, Shader?, Shader?, bool, bool, bool) Observed() =>
        (_materials.tube.shader, _materials.triangle.shader, _materials.cube.shader,
         Cloud.visibleState, ShadowProjector.visibleState, ShadowPlane.visibleState);

    [Fact]
    public void Switching_low_and_high_sets_the_shaders_and_the_scenery_flags_and_repeating_changes_nothing()
    {
        StartWith(storedGraphics: 1);
        var low = (_shaders.tubeLow, _shaders.obstacleLow, _shaders.obstacleLow, false, false, false);
        var high = (_shaders.tubeHigh, _shaders.obstacleHigh, _shaders.obstacleHigh, true, true, true);

        // ChangeQuality takes no argument and reads this global, so it is set first. The repeated
        // call must give the same tuple, which rules out a toggle.
        Globals.graphics = 0;
        Sys.ChangeQuality();
        Assert.Equal(low, Observed());
        Sys.ChangeQuality();
        Assert.Equal(low, Observed());

        Globals.graphics = 1;
        Sys.ChangeQuality();
        Assert.Equal(high, Observed());
        Sys.ChangeQuality();
        Assert.Equal(high, Observed());

        Globals.graphics = 0;
        Sys.ChangeQuality();
        Assert.Equal(low, Observed());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_saved_setting_takes_effect_at_start(int storedGraphics)
    {
        StartWith(storedGraphics);
        var expected = storedGraphics == 0
            ? (_shaders.tubeLow, _shaders.obstacleLow, _shaders.obstacleLow, false, false, false)
            : (_shaders.tubeHigh, _shaders.obstacleHigh, _shaders.obstacleHigh, true, true, true);
        Assert.Equal(storedGraphics, Globals.graphics);
        Assert.Equal(expected, Observed());
    }

    [Fact]
    public void Resetting_the_settings_switches_back_to_high_quality()
    {
        StartWith(storedGraphics: 0);
        Globals.graphics = 0;
        Sys.ChangeQuality();
        // No ChangeQuality follows, so the reset itself has to apply the high setting.
        Sys.SetDefaultParameters();
        Assert.Equal((_shaders.tubeHigh, _shaders.obstacleHigh, _shaders.obstacleHigh, true, true, true), Observed());
    }
}
