using VortexRun.Platform;

namespace VortexRun;

/// <summary>Where the settings screen shows a setting.</summary>
public enum SettingPlace
{
    /// <summary>A widget of its own in the screen's layout (the control type's icon, the slider, …).</summary>
    OwnWidget,
    /// <summary>One of the on/off buttons the screen stacks under the graphics column, drawn from the row alone.</summary>
    Toggle,
}

/// <summary>
/// One player setting: its stored key, whether it is a whole number or a fraction, its default and
/// range, its captions and what applies it. The store's load, the range check, the reset, the save
/// and the settings screen all read these rows (<see cref="SettingsTable"/>), so a setting is
/// described once.
/// </summary>
public sealed class SettingRow
{
    /// <summary>The preference key, as stores already hold it.</summary>
    public readonly string key;
    /// <summary>True: stored as a float; false: as an integer, and only whole values are in range.</summary>
    public readonly bool fraction;
    public readonly float defaultValue, min, max;
    /// <summary>The warning logged when a stored value is out of range and replaced by the default.</summary>
    public readonly string warning;
    /// <summary>Text id of the setting's name; for a toggle, of the button's first line.</summary>
    public readonly string captionId;
    /// <summary>Text ids of the values' captions, one per whole value from <see cref="min"/>; empty for a fraction.</summary>
    public readonly string[] valueCaptionIds;
    public readonly SettingPlace place;

    private readonly Func<float> _read;
    private readonly Action<float> _write;
    private readonly Action? _apply;

    public SettingRow(string key, bool fraction, float defaultValue, float min, float max, string warningName,
        string captionId, string[] valueCaptionIds, SettingPlace place, Func<float> read, Action<float> write, Action? apply = null)
    {
        this.key = key;
        this.fraction = fraction;
        this.defaultValue = defaultValue;
        this.min = min;
        this.max = max;
        warning = "Initialization Warning :  Incorrect " + warningName + " Value";
        this.captionId = captionId;
        this.valueCaptionIds = valueCaptionIds;
        this.place = place;
        _read = read;
        _write = write;
        _apply = apply;
    }

    /// <summary>The working copy in <see cref="Globals"/>.</summary>
    public float Value
    {
        get => _read();
        set => _write(value);
    }

    /// <summary>Whether a value may stand: inside the range (NaN is not), and whole for an integer setting.</summary>
    public bool InRange(float value) => value >= min && value <= max && (fraction || value == MathF.Floor(value));

    /// <summary>Puts the setting into effect now (the quality switch, the frame-rate cap); most take effect where they are read.</summary>
    public void Apply() => _apply?.Invoke();

    /// <summary>The next whole value, round to the first after the last: what a toggle's click sets.</summary>
    public void Step() => Value = Value + 1f > max ? min : Value + 1f;

    /// <summary>Index into <see cref="valueCaptionIds"/> of the value now.</summary>
    public int ValueIndex => (int)(Value - min);

    /// <summary>The stored value; a missing key reads as 0.</summary>
    public float Read(IPreferenceStore prefs) => fraction ? prefs.GetFloat(key) : prefs.GetInt(key);

    /// <summary>Stores the working copy, as a float or an integer by the row's type.</summary>
    public void Store(IPreferenceStore prefs)
    {
        if (fraction) prefs.SetFloat(key, Value);
        else prefs.SetInt(key, (int)Value);
    }
}
