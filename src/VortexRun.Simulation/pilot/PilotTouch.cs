namespace VortexRun.Simulation;

/// <summary>
/// A touch's next input, chosen by flying it ahead: a touch eases in each time it is pressed, so where
/// the view will be depends on how long it has been held. For the obstacle coming up (or being passed),
/// every way of holding one side for some steps and then letting go is flown with the steering's own
/// rules to the end of that obstacle's reach; a way is out if the view crosses a roll the obstacle
/// blocks while within its reach, or rests within room of one. Of the rest, the one ending where the
/// plan's way on is cheapest wins, and this step's input is its first.
/// </summary>
internal sealed class PilotTouch
{
    /// <summary>Steps flown ahead at most.</summary>
    public const int Horizon = 96;

    /// <summary>
    /// The input for the step, or <see cref="Undecided"/> when no way of holding and letting go gets past
    /// the obstacle at the station <paramref name="station"/> or after.
    /// </summary>
    public int Choose(RunSimulation sim, PilotPlan plan, int station, double along, float touchRate)
    {
        int end = station;
        while (end < plan.Count && !plan.EndsReach(end)) end++;
        if (end >= plan.Count) return Undecided;
        double perStep = UnitsPerStep(sim.Speed);
        int reachFrom = plan.EndsReach(station) ? 0 : Math.Max(0, (int)((plan.At(station) - along) / perStep) - 1);
        int steps = (int)((plan.At(end) - along) / perStep) + 1;
        if (steps > Horizon) return Undecided;
        var hard = plan.Hard(end);
        float roll = sim.Roll, lerp = sim.LerpSpeed;
        int heldNow = lerp > 0f ? 1 : (lerp < 0f ? -1 : 0);
        int from = Bin(roll);

        // Letting go now: the view stays where it is.
        int best = 0, bestScore = Score(plan, end, from, from);
        for (int direction = 1; direction >= -1; direction -= 2)
        {
            float r = roll, l = lerp;
            for (int t = 1; t <= steps; t++)
            {
                if (l * direction < 0f) l = 0f;     // held the other way: this step lets go
                else
                {
                    l = RunSteering.EaseTouch(l, touchRate * direction);
                    r = RunMath.Wrap360(r + l / RunSteering.StepsPerRateUnit);
                }
                int bin = Bin(r);
                if (t >= reachFrom && hard[bin]) break;
                // A hold's score is at least the bins it turned: past the best so far, holding on only turns more.
                if (Turned(from, bin) > bestScore) break;
                // Held t steps, then let go: the view rests at this roll to the end of the reach.
                int score = Score(plan, end, from, bin);
                // Ties keep the side already held, then the shorter hold.
                if (score < bestScore || (score == bestScore && best != 0 && direction == heldNow && best != heldNow))
                    (best, bestScore) = (direction, score);
            }
        }
        if (bestScore >= PilotSight.Unreachable) return Undecided;
        // Held the other way: let go first.
        return best * lerp < 0f ? 0 : best;
    }

    public const int Undecided = int.MinValue;

    /// <summary>The turning to a view that rests at <paramref name="bin"/> and the plan's cost on from there at the end of the reach.</summary>
    private static int Score(PilotPlan plan, int end, int from, int bin)
    {
        // Out where the view would rest within room of an arc (the cost at the end of a reach includes passing it).
        int cost = plan.Cost(end, bin);
        if (cost >= PilotSight.Unreachable) return PilotSight.Unreachable;
        return cost + Turned(from, bin);
    }

    private static int Turned(int from, int to)
    {
        int turned = to - from;
        if (turned < 0) turned = -turned;
        return turned > PilotSight.Bins / 2 ? PilotSight.Bins - turned : turned;
    }

    private static double UnitsPerStep(float speed) =>
        (speed > 0.8f ? speed : 0.8f) / (double)RunSimulation.StepRate / RunRing.LapSeconds * RunRing.Length;

    private static int Bin(float roll) => PilotSight.Wrap((int)(roll / PilotSight.BinDegrees) % PilotSight.Bins);
}
