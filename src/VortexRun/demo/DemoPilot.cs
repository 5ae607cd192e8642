using System.Numerics;
using VortexRun.Platform;

namespace VortexRun;

/// <summary>
/// A pilot that sees what a player sees: the tube ahead and the obstacles hanging in it. For each ring
/// point coming up it casts rays along the tube at every candidate roll of the camera to learn which
/// rolls are blocked there, plans a way through the next points that its turning rate can follow,
/// and steers towards it through the same input a person uses: tilt (the lateral acceleration) or a
/// held touch on the left or right half of the screen, whichever the settings select.
/// Nothing here allocates once the first run has started.
/// </summary>
public sealed class DemoPilot
{
    /// <summary>Candidate rolls around the tube.</summary>
    public const int Bins = 144;
    public const float BinDegrees = 360f / Bins;
    /// <summary>Ring points planned ahead, the one being passed included.</summary>
    public const int Lookahead = 10;
    /// <summary>Room kept beside every blocked roll, in bins, for the obstacle's depth and the turn's lag.</summary>
    public int marginBins = 4;
    /// <summary>Share of the full turning rate the plan counts on.</summary>
    public float rateShare = 0.6f;
    /// <summary>Animation seconds of one lap at speed 1; the motor's clip.</summary>
    private const double LapSeconds = 166.667;
    /// <summary>Half the length of the probe rays, either side of the ring point.</summary>
    private const float ProbeHalfLength = 3f;

    private Track? _track;
    private SceneObject? _pivot;
    private readonly Vector3[] _camAt = new Vector3[Bins];
    private readonly Vector3[] _camForward = new Vector3[Bins];
    private bool _ready;

    // Per ring point: blocked rolls (margin included), whether computed, and for which obstacle.
    private bool[][] _blocked = Array.Empty<bool[]>();
    private bool[] _known = Array.Empty<bool>();
    private bool[] _empty = Array.Empty<bool>();
    private SceneObject?[] _knownFor = Array.Empty<SceneObject?>();
    private readonly bool[][] _feasible = new bool[Lookahead][];
    private readonly int[] _window = new int[Lookahead];
    private readonly bool[] _raw = new bool[Bins];

    /// <summary>Roll the pilot is steering to, degrees; NaN while it holds its line.</summary>
    public float targetRoll = float.NaN;
    /// <summary>Times the plan found no way through the next points (the layout ahead left no gap it could reach).</summary>
    public int blindSpots;
    private bool _touchHeld;
    private float _lastTurnPerFrame = 5f;

    public DemoPilot()
    {
        for (int j = 0; j < Lookahead; j++) _feasible[j] = new bool[Bins];
    }

    public void BeginRun()
    {
        targetRoll = float.NaN;
        if (_known.Length > 0) Array.Clear(_known);
    }

    private bool Ready()
    {
        if (_ready) return true;
        _track = Globals.track;
        _pivot = Engine.Scene.Find("Track/Motor/CameraPivot");
        var camera = _pivot?.Find("Main Camera");
        if (_track == null || _pivot == null || camera == null || _track.points.Count == 0) return false;
        // The camera's place and view relative to the pivot, at every candidate roll.
        var camLocal = camera.LocalMatrix;
        for (int b = 0; b < Bins; b++)
        {
            var roll = Matrix4x4.CreateFromQuaternion(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, b * BinDegrees * MathUtil.Deg2Rad));
            var m = camLocal * roll;
            _camAt[b] = Vector3.Transform(Vector3.Zero, m);
            _camForward[b] = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitZ, m));
        }
        int n = _track.points.Count;
        _blocked = new bool[n][];
        for (int k = 0; k < n; k++) _blocked[k] = new bool[Bins];
        _known = new bool[n];
        _empty = new bool[n];
        _knownFor = new SceneObject?[n];
        _ready = true;
        return true;
    }

    /// <summary>Lets go of the touch when the run is over.</summary>
    public void Release(InputState input)
    {
        if (_touchHeld) SetTouch(input, Engine.Screen, false, false);
        targetRoll = float.NaN;
    }

    /// <summary>Plans from what is ahead and writes this frame's steering input.</summary>
    public void Steer(InputState input, ScreenInfo screen)
    {
        if (!Ready()) return;
        var track = _track!;
        int n = track.points.Count;
        int first = track.nearestPointNumber < 0 ? 0 : track.nearestPointNumber;
        for (int j = 0; j < Lookahead; j++) _window[j] = (first + j) % n;
        // Forget the points the motor has left behind, learn the ones coming up.
        int behind = (first - 1 + n) % n;
        _known[behind] = false;
        for (int j = 0; j < Lookahead; j++) Learn(_window[j]);

        float roll = MathUtil.Wrap360(_pivot!.LocalEulerAngles.Z);
        float speed = MathF.Max(track.animSpeed, 0.3f);
        float secondsPerPoint = (float)(LapSeconds / n / speed);
        float degreesPerSecond = TurnRate() * rateShare;
        int reach = Math.Max(1, (int)(degreesPerSecond * secondsPerPoint / BinDegrees));

        if (!Plan(reach)) blindSpots++;
        ChooseTarget(roll, reach);
        Apply(input, screen, roll);
    }

    /// <summary>Fastest turn the current control type gives, degrees per second.</summary>
    private static float TurnRate()
    {
        float s = Globals.sensivity;
        return Globals.controlType == 1
            ? MathUtil.Lerp(0.6f, 1.9f, s) * 6f * 60f
            : 8f * MathUtil.Lerp(0.7f, 2f, s) * 60f;
    }

    /// <summary>Which rolls the obstacles on a ring point block, by rays along the tube through it.</summary>
    private void Learn(int k)
    {
        var point = _track!.points[k];
        SceneObject? obstacle = point.ChildCount > 0 ? point.GetChild(0) : null;
        if (_known[k] && _knownFor[k] == obstacle) return;
        _known[k] = true;
        _knownFor[k] = obstacle;
        var blocked = _blocked[k];
        Array.Clear(blocked);
        _empty[k] = true;
        if (obstacle == null) return;
        var m = point.LocalToWorld;
        bool any = false;
        for (int b = 0; b < Bins; b++)
        {
            var at = Vector3.Transform(_camAt[b], m);
            var dir = Vector3.Normalize(Vector3.TransformNormal(_camForward[b], m));
            bool hit = false;
            for (int c = 0; c < point.ChildCount && !hit; c++)
                hit = Physics.Raycast(at - dir * ProbeHalfLength, dir, out _, 2f * ProbeHalfLength, point.GetChild(c));
            _raw[b] = hit;
            any |= hit;
        }
        if (!any) return;
        _empty[k] = false;
        for (int b = 0; b < Bins; b++)
        {
            if (!_raw[b]) continue;
            for (int d = -marginBins; d <= marginBins; d++) blocked[(b + d + Bins) % Bins] = true;
        }
    }

    /// <summary>Backwards over the window: a roll is feasible at a point when it is free there and a feasible roll of the next point lies within reach.</summary>
    private bool Plan(int reach)
    {
        bool ok = true;
        int r = Math.Min(reach, Bins / 2 - 1);
        for (int j = Lookahead - 1; j >= 0; j--)
        {
            var blocked = _blocked[_window[j]];
            var feas = _feasible[j];
            bool any = false;
            if (j == Lookahead - 1)
            {
                for (int b = 0; b < Bins; b++) any |= feas[b] = !blocked[b];
            }
            else
            {
                // Sliding count of the next point's feasible rolls within ±r, around the ring.
                var next = _feasible[j + 1];
                int count = 0;
                for (int d = -r; d <= r; d++) if (next[(d + Bins) % Bins]) count++;
                for (int b = 0; b < Bins; b++)
                {
                    any |= feas[b] = !blocked[b] && count > 0;
                    if (next[(b + r + 1) % Bins]) count++;
                    if (next[(b - r + Bins) % Bins]) count--;
                }
            }
            if (!any)
            {
                // Nothing gets through from here on: plan for the points before it as if it were open.
                ok = false;
                for (int b = 0; b < Bins; b++) any |= feas[b] = !blocked[b];
                if (!any) Array.Fill(feas, true);
            }
        }
        return ok;
    }

    /// <summary>The feasible roll of the nearest blocked point that is closest to the current roll, favouring room on both sides.</summary>
    private void ChooseTarget(float roll, int reach)
    {
        int j = 0;
        while (j < Lookahead && _empty[_window[j]]) j++;
        if (j == Lookahead) { targetRoll = float.NaN; return; }
        var feas = _feasible[j];
        int here = (int)MathF.Round(roll / BinDegrees) % Bins;
        int bestBin = -1;
        float bestCost = float.PositiveInfinity;
        for (int b = 0; b < Bins; b++)
        {
            if (!feas[b]) continue;
            int d = Math.Abs(b - here);
            if (d > Bins / 2) d = Bins - d;
            int room = Room(feas, b, 8);
            float cost = d - 1.5f * room;
            if (cost < bestCost) { bestCost = cost; bestBin = b; }
        }
        targetRoll = bestBin < 0 ? float.NaN : bestBin * BinDegrees;
    }

    /// <summary>Feasible bins on the narrower side of b, up to cap.</summary>
    private static int Room(bool[] feas, int b, int cap)
    {
        int left = 0, right = 0;
        while (left < cap && feas[(b - left - 1 + Bins) % Bins]) left++;
        while (right < cap && feas[(b + right + 1) % Bins]) right++;
        return Math.Min(left, right);
    }

    /// <summary>Turns towards the target through the selected control.</summary>
    private void Apply(InputState input, ScreenInfo screen, float roll)
    {
        float error = float.IsNaN(targetRoll) ? 0f : DeltaAngle(roll, targetRoll);
        if (Globals.controlType == 1)
        {
            // A held half turns at the full touch rate; let go once within a frame's turn.
            bool hold = MathF.Abs(error) > _lastTurnPerFrame;
            SetTouch(input, screen, hold, error > 0f);
            input.acceleration = new Vector3(0f, 0f, -1f);
        }
        else
        {
            if (_touchHeld) SetTouch(input, screen, false, false);
            float dt = Engine.Time.deltaTime > 0f ? Engine.Time.deltaTime : 1f / 60f;
            // rotationSpeed × 60 × dt degrees this frame, with rotationSpeed = a_x × −8 × Blend(0.7, 2, s).
            float perG = 8f * MathUtil.Lerp(0.7f, 2f, Globals.sensivity) * 60f * dt;
            float ax = perG > 0f ? -0.8f * error / perG : 0f;
            input.acceleration = new Vector3(Math.Clamp(ax, -1f, 1f), 0f, -1f);
        }
        float rate = TurnRate();
        float frame = Engine.Time.deltaTime > 0f ? Engine.Time.deltaTime : 1f / 60f;
        _lastTurnPerFrame = MathF.Max(1f, rate * frame);
    }

    private void SetTouch(InputState input, ScreenInfo screen, bool held, bool left)
    {
        var gui = new Vector2(screen.width * (left ? 0.25f : 0.75f), screen.height * 0.5f);
        if (held && _touchHeld && (input.mousePosition.X < screen.width * 0.5f) != left)
        {
            // Switching sides: lift the finger first, as a hand would.
            input.SetMouseButton(false);
            input.events.Add(new InputEvent { type = InputEventType.MouseUp, position = gui });
            _touchHeld = false;
        }
        input.mousePosition = new Vector2(gui.X, screen.height - gui.Y);
        if (held == _touchHeld && input.mouseHeld == held) return;
        input.SetMouseButton(held);
        input.events.Add(new InputEvent { type = held ? InputEventType.MouseDown : InputEventType.MouseUp, position = gui });
        _touchHeld = held;
    }

    /// <summary>Signed shortest turn from a to b, degrees in (−180, 180].</summary>
    public static float DeltaAngle(float a, float b)
    {
        float d = (b - a) % 360f;
        if (d > 180f) d -= 360f;
        if (d <= -180f) d += 360f;
        return d;
    }
}
