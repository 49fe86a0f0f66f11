using System.Numerics;
using Baize.Game.Flow.Game;

namespace Baize.Tools.Feel;

/// <summary>
/// The trace of one measured shot, read as the measures need it: per step (0.02 s) every ball's
/// position, velocity and spin, the contacts, and the derived quantities of a ball on cloth.
/// </summary>
public sealed class FeelTrace
{
    public const float Radius = 0.5f, Diameter = 1f;
    /// <summary>A contact point slipping slower than this (units/s) counts as rolling.</summary>
    public const float RollingSlip = 0.02f;
    /// <summary>A ball slower than this (units/s) counts as stopped.</summary>
    public const float StopSpeed = 1e-3f;

    public FeelShot Shot { get; }
    public ShotReport Report { get; }
    private readonly List<TraceStep> _steps;

    public FeelTrace(FeelShot shot, ShotReport report)
    {
        Shot = shot;
        Report = report;
        _steps = report.trace ?? new List<TraceStep>();
    }

    public int Count => _steps.Count;
    /// <summary>The time of a step's start, as the trace stamps it (contacts are stamped the same way).</summary>
    public float T(int step) => _steps[step].t;
    /// <summary>Length of a trace step.</summary>
    public float StepSeconds => Count >= 2 ? _steps[1].t - _steps[0].t : 0.02f;
    /// <summary>The time of the state a step records: the end of that step.</summary>
    public float Time(int step) => T(step) + StepSeconds;

    private TraceBall? Find(int step, int id)
    {
        var balls = _steps[step].balls;
        for (int i = 0; i < balls.Count; i++) if (balls[i].id == id) return balls[i];
        return null;
    }

    /// <summary>Where ball id stood before the strike.</summary>
    public Vector3 Start(int id) => id == 0 ? Shot.Cue : Shot.Objects[id - 1];

    public Vector3 P(int step, int id) => step < 0 ? Start(id) : Find(step, id) is { } b ? new Vector3(b.p[0], b.p[1], b.p[2]) : Start(id);
    public Vector3 V(int step, int id) => step >= 0 && Find(step, id) is { } b ? new Vector3(b.v[0], 0f, b.v[2]) : Vector3.Zero;
    public Vector3 W(int step, int id) => step >= 0 && Find(step, id) is { } b ? new Vector3(b.w[0], b.w[1], b.w[2]) : Vector3.Zero;
    public float Speed(int step, int id) => V(step, id).Length();

    /// <summary>Speed of the ball's contact point on the cloth: v + w × (0, −r, 0), across the table.</summary>
    public float Slip(int step, int id)
    {
        var v = V(step, id);
        var w = W(step, id);
        return new Vector2(v.X + Radius * w.Z, v.Z - Radius * w.X).Length();
    }

    /// <summary>
    /// The part of the motion the cloth's friction cannot change: friction at the contact point has no
    /// moment about that point, so v − (2/5) r (ω × up) stays the same while a ball slides, and a rolling
    /// ball's resistance only shrinks it with the speed. A jump in it comes from something else.
    /// </summary>
    public Vector2 ContactMomentum(int step, int id)
    {
        var v = V(step, id);
        var w = W(step, id);
        return new Vector2(v.X - 0.4f * Radius * w.Z, v.Z + 0.4f * Radius * w.X);
    }

    /// <summary>
    /// Whether the step changed the ball's motion in a way the cloth does not: both its contact momentum
    /// (which sliding keeps) and the balance of spin and speed (which rolling keeps), as the rules'
    /// damping of only the speed or only the spin does.
    /// </summary>
    public bool DampedAt(int step, int id)
    {
        if (step < 1) return false;
        Vector2 c0 = ContactMomentum(step - 1, id), c1 = ContactMomentum(step, id);
        var v0 = V(step - 1, id);
        var v1 = V(step, id);
        float s0 = Spin(step - 1, id), s1 = Spin(step, id);
        if (v0.Length() < 0.05f) return false;
        bool momentum = (c1 - c0).Length() > 0.05f * MathF.Max(c0.Length(), 0.1f);
        float r0 = s0 / v0.Length(), r1 = v1.Length() > 1e-4f ? s1 / v1.Length() : r0;
        bool balance = MathF.Abs(r1 - r0) > 0.05f * MathF.Max(MathF.Abs(r0), 0.1f);
        return momentum && balance;
    }

    /// <summary>Speed of the ball's surface at the contact point from its spin about a horizontal axis (r |ω × up|).</summary>
    public float Spin(int step, int id)
    {
        var w = W(step, id);
        return Radius * new Vector2(w.X, w.Z).Length();
    }

    /// <summary>The struck ball's speed the strike gives it: the impulse (power / 100 × 50) on a ball of mass 1.</summary>
    public float StruckSpeed => Baize.Game.Shot.CueCtl.StrikeImpulse(Vector3.UnitX, Shot.Power).Length();

    /// <summary>The first step whose state follows the first touch between the cue ball and ball id (the step ball id first moves), or −1.</summary>
    public int FirstTouchStep(int id)
    {
        for (int i = 0; i < Count; i++) if (Speed(i, id) > 0f || Vector3.Distance(P(i, id), Start(id)) > 1e-4f) return i;
        return -1;
    }

    /// <summary>Time of the cue ball's first recorded contact with a ball, or null.</summary>
    public float? BallContactTime(int id)
    {
        string other = id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        foreach (var c in Report.contacts) if (c.ball == 0 && c.with == "ball" && c.other == other) return c.t;
        return null;
    }

    /// <summary>Time of ball id's first contact with a cushion at or after from, or null.</summary>
    public float? EdgeContactTime(int id, float from = 0f)
    {
        foreach (var c in Report.contacts) if (c.ball == id && c.with == "edge" && c.t >= from) return c.t;
        return null;
    }

    /// <summary>The first step at or after from whose time is at or past t.</summary>
    public int StepAt(float t, int from = 0)
    {
        for (int i = Math.Max(from, 0); i < Count; i++) if (T(i) >= t - 1e-4f) return i;
        return Count - 1;
    }

    /// <summary>
    /// Whether the ball moved farther in the step than its speeds carry it: game code put it somewhere
    /// (the cue ball's snap onto the aim point).
    /// </summary>
    public bool JumpedAt(int step, int id)
    {
        if (step < 0 || step >= Count) return false;
        var d = P(step, id) - P(step - 1, id);
        d.Y = 0f;
        float carried = MathF.Max(Speed(step, id), step >= 1 ? Speed(step - 1, id) : StruckSpeed) * StepSeconds;
        return d.Length() > carried * 1.2f + 0.05f;
    }

    /// <summary>The largest distance the ball was put across the table in one step, outside its motion.</summary>
    public float LargestJump(int id)
    {
        float most = 0f;
        for (int i = 0; i < Count; i++)
            if (JumpedAt(i, id))
            {
                var d = P(i, id) - P(i - 1, id);
                d.Y = 0f;
                most = MathF.Max(most, d.Length());
            }
        return most;
    }

    /// <summary>
    /// Length of the ball's path across the table from the strike until the trace ends; a step in which
    /// game code put the ball elsewhere counts as far as the ball's speed carried it.
    /// </summary>
    public float PathLength(int id, int from = -1, int to = int.MaxValue)
    {
        float sum = 0f;
        to = Math.Min(to, Count - 1);
        for (int i = from + 1; i <= to; i++)
        {
            if (JumpedAt(i, id))
            {
                sum += (Speed(i, id) + (i >= 1 ? Speed(i - 1, id) : StruckSpeed)) / 2f * StepSeconds;
                continue;
            }
            var d = P(i, id) - P(i - 1, id);
            d.Y = 0f;
            sum += d.Length();
        }
        return sum;
    }

    /// <summary>
    /// The first step from which ball id stays stopped for at least holdSteps steps (or to the end of the
    /// trace); the last step when it never does.
    /// </summary>
    public int RestStep(int id, int from, int holdSteps = 10)
    {
        for (int i = Math.Max(from, 0); i < Count; i++)
        {
            if (Speed(i, id) > StopSpeed) continue;
            int j = i;
            while (j < Count && j - i < holdSteps && Speed(j, id) <= StopSpeed) j++;
            if (j == Count || j - i >= holdSteps) return i;
        }
        return Count - 1;
    }

    /// <summary>
    /// The first step after from at which the cue ball comes back within touching distance of another
    /// ball once it has been clear of every ball, or −1: a second touch that ends a measure of the first.
    /// </summary>
    public int RetouchStep(int from)
    {
        var clear = new bool[Shot.Objects.Count + 1];
        for (int i = Math.Max(from, 0); i < Count; i++)
        {
            var c = P(i, 0);
            for (int id = 1; id <= Shot.Objects.Count; id++)
            {
                var d = P(i, id) - c;
                d.Y = 0f;
                float l = d.Length();
                if (l > Diameter + 0.1f) clear[id] = true;
                else if (clear[id] && l <= Diameter + 0.01f) return i;
            }
        }
        return -1;
    }

    /// <summary>Whether the cue ball fell into a pocket in this shot.</summary>
    public bool CuePocketed => Report.cueBallPocketed;
}
