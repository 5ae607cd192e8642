/*
 * Sums the draw counters of a phase pass by pass and divides by the number of frames only when the
 * result is asked for. Add takes in one frame; Write gives the means as a JSON object and Summary
 * as one line of text, both through Round, so they agree. Neither resets the sums, so more frames
 * may be added afterwards.
 */
using System.Text.Json;
using VortexRun.Platform;

namespace VortexRun;

/// <summary>What a phase's frames handed the GL, summed pass by pass, written as the mean of a frame.</summary>
public sealed class DrawTotals
{
    private PassCounts _scene, _text, _gui;
    private long _culled;
    public int Frames { get; private set; }

    public void Add(in FrameStats f)
    {
        _scene.Add(f.scene);
        _text.Add(f.text);
        _gui.Add(f.gui);
        _culled += f.culledRenderers;
        Frames++;
    }

    public void Write(Utf8JsonWriter w, string name)
    {
        w.WriteStartObject(name);
        WritePass(w, "scene", _scene);
        WritePass(w, "text", _text);
        WritePass(w, "gui", _gui);
        w.WriteNumber("culledRenderers", Round(_culled));
        w.WriteEndObject();
    }

    /// <summary>One line for a log: each pass's draw calls, vertices, switches and bytes, a frame's mean.</summary>
    public string Summary()
    {
        // Keeps the decimal point a point in the log, whatever the machine's locale.
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        string Pass(string name, in PassCounts c) => string.Format(inv,
            "{0} {1:0.#} draws, {2:0} vertices, {3:0.#} programs, {4:0.#} textures, {5:0.#} states, {6:0} bytes sent, {7:0} uniform bytes",
            name, Round(c.drawCalls), Round(c.vertices), Round(c.shaderSwitches), Round(c.textureBinds), Round(c.stateChanges), Round(c.uploadBytes), Round(c.uniformBytes));
        return Pass("scene", _scene) + "; " + Pass("text", _text) + "; " + Pass("gui", _gui) + "; culled " + Round(_culled).ToString(inv);
    }

    private void WritePass(Utf8JsonWriter w, string name, in PassCounts c)
    {
        w.WriteStartObject(name);
        w.WriteNumber("drawCalls", Round(c.drawCalls));
        w.WriteNumber("vertices", Round(c.vertices));
        w.WriteNumber("shaderSwitches", Round(c.shaderSwitches));
        w.WriteNumber("textureBinds", Round(c.textureBinds));
        w.WriteNumber("stateChanges", Round(c.stateChanges));
        w.WriteNumber("uploadBytes", Round(c.uploadBytes));
        w.WriteNumber("uniformBytes", Round(c.uniformBytes));
        w.WriteEndObject();
    }

    /// <summary>
    /// The total arrives as a double, so the mean keeps its fraction: 7 over 2 frames gives 3.5,
    /// while 1 over 40 rounds to 0. With no frames it is 0, not NaN.
    /// </summary>
    private double Round(double total) => Frames > 0 ? Math.Round(total / Frames, 1) : 0;
}
