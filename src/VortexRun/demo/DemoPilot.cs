using System.Numerics;
using VortexRun.Platform;

namespace VortexRun;

/// <summary>
/// A pilot that sees what a player sees: the tube ahead and the obstacles hanging in it. For each ring
/// point coming up it casts rays along the tube at every candidate roll of the camera to learn which
/// rolls are blocked there, plans the way through the next points with the least turning that its
/// turning rate can follow, and steers along it through the same input a person uses: tilt (the
/// lateral acceleration) or a held touch on the left or right half of the screen, whichever the
/// settings select. Nothing here allocates once it has seen the scene.
/// </summary>
public sealed class DemoPilot
{
    /// <summary>Candidate rolls around the tube.</summary>
    public const int Bins = 144;
    public const float BinDegrees = 360f / Bins;
    /// <summary>Ring points planned ahead, the one being passed included.</summary>
    public const int Lookahead = 10;
    /// <summary>Room kept beside every blocked roll, in bins.</summary>
    public int marginBins = 3;
    /// <summary>Share of the full turning rate the plan counts on.</summary>
    public float rateShare = 0.7f;
    public float touchRateShare = 0.85f;
    /// <summary>Share of the full rate a plan may count on when none gets through at the usual share.</summary>
    private const float FullShare = 0.97f;

    /// <summary>Half the length of the probe rays, either side of the ring point.</summary>
    private const float ProbeHalfLength = 3f;
    /// <summary>
    /// Stretch of the tube, before and after a ring point, over which its obstacle can meet the crash
    /// ray (the ray reaches 1.1 ahead of the camera and 0.7 behind it; obstacles are 0.5 deep), with a little to spare.
    /// </summary>
    private const float WindowBefore = 1.45f, WindowAfter = 1.05f;
    private const int Unreachable = int.MaxValue / 4;
    /// <summary>Cost per bin of room missing beside a blocked roll, so the plan keeps off the edges.</summary>
    private const int EdgeCost = 1;
    private const int EdgeRoom = 6;

    private Track? _track;
    private SceneObject? _pivot;
    private readonly Vector3[] _camAt = new Vector3[Bins];
    private readonly Vector3[] _camForward = new Vector3[Bins];
    private bool _ready;
    private float _spacing = 4f;

    // Per ring point: rolls the rays hit; the cost of passing it at each roll (Unreachable where blocked,
    // margin included, and more the closer to an edge); whether learned, and for which obstacle.
    private bool[][] _hits = Array.Empty<bool[]>();
    private int[][] _penalty = Array.Empty<int[]>();
    private readonly bool[] _blockedScratch = new bool[Bins];
    private bool[] _empty = Array.Empty<bool>();
    private bool[] _known = Array.Empty<bool>();
    private SceneObject?[] _knownFor = Array.Empty<SceneObject?>();
    private readonly bool[] _raw = new bool[Bins];
    /// <summary>
    /// The plan runs over stations every <see cref="StationStep"/> units along the tube, from a little
    /// before the window's first point to its end: at each, the rolls blocked there (by every obstacle
    /// whose reach covers it) and the least turning, in bins, from each roll to the end.
    /// </summary>
    private const float StationStep = 0.25f;
    /// <summary>The camera can be up to most of a spacing before the window's first point.</summary>
    private const int StationsBefore = 13;
    private const int StationsPerPoint = 16;
    private const int Stations = StationsBefore + StationsPerPoint * Lookahead;
    private readonly int[][] _cost = new int[Stations][];
    private static readonly int[] NothingBlocked = new int[Bins];
    private readonly int[] _window = new int[Lookahead];
    private bool _planDirty = true;
    /// <summary>Bins per station the plan was made for, and those the usual rate share asked for (the plan may have needed more).</summary>
    private float _plannedPerStation = -1f, _askedPerStation = -1f;

    /// <summary>Roll the pilot is steering to, degrees; NaN while nothing is ahead.</summary>
    public float targetRoll = float.NaN;
    /// <summary>Frames in which the plan found no way through the points ahead (the layout left no gap it could reach).</summary>
    public int blindSpots;
    private bool _touchHeld;

    public DemoPilot()
    {
        for (int i = 0; i < Stations; i++) _cost[i] = new int[Bins];
    }

    public void BeginRun()
    {
        targetRoll = float.NaN;
        _lastRoll = float.NaN;
        if (_known.Length > 0) Array.Clear(_known);
        _planDirty = true;
    }

    private bool Ready()
    {
        if (_ready) return true;
        _track = Globals.track;
        _pivot = Engine.Scene.Find("Track/Motor/CameraPivot");
        var camera = _pivot?.Find("Main Camera");
        if (_track == null || _pivot == null || camera == null || _track.points.Count < 2) return false;
        // The camera's place and view relative to the pivot, at every candidate roll.
        var camLocal = camera.LocalMatrix;
        for (int b = 0; b < Bins; b++)
        {
            var roll = Matrix4x4.CreateFromQuaternion(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, b * BinDegrees * MathUtil.Deg2Rad));
            var m = camLocal * roll;
            _camAt[b] = Vector3.Transform(Vector3.Zero, m);
            _camForward[b] = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitZ, m));
        }
        var points = _track.points;
        int n = points.Count;
        _spacing = Vector3.Distance(points[0].Position, points[1].Position);
        if (!(_spacing > 0f)) _spacing = 4f;
        _hits = new bool[n][];
        _penalty = new int[n][];
        for (int k = 0; k < n; k++) { _hits[k] = new bool[Bins]; _penalty[k] = new int[Bins]; }
        _empty = new bool[n];
        _known = new bool[n];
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
        var points = track.points;
        int n = points.Count;
        var pivot = _pivot!;
        var pivotAt = pivot.Position;
        var forward = pivot.Forward;

        // The window starts at the first point whose obstacle can still meet the crash ray.
        int first = track.nearestPointNumber < 0 ? 0 : track.nearestPointNumber;
        float along = Vector3.Dot(points[first].Position - pivotAt, forward);
        if (along < -WindowAfter)
        {
            first = (first + 1) % n;
            along += _spacing;
        }
        if (first != _window[0]) _planDirty = true;
        for (int j = 0; j < Lookahead; j++) _window[j] = (first + j) % n;
        _known[(first - 1 + n) % n] = false;
        for (int j = 0; j < Lookahead; j++) Learn(_window[j]);

        float unitsPerSecond = (float)(_spacing * n / Track.LapSeconds * MathF.Max(track.animSpeed, 0.3f));
        // A touch eases in each time it is pressed, so the plan counts on less of its rate.
        float share = Globals.controlType == 1 ? touchRateShare : rateShare;
        float binsPerUnit = TurnRate() * share / unitsPerSecond / BinDegrees;
        // Replanned when the speed has changed by a tenth of a bin per station.
        float perStation = binsPerUnit * StationStep;
        if (MathF.Abs(perStation - _askedPerStation) > 0.1f) _planDirty = true;
        if (_planDirty)
        {
            _planDirty = false;
            _askedPerStation = perStation;
            _plannedPerStation = perStation;
            // No way at the comfortable rate: try the full turn before giving up.
            if (!Plan(perStation))
            {
                _plannedPerStation = perStation / share * FullShare;
                if (!Plan(_plannedPerStation)) blindSpots++;
            }
        }

        float roll = MathUtil.Wrap360(pivot.LocalEulerAngles.Z);
        float seconds = ChooseTarget(roll, -along, binsPerUnit / share, unitsPerSecond);
        Apply(input, screen, roll, seconds, -along, unitsPerSecond);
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
        _planDirty = true;
        var hits = _hits[k];
        Array.Clear(hits);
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
        Array.Copy(_raw, hits, Bins);
        var blocked = _blockedScratch;
        Array.Clear(blocked);
        for (int b = 0; b < Bins; b++)
        {
            if (!_raw[b]) continue;
            for (int d = -marginBins; d <= marginBins; d++) blocked[(b + d + Bins) % Bins] = true;
        }
        var penalty = _penalty[k];
        for (int b = 0; b < Bins; b++)
            penalty[b] = blocked[b] ? Unreachable : EdgeCost * Math.Max(0, EdgeRoom - Room(blocked, b, EdgeRoom));
    }

    /// <summary>Bins the turn covers from station i to the next: the rate's fraction carried over, so small rates are not rounded up.</summary>
    private static int StepAfter(int i, float perStation) =>
        Math.Max(0, (int)MathF.Floor((i + 1) * perStation) - (int)MathF.Floor(i * perStation));

    /// <summary>Position of a station along the tube, in units from the window's first point.</summary>
    private static float StationAt(int i) => (i - StationsBefore) * StationStep;

    /// <summary>
    /// What passing a station costs at each roll: the penalties of the obstacle whose reach along the tube
    /// overlaps the stretch the station stands for (reaches are shorter than the spacing, so there is at most one).
    /// </summary>
    private int[] StationPenalty(int i)
    {
        int k = StationPoint(i);
        return k < 0 ? NothingBlocked : _penalty[k];
    }

    /// <summary>The ring point whose obstacle can meet the crash ray at station i; −1 for none.</summary>
    private int StationPoint(int i)
    {
        float u = StationAt(i), lo = u - StationStep * 0.5f, hi = u + StationStep * 0.5f;
        for (int j = 0; j < Lookahead; j++)
        {
            int k = _window[j];
            if (_empty[k]) continue;
            float d = j * _spacing;
            if (hi < d - WindowBefore || lo > d + WindowAfter) continue;
            return k;
        }
        return -1;
    }

    /// <summary>Whether an obstacle meets the crash ray, or nearly, at a roll with the camera at <paramref name="u"/>.</summary>
    private bool HitNear(float u, float roll)
    {
        int i = Math.Clamp((int)MathF.Round(u / StationStep) + StationsBefore, 0, Stations - 1);
        int k = StationPoint(i);
        if (k < 0) return false;
        var hits = _hits[k];
        int b = (int)MathF.Round(MathUtil.Wrap360(roll) / BinDegrees);
        for (int d = -GuardBins; d <= GuardBins; d++)
            if (hits[(b + d + 2 * Bins) % Bins]) return true;
        return false;
    }

    /// <summary>Room the touch guard keeps from what the rays hit, in bins.</summary>
    private const int GuardBins = 1;

    /// <summary>
    /// Backwards over the stations: the least turning from each roll at a station to the end, moving at
    /// most <paramref name="step"/> bins from one station to the next and never onto a blocked roll.
    /// Where nothing gets through, the stations before are planned as if the rest were open, so the
    /// pilot still heads for the best it can find.
    /// </summary>
    private bool Plan(float perStation)
    {
        bool ok = true;
        var last = _cost[Stations - 1];
        Array.Copy(StationPenalty(Stations - 1), last, Bins);
        for (int i = Stations - 2; i >= 0; i--)
        {
            int step = StepAfter(i, perStation);
            var penalty = StationPenalty(i);
            var cost = _cost[i];
            var next = _cost[i + 1];
            bool any = false;
            for (int b = 0; b < Bins; b++)
            {
                int p = penalty[b];
                if (p >= Unreachable) { cost[b] = Unreachable; continue; }
                int best = Unreachable;
                for (int d = -step; d <= step; d++)
                {
                    int k = b + d;
                    if (k < 0) k += Bins; else if (k >= Bins) k -= Bins;
                    int c = next[k] + (d < 0 ? -d : d);
                    if (c < best) best = c;
                }
                if (best >= Unreachable) { cost[b] = Unreachable; continue; }
                cost[b] = best + p;
                any = true;
            }
            if (any) continue;
            ok = false;
            for (int b = 0; b < Bins; b++) cost[b] = penalty[b] >= Unreachable ? Unreachable : 0;
        }
        return ok;
    }

    /// <summary>Free bins on the narrower side of b, up to cap.</summary>
    private static int Room(bool[] blocked, int b, int cap)
    {
        int left = 0, right = 0;
        while (left < cap && !blocked[(b - left - 1 + Bins) % Bins]) left++;
        while (right < cap && !blocked[(b + right + 1) % Bins]) right++;
        return Math.Min(left, right);
    }

    /// <summary>
    /// Picks the roll to make for: the cheapest way on from the next station ahead of the camera among
    /// the rolls the full turn reaches by then, followed along the plan for a few stations (more for a
    /// touch, which turns in eased-in bursts). Returns the seconds until that station.
    /// </summary>
    private float ChooseTarget(float roll, float cameraAt, float fullBinsPerUnit, float unitsPerSecond)
    {
        bool anyAhead = false;
        for (int j = 0; j < Lookahead && !anyAhead; j++) anyAhead = !_empty[_window[j]];
        if (!anyAhead) { targetRoll = float.NaN; return 1f; }
        int i = 0;
        while (i < Stations - 1 && StationAt(i) <= cameraAt) i++;
        var cost = _cost[i];
        int here = (int)MathF.Round(roll / BinDegrees) % Bins;
        int reach = Math.Max(1, (int)(fullBinsPerUnit * (StationAt(i) - cameraAt)));
        int bestBin = -1, nearestBin = -1;
        int bestCost = Unreachable, nearestD = int.MaxValue;
        for (int b = 0; b < Bins; b++)
        {
            if (cost[b] >= Unreachable) continue;
            int d = Math.Abs(b - here);
            if (d > Bins / 2) d = Bins - d;
            if (d < nearestD) { nearestD = d; nearestBin = b; }
            int c = cost[b] + d;
            if (d <= reach && c < bestCost) { bestCost = c; bestBin = b; }
        }
        // Out of reach everywhere: the nearest way on is the best chance.
        if (bestBin < 0) bestBin = nearestBin;
        if (bestBin < 0) { targetRoll = float.NaN; return 1f; }
        int lead = Globals.controlType == 1 ? TouchLeadStations : TiltLeadStations;
        for (int m = 0; m < lead && i < Stations - 1; m++, i++) bestBin = NextOnPlan(i, bestBin);
        targetRoll = bestBin * BinDegrees;
        return MathF.Max(1e-3f, (StationAt(i) - cameraAt) / unitsPerSecond);
    }

    private const int TiltLeadStations = 2;
    private const int TouchLeadStations = 4;

    /// <summary>The plan's roll at the station after <paramref name="i"/>, coming from roll b there.</summary>
    private int NextOnPlan(int i, int b)
    {
        var next = _cost[i + 1];
        int step = StepAfter(i, _plannedPerStation);
        int best = b, bestCost = Unreachable;
        for (int d = -step; d <= step; d++)
        {
            int k = (b + d + Bins) % Bins;
            int c = next[k];
            if (c >= Unreachable) continue;
            c += d < 0 ? -d : d;
            if (c < bestCost) { bestCost = c; best = k; }
        }
        return best;
    }

    /// <summary>Turns towards the target through the selected control.</summary>
    private void Apply(InputState input, ScreenInfo screen, float roll, float secondsToTarget, float cameraAt, float unitsPerSecond)
    {
        float error = float.IsNaN(targetRoll) ? 0f : DeltaAngle(roll, targetRoll);
        float dt = Engine.Time.deltaTime > 0f ? Engine.Time.deltaTime : 1f / 60f;
        float turned = float.IsNaN(_lastRoll) ? 0f : DeltaAngle(_lastRoll, roll);
        _lastRoll = roll;
        if (Globals.controlType == 1)
        {
            // A held half turns at the touch rate, eased in from the turn seen last frame; let go once
            // within half a frame's turn. Letting go stops the turn at once, so a hold that would carry
            // the view into an obstacle in the next frame is not made (the plan aims a little ahead,
            // and a full-rate hold would otherwise cut its corners).
            float full = TurnRate() * dt;
            bool left = error > 0f;
            float sameWay = _touchHeld && _touchLeft == left ? MathF.Abs(turned) : 0f;
            float next = MathUtil.Lerp(sameWay, full, dt * 20f);
            bool hold = MathF.Abs(error) > 0.5f * MathF.Max(1f, next);
            if (hold)
            {
                float ahead = cameraAt + unitsPerSecond * dt;
                float to = roll + (left ? next : -next);
                if (HitNear(ahead, to) && !HitNear(ahead, roll)) hold = false;
            }
            SetTouch(input, screen, hold, left);
        }
        else
        {
            if (_touchHeld) SetTouch(input, screen, false, false);
            // rotationSpeed × 60 × dt degrees this frame, with rotationSpeed = a_x × −8 × Blend(0.7, 2, s).
            float perG = 8f * MathUtil.Lerp(0.7f, 2f, Globals.sensivity) * 60f * dt;
            // Spread over the frames left until the target's station, so the turn keeps pace with the plan.
            float share = MathF.Min(1f, dt / secondsToTarget);
            float ax = perG > 0f ? -error * share / perG : 0f;
            input.acceleration = new Vector3(Math.Clamp(ax, -1f, 1f), 0f, -1f);
        }
    }

    /// <summary>Holds or lifts a touch on the left or right half, with the events a finger would make.</summary>
    private void SetTouch(InputState input, ScreenInfo screen, bool held, bool left)
    {
        var gui = new Vector2(screen.width * (left ? 0.25f : 0.75f), screen.height * 0.5f);
        if (held && _touchHeld && _touchLeft != left)
        {
            // Switching sides: lift the finger first, as a hand would.
            input.SetMouseButton(false);
            input.events.Add(new InputEvent { type = InputEventType.MouseUp, position = _touchAt });
            _touchHeld = false;
        }
        var at = held ? gui : _touchAt;
        if (held || _touchHeld) input.mousePosition = new Vector2(at.X, screen.height - at.Y);
        if (held == _touchHeld) return;
        input.SetMouseButton(held);
        input.events.Add(new InputEvent { type = held ? InputEventType.MouseDown : InputEventType.MouseUp, position = held ? gui : _touchAt });
        _touchHeld = held;
        _touchLeft = left;
        _touchAt = gui;
    }

    private bool _touchLeft;
    private float _lastRoll = float.NaN;
    private Vector2 _touchAt;

    /// <summary>Signed shortest turn from a to b, degrees in (−180, 180].</summary>
    public static float DeltaAngle(float a, float b)
    {
        float d = (b - a) % 360f;
        if (d > 180f) d -= 360f;
        if (d <= -180f) d += 360f;
        return d;
    }
}
