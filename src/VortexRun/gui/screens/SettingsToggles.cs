using VortexRun.Platform;

namespace VortexRun;

/// <summary>
/// The settings that are plain toggles (<see cref="SettingPlace.Toggle"/> rows of the table), stacked
/// under the graphics column: the setting's name, and under it a button that shows the value and
/// steps to the next one. Nothing here knows a setting by name.
/// </summary>
public sealed class SettingsToggles
{
    private readonly Menu _menu;
    private readonly GuiMetrics _m;
    private readonly int[] _rows;
    /// <summary>One button per toggle row, in the table's order.</summary>
    public readonly Button[] buttons;

    // Looked up once, on the first draw: the name and the value captions of each toggle.
    private string[]? _names;
    private string[][] _values = [];

    private readonly GuiStyle _nameStyle = new("toggle name")
    {
        font = new FontFace("DejaVu Sans", 400),
        alignment = TextAnchor.LowerCenter,
    };

    public SettingsToggles(Menu menu, GuiMetrics metrics)
    {
        _menu = menu;
        _m = metrics;
        var all = SettingsTable.All;
        int n = 0;
        foreach (var row in all) if (row.place == SettingPlace.Toggle) n++;
        _rows = new int[n];
        buttons = new Button[n];
        for (int i = 0, t = 0; i < all.Length; i++)
        {
            if (all[i].place != SettingPlace.Toggle) continue;
            _rows[t] = i;
            buttons[t++] = new Button { btnType = ButtonType.Default };
        }
    }

    private void LookUp()
    {
        var all = SettingsTable.All;
        _names = new string[_rows.Length];
        _values = new string[_rows.Length][];
        for (int t = 0; t < _rows.Length; t++)
        {
            var row = all[_rows[t]];
            _names[t] = Menu.Caption(row.captionId);
            _values[t] = new string[row.valueCaptionIds.Length];
            for (int v = 0; v < row.valueCaptionIds.Length; v++) _values[t][v] = Menu.Caption(row.valueCaptionIds[v]);
        }
    }

    /// <summary>Draws each toggle, its top at <paramref name="top"/> and centred on <paramref name="centreX"/>; writes the code of a clicked one.</summary>
    public void Draw(float centreX, float top, float screenAlpha)
    {
        if (_names == null) LookUp();
        float k = _m.k;
        _nameStyle.fontSize = (int)(28f * k);
        _nameStyle.normal.textColor = GuiLook.Ink.WithAlpha(screenAlpha * _menu.alpha06);
        var all = SettingsTable.All;
        var gui = Engine.Gui;
        for (int t = 0; t < _rows.Length; t++)
        {
            var row = all[_rows[t]];
            float y = top + t * 120f * k;
            float width = 240f * k;
            gui.Label(new Rect(centreX - width * 0.5f, y, width, 36f * k), _names![t], _nameStyle);
            var b = buttons[t];
            b.alpha = screenAlpha * _menu.alpha05;
            b.rect = new Rect(centreX - 110f * k, y + 42f * k, 220f * k, 64f * k);
            int value = Math.Clamp(row.ValueIndex, 0, _values[t].Length - 1);
            b.text = _values[t][value];
            if (b.Clicked()) _menu.menuBtn = ButtonCode.SettingToggle + _rows[t];
        }
    }
}
