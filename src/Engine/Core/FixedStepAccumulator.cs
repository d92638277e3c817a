namespace DriveDash.Engine.Core;

/// <summary>
/// Turns elapsed game time into a whole number of fixed physics steps. Leftover time
/// carries into the next frame; a backlog beyond <see cref="MaxStepsPerFrame"/> is dropped
/// so a stall never makes the game spiral, and <see cref="IsRunningSlowly"/> says so.
/// </summary>
public sealed class FixedStepAccumulator(float step = 0.02f, int maxStepsPerFrame = 8)
{
    private double _pending;

    public float Step { get; } = step;

    public int MaxStepsPerFrame { get; } = maxStepsPerFrame;

    public bool IsRunningSlowly { get; private set; }

    /// <summary>The time carried into the next frame, as a share of a step: 0 up to (not including) 1.</summary>
    public float Fraction => (float)Math.Clamp(_pending / Step, 0, 1);

    /// <summary>Adds elapsed seconds and returns how many steps to run now.</summary>
    public int Advance(double elapsed)
    {
        _pending += elapsed;
        // A tiny tolerance so 0.02 + 0.02 + 0.02 counts as three steps despite rounding.
        var steps = (int)Math.Floor((_pending + 1e-9) / Step);
        IsRunningSlowly = steps > MaxStepsPerFrame;
        if (IsRunningSlowly)
        {
            steps = MaxStepsPerFrame;
            _pending = 0;
        }
        else
        {
            _pending = Math.Max(0, _pending - (steps * (double)Step));
        }
        return steps;
    }

    public void Reset() => _pending = 0;
}
