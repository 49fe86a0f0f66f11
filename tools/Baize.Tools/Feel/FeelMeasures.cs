using System.Numerics;

namespace Baize.Tools.Feel;

/// <summary>
/// The standard shots and what each is measured against. Every shot plays on a position of its own,
/// laid out to keep the balls off the pockets and on the table for as long as the measure runs.
/// Distances between balls are centre to centre; a cut offset is the object ball's distance across
/// the aim line, in ball diameters.
/// </summary>
public sealed class FeelMeasures
{
    private const float R = FeelTrace.Radius;
    private readonly FeelLab _lab;
    private readonly bool _quick;
    private readonly List<FeelRow> _rows = new();

    public FeelMeasures(FeelLab lab, bool quick)
    {
        _lab = lab;
        _quick = quick;
    }

    /// <summary>Plays every measure and returns the rows in report order.</summary>
    public List<FeelRow> Run()
    {
        Distances();
        SlideToRoll();
        Stun();
        FollowAndDraw();
        HalfBall();
        LineOfCentres();
        ThinCuts();
        Cushions();
        SideSpin();
        return _rows;
    }

    private FeelRow Row(string group, string measure, string measured, double? value, string textbook, bool? pass, string? note = null)
    {
        // A measure that could not be taken has no number (JSON has none for NaN).
        if (value is { } v) value = double.IsFinite(v) ? Math.Round(v, 4) : null;
        var row = new FeelRow { group = group, measure = measure, measured = measured, value = value, textbook = textbook, pass = pass, note = note };
        _rows.Add(row);
        return row;
    }

    private static string F(double v, int decimals = 2) => FeelRow.F(v, decimals);
    private static string Signed(double v) => (v >= 0 ? "+" : "") + F(v);

    // ---- layouts ----

    // An object ball parked where the shots along the table's centre line never go.
    private static readonly Vector3 Parked = new(-6f, 0f, 5.5f);

    /// <summary>The cue ball at (−12, 0) sent along the table's length: it runs between the two short cushions, which have no pocket.</summary>
    private static FeelShot ClearTable(int power, float hitY) => new()
    {
        Cue = new Vector3(-12f, 0f, 0f),
        Objects = { Parked },
        Direction = Vector3.UnitX,
        Power = power,
        Hit = new Vector2(0f, hitY),
    };

    // The table's diagonal from corner to corner (33.5 long): the object ball runs on toward the far
    // corner pocket. A cue ball that goes on after the contact starts 10 behind the middle of the table,
    // with about 24 ahead of its first touch; one that comes back starts 3 beyond it, with about 22
    // behind its first touch.
    private static readonly Vector3 Diagonal = Vector3.Normalize(new Vector3(2f, 0f, 1f));
    private static readonly Vector3 DiagonalStart = Diagonal * -10f;
    private static readonly Vector3 DrawStart = Diagonal * 3f;

    /// <summary>Across the aim on the table: the aim turned a quarter about the vertical.</summary>
    private static Vector3 Across(Vector3 d) => new(-d.Z, 0f, d.X);

    /// <summary>The object ball at distance along the aim from the cue ball, offset diameters across it.</summary>
    private static FeelShot OnDiagonal(float distance, float offset, int power, Vector2 hit) => new()
    {
        Cue = hit.Y < 0f ? DrawStart : DiagonalStart,
        Objects = { (hit.Y < 0f ? DrawStart : DiagonalStart) + Diagonal * distance + Across(Diagonal) * (offset * FeelTrace.Diameter) },
        Direction = Diagonal,
        Power = power,
        Hit = hit,
    };

    /// <summary>Where the cue ball's centre stands when it first touches the object ball, going straight along the aim.</summary>
    private static Vector3 GhostPoint(FeelShot s)
    {
        var o = s.Objects[0] - s.Cue;
        float along = Vector3.Dot(o, s.Direction);
        float across = (o - s.Direction * along).Length();
        return s.Cue + s.Direction * (along - MathF.Sqrt(MathF.Max(FeelTrace.Diameter * FeelTrace.Diameter - across * across, 0f)));
    }

    private static float Degrees(Vector3 a, Vector3 b)
    {
        float la = a.Length(), lb = b.Length();
        if (la <= 0f || lb <= 0f) return float.NaN;
        return MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / (la * lb), -1f, 1f)) * 180f / MathF.PI;
    }

    // ---- 1. distances ----

    private void Distances()
    {
        foreach (var (power, target) in new[] { (100, 45f), (30, 12f) })
        {
            var t = _lab.Play(ClearTable(power, 0f));
            float path = t.PathLength(0);
            int cushions = t.Report.contacts.Count(c => c.ball == 0 && c.with == "edge");
            var notes = new List<string>();
            if (cushions > 0) notes.Add($"{cushions} cushion{(cushions > 1 ? "s" : "")}");
            if (t.LargestJump(0) > 0f) notes.Add($"the aim snap moved it {F(t.LargestJump(0))}, not counted");
            Row("distance", $"centre hit, power {power}: path until rest", F(path, 1) + " units",
                path, $"≥ {F(target, 0)} units ({F(target / 30f, 1)} table lengths)", path >= target,
                notes.Count > 0 ? string.Join("; ", notes) : null);
        }
    }

    // ---- 2. slide to roll, no speed-up ----

    private void SlideToRoll()
    {
        var t = _lab.Play(ClearTable(30, 0f));
        float v0 = t.StruckSpeed;
        float? edge = t.EdgeContactTime(0);
        int roll = -1;
        for (int i = 0; i < t.Count; i++)
        {
            if (edge != null && t.T(i) >= edge.Value - 1e-4f) break;
            if (t.Slip(i, 0) <= FeelTrace.RollingSlip) { roll = i; break; }
        }
        if (roll < 0)
        {
            Row("slide", "centre hit, power 30: distance to natural roll", "never rolls before the cushion", null, "1.5–2.5 units", false);
            Row("slide", "centre hit, power 30: time to natural roll", "-", null, "(for information)", null);
            Row("slide", "centre hit, power 30: speed at roll / struck speed", "-", null, "5/7 = 0.714 (0.69–0.74)", false);
        }
        else
        {
            // The slip falls steadily while the ball slides: find where it reached zero between two steps.
            float tr = t.Time(roll), vr = t.Speed(roll, 0);
            var pr = t.P(roll, 0);
            if (roll >= 2)
            {
                float s1 = t.Slip(roll - 1, 0), s2 = t.Slip(roll - 2, 0);
                float dt = t.T(roll - 1) - t.T(roll - 2);
                float rate = (s2 - s1) / dt;
                if (rate > 0f)
                {
                    float f = Math.Clamp(s1 / rate / (t.T(roll) - t.T(roll - 1)), 0f, 1f);
                    tr = t.Time(roll - 1) + f * (t.T(roll) - t.T(roll - 1));
                    vr = t.Speed(roll - 1, 0) + f * (t.Speed(roll, 0) - t.Speed(roll - 1, 0));
                    pr = Vector3.Lerp(t.P(roll - 1, 0), t.P(roll, 0), f);
                }
            }
            float dist = Vector3.Distance(new Vector3(pr.X, 0, pr.Z), new Vector3(t.Start(0).X, 0, t.Start(0).Z));
            float total = t.PathLength(0);
            Row("slide", "centre hit, power 30: distance to natural roll", F(dist) + " units", dist, "1.5–2.5 units", dist >= 1.5f && dist <= 2.5f,
                $"{F(100 * dist / total, 0)}% of the travel");
            Row("slide", "centre hit, power 30: time to natural roll", F(tr) + " s", tr, "(for information)", null);
            float ratio = vr / v0;
            Row("slide", "centre hit, power 30: speed at roll / struck speed", F(ratio, 3), ratio, "5/7 = 0.714 (0.69–0.74)", ratio >= 0.69f && ratio <= 0.74f);
        }

        // No ball speeds up on its own: the largest gain of speed from one step to the next before any
        // contact, apart from the speed a ball takes back from its spin after the rules' damping.
        var own = (gain: 0f, y: 0f, rise: 0f);
        var after = (gain: 0f, y: 0f, rise: 0f);
        var ownParts = new List<string>();
        var afterParts = new List<string>();
        foreach (float y in new[] { -0.4f, 0f, 0.2f, 0.4f })
        {
            var s = _lab.Play(ClearTable(30, y));
            float? first = s.Report.contacts.Where(c => c.ball == 0 || c.other == "0").Select(c => (float?)c.t).Min();
            var mine = (gain: 0f, rise: 0f);
            var theirs = (gain: 0f, rise: 0f);
            bool damped = false;
            float low = s.Speed(0, 0);
            for (int i = 1; i < s.Count; i++)
            {
                if (first != null && s.T(i) >= first.Value - 1e-4f) break;
                if (!damped && s.DampedAt(i, 0)) { damped = true; low = s.Speed(i - 1, 0); }
                float v = s.Speed(i, 0), g = v - s.Speed(i - 1, 0);
                low = MathF.Min(low, v);
                if (damped)
                {
                    theirs.gain = MathF.Max(theirs.gain, g);
                    theirs.rise = MathF.Max(theirs.rise, v - low);
                }
                else
                {
                    mine.gain = MathF.Max(mine.gain, g);
                    mine.rise = MathF.Max(mine.rise, v - low);
                }
            }
            ownParts.Add($"{Signed(y)}: {F(mine.gain, 3)}/step, {F(mine.rise)} in all");
            if (damped) afterParts.Add($"{Signed(y)}: {F(theirs.gain, 3)}/step, {F(theirs.rise)} in all");
            if (mine.gain > own.gain || ownParts.Count == 1) own = (mine.gain, y, mine.rise);
            if (theirs.gain > after.gain) after = (theirs.gain, y, theirs.rise);
        }
        Row("slide", "no speed-up from the cloth: largest gain per 0.02 s step, hit y −0.4/0/+0.2/+0.4, power 30",
            $"{F(own.gain, 3)} units/s at hit y {Signed(own.y)} ({F(own.rise)} in all)", own.gain,
            "0 (≤ 0.01 units/s)", own.gain <= 0.01f, string.Join("; ", ownParts));
        Row("slide", "speed taken back from the spin after the rules' damping (same shots)",
            afterParts.Count > 0 ? $"{F(after.gain, 3)} units/s per step at hit y {Signed(after.y)} ({F(after.rise)} in all)" : "no damping before a contact",
            afterParts.Count > 0 ? after.gain : null,
            "(the rules' damping, kept as written)", null, afterParts.Count > 0 ? string.Join("; ", afterParts) : null);
    }

    // ---- 3. stun ----

    /// <summary>The cue ball's travel along the aim from the point of its first touch until it rests or touches a ball again.</summary>
    private static (float travel, string? note) TravelAfterContact(FeelTrace t)
    {
        int touch = t.FirstTouchStep(1);
        if (touch < 0) return (float.NaN, "no contact");
        int rest = t.RestStep(0, touch + 1);
        string? note = null;
        int again = t.RetouchStep(touch);
        if (again >= 0 && again < rest) { rest = again; note = "touched a ball again"; }
        float? edge = t.EdgeContactTime(0, t.T(touch));
        if (edge != null && t.StepAt(edge.Value) < rest) note = "met a cushion";
        if (t.CuePocketed) note = "cue ball pocketed";
        var ghost = GhostPoint(t.Shot);
        var d = t.P(rest, 0) - ghost;
        d.Y = 0f;
        return (Vector3.Dot(d, t.Shot.Direction), note);
    }

    private void Stun()
    {
        // At a few places along the diagonal: where the touch falls within a physics step differs.
        float[] starts = _quick ? new[] { -10f } : new[] { -10f, -6.7f, -3f };
        foreach (int power in new[] { 30, 60 })
        {
            float worst = 0f;
            var parts = new List<string>();
            var notes = new List<string>();
            foreach (float along in starts)
            {
                var shot = OnDiagonal(1.5f, 0f, power, Vector2.Zero);
                var shift = Diagonal * along - shot.Cue;
                shot.Cue += shift;
                shot.Objects[0] += shift;
                var (travel, note) = TravelAfterContact(_lab.Play(shot));
                if (!(MathF.Abs(travel) <= MathF.Abs(worst))) worst = travel;
                parts.Add(Signed(travel));
                if (note != null) notes.Add(note);
            }
            Row("stun", $"head-on, centre hit, object 1.5 away, power {power}: cue ball travel after contact", Signed(worst) + " units at most", worst,
                "≈ 0 (|d| < 0.3)", MathF.Abs(worst) < 0.3f, $"at {starts.Length} places: {string.Join(", ", parts)}" + (notes.Count > 0 ? "; " + string.Join("; ", notes) : ""));
        }
    }

    // ---- 4. follow and draw ----

    private void FollowAndDraw()
    {
        float[] heights = _quick ? new[] { -0.3f, 0.3f } : new[] { -0.4f, -0.3f, -0.2f, 0.2f, 0.3f, 0.4f };
        int[] powers = { 30, 60 };
        var travel = new Dictionary<(int, float), float>();
        foreach (int power in powers)
        {
            var parts = new List<string>();
            var notes = new List<string>();
            foreach (float y in heights)
            {
                var (d, note) = TravelAfterContact(_lab.Play(OnDiagonal(3f, 0f, power, new Vector2(0f, y))));
                travel[(power, y)] = d;
                parts.Add($"{Signed(y)}: {Signed(d)}");
                if (note != null) notes.Add($"{Signed(y)} {note}");
            }
            bool rising = true;
            for (int i = 1; i < heights.Length; i++) rising &= travel[(power, heights[i])] > travel[(power, heights[i - 1])];
            Row("follow/draw", $"head-on, object 3 away, power {power}: travel after contact by hit y", string.Join(", ", parts), null,
                "grows with hit y (monotonic)", rising, notes.Count > 0 ? string.Join("; ", notes) : null);
        }
        bool byPower = true;
        var worse = new List<string>();
        foreach (float y in heights)
        {
            float lo = travel[(powers[0], y)], hi = travel[(powers[1], y)];
            bool ok = y > 0 ? hi > lo : hi < lo;
            if (!ok) worse.Add(Signed(y));
            byPower &= ok;
        }
        Row("follow/draw", "power 60 against 30: more follow and more draw at every hit y", byPower ? "monotonic" : "not at hit y " + string.Join(", ", worse), null,
            "grows with power (monotonic)", byPower);

        // A rolling (centre-hit) cue ball from several distances.
        float[] distances = _quick ? new[] { 3f, 8f } : new[] { 3f, 4f, 5f, 6f, 7f, 8f };
        var follow = new List<float>();
        var fparts = new List<string>();
        var fnotes = new List<string>();
        foreach (float l in distances)
        {
            var (d, note) = TravelAfterContact(_lab.Play(OnDiagonal(l, 0f, 30, Vector2.Zero)));
            follow.Add(d);
            fparts.Add($"{F(l, 0)}: {Signed(d)}");
            if (note != null) fnotes.Add($"{F(l, 0)} {note}");
        }
        float min = follow.Min(), max = follow.Max();
        float spread = min > 0f ? max / min : float.PositiveInfinity;
        Row("follow/draw", "centre hit, power 30, object 3…8 away: follow", string.Join(", ", fparts), null, "similar at every distance", null,
            fnotes.Count > 0 ? string.Join("; ", fnotes) : null);
        Row("follow/draw", "centre hit, power 30, object 3…8 away: follow max / min", float.IsFinite(spread) ? F(spread) : "no follow at some distance",
            float.IsFinite(spread) ? spread : null, "≤ 1.5 (no jump)", spread <= 1.5f);
    }

    // ---- 5. half-ball ----

    private void HalfBall()
    {
        // Rolling cue ball, object 6 away, half-ball: the cue ball's line once the curve has settled.
        var t = _lab.Play(OnDiagonal(6f, 0.5f, 30, Vector2.Zero));
        int touch = t.FirstTouchStep(1);
        if (touch < 0)
        {
            Row("half-ball", "rolling cue ball, object 6 away: cue ball deflection after the curve", "no contact", null, "27–36° (about 33°)", false);
        }
        else
        {
            float? edge = t.EdgeContactTime(0, t.T(touch));
            int end = edge != null ? t.StepAt(edge.Value, touch) - 1 : t.Count - 1;
            int settled = -1;
            for (int i = touch + 1; i <= end; i++)
                if (t.Speed(i, 0) > FeelTrace.StopSpeed && t.Slip(i, 0) <= FeelTrace.RollingSlip) { settled = i; break; }
            string? note = null;
            int at = settled;
            if (at < 0)
            {
                // Still curving when it met a cushion or stopped: its last heading.
                at = end;
                while (at > touch && t.Speed(at, 0) <= FeelTrace.StopSpeed) at--;
                note = edge != null ? "still sliding at the cushion" : "stopped before rolling";
            }
            float angle = Degrees(t.V(at, 0), t.Shot.Direction);
            float cueRoll = t.Slip(Math.Max(touch - 1, 0), 0);
            note = (note != null ? note + "; " : "") + $"slip at contact {F(cueRoll)} units/s";
            Row("half-ball", "rolling cue ball, object 6 away: cue ball deflection after the curve", F(angle, 1) + "°", angle,
                "27–36° (about 33°)", angle >= 27f && angle <= 36f, note);
        }

        // Stun half-ball: the two balls part at a right angle.
        var s = _lab.Play(OnDiagonal(1.2f, 0.5f, 30, Vector2.Zero));
        int k = s.FirstTouchStep(1);
        if (k < 0 || k >= s.Count)
        {
            Row("half-ball", "stun (centre hit, object 1.2 away): separation angle", "no contact", null, "≈ 90° (86–92°)", false);
        }
        else
        {
            // At the end of the step of the contact: later steps add the cloth's bend of the cue ball's path.
            float sep = Degrees(s.V(k, 0), s.V(k, 1));
            Row("half-ball", "stun (centre hit, object 1.2 away): separation angle", F(sep, 1) + "°", sep, "≈ 90° (86–92°)", sep >= 86f && sep <= 92f,
                $"slip at contact {F(s.Slip(Math.Max(k - 1, 0), 0))} of {F(s.Speed(Math.Max(k - 1, 0), 0))} units/s");
        }
    }

    // ---- 6. object ball against the line of centres ----

    private void LineOfCentres()
    {
        float[] offsets = _quick ? new[] { 0.5f } : new[] { 0.2f, 0.5f, 0.8f };
        int[] powers = _quick ? new[] { 30 } : new[] { 30, 70 };
        float worstLine = 0f, worstAim = 0f;
        var parts = new List<string>();
        var aims = new List<string>();
        foreach (int power in powers)
        foreach (float off in offsets)
        {
            var t = _lab.Play(OnDiagonal(4f, off, power, Vector2.Zero), out var predicted);
            int k = t.FirstTouchStep(1);
            string label = $"{F(off, 1)}@{power}";
            if (k < 0 || k + 1 >= t.Count) { parts.Add(label + ": no contact"); worstLine = float.PositiveInfinity; continue; }
            // The cue ball's centre at the touch: carried on from the step before it to one diameter from the object ball.
            var c = t.P(k - 1, 0);
            var v = k >= 1 ? t.V(k - 1, 0) : t.Shot.Direction * t.StruckSpeed;
            var o = t.Start(1);
            c.Y = o.Y = 0f;
            var rel = c - o;
            float a = Vector3.Dot(v, v), b = 2f * Vector3.Dot(rel, v), cc = Vector3.Dot(rel, rel) - FeelTrace.Diameter * FeelTrace.Diameter;
            float disc = b * b - 4f * a * cc;
            float tau = a > 0f && disc >= 0f ? (-b - MathF.Sqrt(disc)) / (2f * a) : 0f;
            var line = o - (c + v * tau);
            var leaves = t.V(k + 1, 1);
            float dev = Degrees(leaves, line);
            worstLine = MathF.Max(worstLine, dev);
            parts.Add($"{label}: {F(dev)}°");
            if (predicted != Vector3.Zero)
            {
                float da = Degrees(leaves, predicted);
                worstAim = MathF.Max(worstAim, da);
                aims.Add($"{label}: {F(da)}°");
            }
        }
        Row("line of centres", "object ball's direction against the line of centres (cut offset @ power)", F(worstLine) + "° at most", worstLine,
            "≤ 1°", worstLine <= 1f, string.Join(", ", parts));
        Row("line of centres", "object ball's direction against its aim line (same shots)", aims.Count > 0 ? F(worstAim) + "° at most" : "no aim line", aims.Count > 0 ? worstAim : null,
            "≤ 1°", aims.Count > 0 && worstAim <= 1f, aims.Count > 0 ? string.Join(", ", aims) : null);
    }

    // ---- 7. thin cuts ----

    private void ThinCuts()
    {
        var offsets = new List<float>();
        if (_quick) offsets.AddRange(new[] { 0.85f, 0.95f, 0.99f });
        else for (int i = 80; i <= 99; i++) offsets.Add(i / 100f);
        int[] powers = _quick ? new[] { 100 } : new[] { 40, 70, 100 };
        // The object ball at a few distances, so that the balls meet at every point of a step.
        float[] distances = _quick ? new[] { 4f } : new[] { 4f, 4.25f, 4.5f, 4.75f };
        int missed = 0, n = 0;
        var misses = new List<string>();
        foreach (int power in powers)
        foreach (float off in offsets)
        foreach (float l in distances)
        {
            var cue = new Vector3(-10f, 0f, -2f);
            var shot = new FeelShot
            {
                Cue = cue,
                Objects = { cue + Vector3.UnitX * l + Across(Vector3.UnitX) * off },
                Direction = Vector3.UnitX,
                Power = power,
            };
            var t = _lab.Play(shot);
            n++;
            // A contact counts when it comes before the cue ball's first cushion (after it, the ball came back).
            float? ball = t.BallContactTime(1), edge = t.EdgeContactTime(0);
            if (ball == null || edge != null && edge.Value < ball.Value)
            {
                missed++;
                misses.Add($"{F(off)}@{power} ({F(l)} away)");
            }
        }
        Row("thin cuts", $"cut offset {F(offsets[0])}–{F(offsets[^1])} × power {string.Join("/", powers)}, object {string.Join("/", distances.Select(d => F(d)))} away: passed through",
            $"{missed} of {n}", missed, "0 of N", missed == 0, misses.Count > 0 ? string.Join(", ", misses) : null);
    }

    // ---- 8. cushions ----

    /// <summary>
    /// The steps around a cushion's rebound for a ball running toward the cushion whose inward
    /// normal is normal: the last step still approaching and the first moving away, or (−1, −1).
    /// </summary>
    private static (int before, int after) Rebound(FeelTrace t, Vector3 normal, int from = 0)
    {
        for (int i = Math.Max(from, 1); i < t.Count; i++)
            if (Vector3.Dot(t.V(i - 1, 0), normal) < 0f && Vector3.Dot(t.V(i, 0), normal) > 0f) return (i - 1, i);
        return (-1, -1);
    }

    /// <summary>
    /// The cue ball's velocity and spin just before and just after a rebound: at the last step that still
    /// approached and at the first that leaves. The cloth may already have worked on the leaving ball for
    /// part of that step, up to one physics sub-step: <see cref="ClothBound"/> says how much that can be.
    /// </summary>
    private static (Vector3 vIn, Vector3 wIn, Vector3 vOut, Vector3 wOut) AtRebound(FeelTrace t, int b, int a) =>
        (t.V(b, 0), t.W(b, 0), t.V(a, 0), t.W(a, 0));

    /// <summary>The most speed the cloth can take from the leaving ball within one sub-step, from its deceleration over the next step.</summary>
    private float? ClothBound(FeelTrace t, int a)
    {
        for (int i = a; i < a + 3 && i + 1 < t.Count; i++)
        {
            if (t.DampedAt(i + 1, 0)) continue;
            float decel = (t.Speed(i, 0) - t.Speed(i + 1, 0)) / (t.Time(i + 1) - t.Time(i));
            return MathF.Max(decel, 0f) * _lab.SubstepSeconds;
        }
        return null;
    }

    private void Cushions()
    {
        var ratios = new List<(int power, float ratio)>();
        var spins = new List<string>();
        bool spinKept = true;
        var normal = -Vector3.UnitX; // the end cushion's
        foreach (int power in new[] { 10, 40, 100 })
        {
            // Struck 0.2 above the centre the ball rolls from the strike; it meets the end cushion a few
            // steps later (0.4 on, or 1.2 for a ball that covers up to one unit a step), still rolling and
            // before the rules' damping has begun.
            float run = power <= 10 ? 0.4f : 1.2f;
            var shot = new FeelShot { Cue = new Vector3(14.5f - run, 0f, 0f), Objects = { Parked }, Direction = Vector3.UnitX, Power = power, Hit = new Vector2(0f, 0.2f) };
            var t = _lab.Play(shot);
            var (b, a) = Rebound(t, normal);
            if (b < 0) { ratios.Add((power, float.NaN)); spins.Add($"p{power}: no rebound"); spinKept = false; continue; }
            var (vIn, wIn, vOut, wOut) = AtRebound(t, b, a);
            float ratio = vOut.Length() / vIn.Length();
            // The spin it keeps turns the same way as before; spin the other way is the cloth's, taking the ball up again.
            float kept = wIn.LengthSquared() > 0f ? Vector3.Dot(wOut, wIn) / wIn.LengthSquared() : float.NaN;
            ratios.Add((power, ratio));
            spins.Add($"p{power}: {Signed(kept)}");
            spinKept &= kept > 0f;
            var target = power switch { 10 => "about 0.85 (0.80–0.90)", 100 => "0.65–0.70", _ => "between the slow and the full-power ratios" };
            bool? pass = power switch { 10 => ratio >= 0.80f && ratio <= 0.90f, 100 => ratio >= 0.65f && ratio <= 0.70f, _ => null };
            if (power == 40) target = "between the two (see the next row)";
            Row("cushion", $"rolling straight in, power {power}: rebound speed ratio", F(ratio), ratio, target, pass,
                $"{F(vIn.Length(), 1)} → {F(vOut.Length(), 1)} units/s, slip before {F(t.Slip(b, 0))}, the cloth's sub-step ≤ +{(ClothBound(t, a) is { } bound ? F(bound / vIn.Length()) : "?")}");
        }
        // Falling by at least 0.01 from each speed to the next.
        bool falling = ratios.Count == 3 && ratios[0].ratio - ratios[1].ratio >= 0.01f && ratios[1].ratio - ratios[2].ratio >= 0.01f;
        Row("cushion", "rebound ratio falls with speed (power 10 > 40 > 100)", falling ? "yes" : "no", null, "falls with speed (by ≥ 0.01 a step)", falling,
            string.Join(", ", ratios.Select(r => $"p{r.power}: {F(r.ratio)}")));
        Row("cushion", "rolling ball's spin kept: spin after / before, same sense +", string.Join(", ", spins), null, "> 0 (keeps part)", spinKept);
    }

    // ---- 9. side spin at a cushion ----

    private void SideSpin()
    {
        var d = Vector3.Normalize(new Vector3(1f, 0f, 1f));
        var normal = -Vector3.UnitZ; // the far long cushion's inward normal
        var angles = new Dictionary<float, float>();
        var kind = new Dictionary<float, string>();
        foreach (float x in new[] { 0f, 0.3f, -0.3f })
        {
            var shot = new FeelShot { Cue = new Vector3(-11f, 0f, 3f), Objects = { new Vector3(10f, 0f, -5f) }, Direction = d, Power = 40, Hit = new Vector2(x, 0f) };
            var t = _lab.Play(shot);
            var (b, a) = Rebound(t, normal);
            if (a < 0) { angles[x] = float.NaN; kind[x] = "no rebound"; continue; }
            var v = AtRebound(t, b, a).vOut;
            angles[x] = MathF.Atan2(MathF.Abs(Vector3.Dot(v, Vector3.UnitX)), MathF.Abs(Vector3.Dot(v, normal))) * 180f / MathF.PI;
            // Running side spin turns the ball's side against the cushion the way it runs along it.
            var contact = -normal * R;
            float along = Vector3.Dot(Vector3.Cross(new Vector3(0f, t.W(b, 0).Y, 0f), contact), t.V(b, 0) - normal * Vector3.Dot(t.V(b, 0), normal));
            kind[x] = x == 0f ? "no side" : along < 0f ? "running" : "reverse";
        }
        foreach (float x in new[] { 0.3f, 0f, -0.3f })
            Row("side spin", $"45° into a long cushion, power 40, hit x {Signed(x)} ({kind[x]}): rebound angle from the normal", F(angles[x], 1) + "°", angles[x],
                x == 0f ? "(reference)" : kind[x] == "running" ? "wider than with no side" : "narrower than with no side",
                x == 0f ? null : kind[x] == "running" ? angles[x] > angles[0f] : angles[x] < angles[0f]);
        float run = kind[0.3f] == "running" ? angles[0.3f] - angles[0f] : angles[-0.3f] - angles[0f];
        float rev = kind[0.3f] == "running" ? angles[0f] - angles[-0.3f] : angles[0f] - angles[0.3f];
        float ratio = rev != 0f ? run / rev : float.NaN;
        Row("side spin", "widening by running side / narrowing by reverse side", float.IsFinite(ratio) ? F(ratio) : "-", float.IsFinite(ratio) ? ratio : null,
            "comparable (0.5–2)", ratio >= 0.5f && ratio <= 2f, $"{Signed(run)}° / {Signed(-rev)}°");
    }
}
