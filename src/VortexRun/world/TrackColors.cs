using System.Collections;
using VortexRun.Platform;

namespace VortexRun;

// Colour changes of the tube and of the obstacles of the current and the previous sequence.
public sealed partial class Track
{
    public const string LightColorProperty = "_LightColor";
    public const string UpperHemisphereProperty = "_UpperHemisphereColor";
    public const string LowerHemisphereProperty = "_LowerHemisphereColor";

    public static readonly ColorRGBA DefaultMainColor = new(28f / 255f, 28f / 255f, 28f / 255f, 1f);
    public static readonly ColorRGBA DefaultLightColor = new(1f, 0f, 0f, 1f);
    public static readonly ColorRGBA DefaultUpperHemisphere = new(69f / 255f, 163f / 255f, 1f, 1f);
    public static readonly ColorRGBA DefaultLowerHemisphere = new(0f, 0f, 0f, 1f);

    /// <summary>
    /// Puts every lit material back to the start-of-run look at once. Leaves
    /// <see cref="Globals.lightColor"/> alone: callers that need it red set it themselves.
    /// </summary>
    public void SetDefaultColors()
    {
        var lights = Globals.data.lightMaterials;
        var theme = ThemeMaterials(lights);
        for (int i = 0; i < theme.Count; i++) ApplyDefaults(theme[i]);
        if (lights.sequenceMaterial != null) ApplyDefaults(lights.sequenceMaterial);
        if (lights.oldSequenceMaterial != null) ApplyDefaults(lights.oldSequenceMaterial);
    }

    /// <summary>
    /// Blends the light from <see cref="Globals.lightColor"/> to <paramref name="col"/> over
    /// <paramref name="time"/> seconds of real time, so it finishes during a pause too. The registry
    /// only learns the new colour when the blend completes; a cancelled blend leaves the materials
    /// part-way and the next one starts from the old colour again.
    /// </summary>
    public StepRoutine SetColor(ColorRGBA col, float time) => new ColorBlend().Begin(col, time);

    /// <summary>
    /// The light the tube shows now: <see cref="Globals.lightColor"/>, or the part-way colour a blend
    /// cut short by a pause left behind. A new sequence material starts from it, so its obstacles
    /// match the tube until the next change.
    /// </summary>
    public ColorRGBA ShownLightColor()
    {
        var theme = ThemeMaterials(Globals.data.lightMaterials);
        return theme.Count > 0 && theme[0].HasColor(LightColorProperty) ? theme[0].GetColor(LightColorProperty) : Globals.lightColor;
    }

    private ColorBlend _runBlend = new();
    private RoutineHandle _runBlendRoutine;

    /// <summary>
    /// Starts <see cref="SetColor"/> as a routine of the track. The colour changes of a run reuse one
    /// blend, so they allocate nothing; only while a blend still runs does the next get a fresh one.
    /// </summary>
    public void StartColorBlend(ColorRGBA col, float time)
    {
        if (!_runBlendRoutine.IsDone) _runBlend = new ColorBlend();
        _runBlendRoutine = StartRoutine(_runBlend.Begin(col, time));
    }

    // The blend's steps, written out so that one object can be started again.
    private sealed class ColorBlend : IEnumerator
    {
        private ColorRGBA _to;
        private float _seconds;
        private double _start;
        private float _progress;
        private LightMaterials? _lights;
        private List<Material>? _theme;
        private bool _started, _finished;

        public ColorBlend Begin(ColorRGBA to, float seconds)
        {
            _to = to;
            _seconds = seconds;
            _started = _finished = false;
            _progress = 0f;
            _lights = null;
            _theme = null;
            return this;
        }

        public object? Current => null;

        public bool MoveNext()
        {
            if (_finished) return false;
            if (!_started)
            {
                // The clock and the theme are read at the first step, as the routine starts.
                _started = true;
                _start = Engine.Time.realtimeSinceStartup;
                _lights = Globals.data.lightMaterials;
                _theme = ThemeMaterials(_lights);
            }
            else if (_progress >= 1f)
            {
                _finished = true;
                _lights = null;
                _theme = null;
                Globals.lightColor = _to;
                return false;
            }
            float p = _seconds > 0f ? MathUtil.Clamp01((float)((Engine.Time.realtimeSinceStartup - _start) / _seconds)) : 1f;
            var from = Globals.lightColor;
            var c = new ColorRGBA(
                from.r + (_to.r - from.r) * p,
                from.g + (_to.g - from.g) * p,
                from.b + (_to.b - from.b) * p,
                from.a + (_to.a - from.a) * p);
            var theme = _theme!;
            for (int i = 0; i < theme.Count; i++) theme[i].SetColor(LightColorProperty, c);
            _lights!.sequenceMaterial?.SetColor(LightColorProperty, c);
            _lights.oldSequenceMaterial?.SetColor(LightColorProperty, c);
            _progress = p;
            return true;
        }

        public void Reset() => throw new NotSupportedException();
    }

    private static List<Material> ThemeMaterials(LightMaterials lights) => Globals.gameTheme switch
    {
        1 => lights.themeChristmas,
        2 => lights.themeBlackMetal,
        3 => lights.themeWhitePlastic,
        _ => lights.themeStorm,
    };

    private static void ApplyDefaults(Material m)
    {
        m.color = DefaultMainColor;
        m.SetColor(LightColorProperty, DefaultLightColor);
        m.SetColor(UpperHemisphereProperty, DefaultUpperHemisphere);
        m.SetColor(LowerHemisphereProperty, DefaultLowerHemisphere);
    }
}
