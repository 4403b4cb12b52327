using System.Numerics;

/// <summary>How a digit meets its hole in a pose.</summary>
public enum DigitContact
{
    /// <summary>Lifted clear of its hole.</summary>
    Lifted,
    /// <summary>The pad closes the whole hole (both small holes of a double hole).</summary>
    Full,
    /// <summary>The pad closes about half: the pinched thumb, or one of the two small holes of a double hole.</summary>
    Half,
    /// <summary>The pad rests on the body where there is no hole (the right thumb behind holes 4 and 5).</summary>
    Rest,
}

/// <summary>One digit of a hand: three links from a fixed base joint (knuckle, or the thumb's base) to the
/// tip. For a finger the links are its three segments; for the thumb the first link is the metacarpal
/// inside the palm and the other two its segments.</summary>
public sealed record Digit(string Name, bool IsLeftHand, bool IsThumb, int Hole, float[] Lengths, float Radius,
    float TipAngle, float DistalBend, float MiddleBend, float Tilt)
{
    /// <summary>The radius of each link: the segments thin towards the tip.</summary>
    public float LinkRadius(int link) => Radius * (link == 0 ? 1f : link == 1 ? 0.93f : 0.87f);

    /// <summary>The radius of the pad's footprint on the body (the soft pad flattens a little).</summary>
    public float PadRadius => LinkRadius(2) * 0.8f;
}

/// <summary>A digit in a pose: its four joint points (base, two joints, the tip's end-cap centre), its
/// contact and the pad's centre on the body (where it touches, or the point under the lifted pad).</summary>
public sealed record DigitPose(Digit Digit, Vector3[] Joints, DigitContact Contact, Vector3 PadCentre, Vector3 PadNormal, bool Reachable)
{
    /// <summary>The start point, direction and length of a link.</summary>
    public (Vector3 From, Vector3 Direction, float Length) Link(int link)
    {
        var d = Joints[link + 1] - Joints[link];
        float len = d.Length();
        return (Joints[link], len > 1e-6f ? d / len : Vector3.UnitZ, len);
    }
}

/// <summary>A hand posture on one body, for one hole list text.</summary>
public sealed record HandPose(string HoleList, ModelBody Body, DigitPose[] Digits, HandFrame Left, HandFrame Right);

/// <summary>The palm of a hand: centre, axes (length towards the wrist, width along the knuckles,
/// thickness) and semi-axes, plus the thumb's base joint.</summary>
public sealed record HandFrame(Vector3 Centre, Vector3 Along, Vector3 Across, Vector3 Through, Vector3 SemiAxes, Vector3 ThumbBase, Vector3[] Knuckles);

/// <summary>
/// Builds the hands on a body and poses them for a hole list text. This is the one place where the hands
/// are made: the left hand plays holes 0 to 3 from the audience's right, the right hand holes 4 to 7 from
/// the left, and <see cref="Mirrored"/> swaps the sides for a mirrored hold.
/// </summary>
public sealed class HandRig
{
    // Adult hand, millimetres: link lengths and base radius; the tip's angle into the body and the bends
    // of the posture in which the pad rests on the hole (degrees).
    private static Digit[] DigitTable() => new[]
    {
        new Digit("LeftThumb", true, true, 0, new[] { 46f, 32f, 27f }, 10.0f, 30, 25, 35, 40),
        new Digit("LeftIndex", true, false, 1, new[] { 45f, 26f, 21f }, 8.5f, 35, 35, 75, -12),
        new Digit("LeftMiddle", true, false, 2, new[] { 50f, 30f, 22f }, 8.7f, 35, 35, 75, -12),
        new Digit("LeftRing", true, false, 3, new[] { 47f, 28f, 21f }, 8.2f, 35, 35, 75, -12),
        new Digit("LeftLittle", true, false, -1, new[] { 38f, 21f, 19f }, 7.2f, 35, 35, 75, -12),
        new Digit("RightThumb", false, true, -1, new[] { 46f, 32f, 27f }, 10.0f, 30, 25, 35, 40),
        new Digit("RightIndex", false, false, 4, new[] { 45f, 26f, 21f }, 8.5f, 35, 35, 75, -12),
        new Digit("RightMiddle", false, false, 5, new[] { 50f, 30f, 22f }, 8.7f, 35, 35, 75, -12),
        new Digit("RightRing", false, false, 6, new[] { 47f, 28f, 21f }, 8.2f, 35, 35, 75, -12),
        new Digit("RightLittle", false, false, 7, new[] { 38f, 21f, 19f }, 7.2f, 35, 35, 75, -12),
    };

    private const float LiftedStraightening = 30f;

    private readonly ModelBody _body;
    private readonly Digit[] _digits;
    private readonly Target[] _rest;
    private readonly Vector3[] _bases;
    private readonly Vector3[] _designMiddle;

    /// <summary>Builds the hands for a body.</summary>
    public HandRig(ModelBody body, bool mirrored = false)
    {
        _body = body;
        Mirrored = mirrored;
        _digits = DigitTable();
        _rest = new Target[_digits.Length];
        _bases = new Vector3[_digits.Length];
        _designMiddle = new Vector3[_digits.Length];
        for (int i = 0; i < _digits.Length; i++)
        {
            // The base joint is placed so that, with the pad on its own hole, the digit takes its posture.
            var digit = _digits[i];
            var target = RestTarget(digit);
            _rest[i] = target;
            var tipDir = Direction(target, -digit.TipAngle);
            var middleDir = Direction(target, -digit.TipAngle + digit.DistalBend);
            var baseDir = Direction(target, -digit.TipAngle + digit.DistalBend + digit.MiddleBend);
            var tip = target.Point + target.Normal * digit.LinkRadius(2);
            var j3 = tip - tipDir * digit.Lengths[2];
            var j2 = j3 - middleDir * digit.Lengths[1];
            _designMiddle[i] = j2;
            _bases[i] = j2 - baseDir * digit.Lengths[0];
        }
    }

    /// <summary>True when the hands are mirrored (left hand on the right-hand holes' side).</summary>
    public bool Mirrored { get; }

    /// <summary>The body the hands hold.</summary>
    public ModelBody Body => _body;

    /// <summary>The digits, left hand first.</summary>
    public IReadOnlyList<Digit> Digits => _digits;

    /// <summary>How far a lifted pad stays from its hole: at least two hole diameters, and 16 mm.</summary>
    public float LiftFor(Digit digit) => MathF.Max(16f, 2f * HoleDiameter(digit));

    private float HoleDiameter(Digit digit) => digit.Hole >= 0 ? _body.Holes[digit.Hole].Diameter : _body.Holes[1].Diameter;

    /// <summary>The pose of a hole list text ("" or "None": every hole open).</summary>
    public HandPose Pose(string holeList)
    {
        var (full, half) = ParseHoles(holeList);
        var poses = new DigitPose[_digits.Length];
        for (int i = 0; i < _digits.Length; i++)
        {
            var digit = _digits[i];
            var contact = digit.Hole < 0
                ? digit.IsThumb ? DigitContact.Rest : DigitContact.Lifted
                : half.Contains(digit.Hole) ? DigitContact.Half : full.Contains(digit.Hole) ? DigitContact.Full : DigitContact.Lifted;
            poses[i] = Solve(i, contact);
        }
        return new HandPose(holeList, _body, poses, Palm(poses, true), Palm(poses, false));
    }

    /// <summary>The whole and half covered hole numbers of a hole list text; other pieces are ignored.</summary>
    public static (HashSet<int> Full, HashSet<int> Half) ParseHoles(string? holeList)
    {
        var full = new HashSet<int>();
        var half = new HashSet<int>();
        if (string.IsNullOrWhiteSpace(holeList) || holeList == "None") return (full, half);
        foreach (var piece in holeList.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            bool isHalf = piece.EndsWith('h');
            if (int.TryParse(isHalf ? piece[..^1] : piece, out int n) && n >= 0 && n <= 7) (isHalf ? half : full).Add(n);
        }
        return (full, half);
    }

    private DigitPose Solve(int index, DigitContact contact)
    {
        var digit = _digits[index];
        var rest = _rest[index];
        Vector3 pad = rest.Point, normal = rest.Normal;
        if (contact == DigitContact.Half) pad = HalfPad(digit);
        normal = NormalAt(pad, rest.Normal);
        pad = _body.OnSurface(pad);
        float clearance = contact == DigitContact.Lifted ? LiftFor(digit) : 0f;
        // A lifted digit straightens its last joint a little as it rises.
        var tipDir = Direction(rest, -digit.TipAngle + (contact == DigitContact.Lifted ? LiftedStraightening : 0));
        var tip = pad + normal * (digit.LinkRadius(2) + clearance);
        // It also draws back towards its hand, so that the open hole shows beside it from the front.
        if (contact == DigitContact.Lifted) tip -= rest.Tangent * (digit.LinkRadius(2) + HoleDiameter(digit) / 2 + 7);
        var j3 = tip - tipDir * digit.Lengths[2];
        var k = _bases[index];
        var (j2, reachable) = TwoLink(k, j3, digit.Lengths[0], digit.Lengths[1], _designMiddle[index]);
        return new DigitPose(digit, new[] { k, j2, j3, tip }, contact, pad, normal, reachable);
    }

    // The pinched thumb slides down until half its hole is open; on a double hole the pad moves past
    // the first small hole, away from the second, until only the first is closed.
    private Vector3 HalfPad(Digit digit)
    {
        var tone = _body.Holes[digit.Hole];
        if (tone.IsDouble)
        {
            var circles = _body.HoleCircles(digit.Hole);
            var a = circles[0].Centre;
            var b = circles[1].Centre;
            var away = Vector3.Normalize(a - b);
            float rs = tone.SmallDiameter / 2, rho = digit.PadRadius;
            float lo = MathF.Max(0, rho + rs - tone.SmallSpacing), hi = rho - rs;
            return a + away * ((lo + hi) / 2);
        }
        float offset = HalfCoverOffset(tone.Diameter / 2, digit.PadRadius);
        return _body.HoleCentre(digit.Hole) - Vector3.UnitY * offset;
    }

    /// <summary>How far a pad of radius <paramref name="pad"/> sits from the centre of a hole of radius
    /// <paramref name="hole"/> when it covers half of the hole's area.</summary>
    public static float HalfCoverOffset(float hole, float pad)
    {
        float lo = 0, hi = hole + pad;
        for (int i = 0; i < 40; i++)
        {
            float mid = (lo + hi) / 2;
            if (CircleOverlap(hole, pad, mid) / (MathF.PI * hole * hole) > 0.5f) lo = mid; else hi = mid;
        }
        return (lo + hi) / 2;
    }

    /// <summary>The area shared by two circles of radii r and s whose centres are d apart.</summary>
    public static float CircleOverlap(float r, float s, float d)
    {
        if (d >= r + s) return 0;
        if (d <= MathF.Abs(r - s)) return MathF.PI * MathF.Min(r, s) * MathF.Min(r, s);
        double a = r * r * Math.Acos((d * d + r * r - s * s) / (2.0 * d * r));
        double b = s * s * Math.Acos((d * d + s * s - r * r) / (2.0 * d * s));
        double c = 0.5 * Math.Sqrt((-d + r + s) * (d + r - s) * (d - r + s) * (d + r + s));
        return (float)(a + b - c);
    }

    private Vector3 NormalAt(Vector3 p, Vector3 fallback)
    {
        var radial = new Vector3(p.X, 0, p.Z);
        return radial.LengthSquared() > 1e-6f ? Vector3.Normalize(radial) : fallback;
    }

    private HandFrame Palm(DigitPose[] poses, bool left)
    {
        var knuckles = new List<Vector3>();
        Vector3 along = Vector3.Zero, thumbBase = Vector3.Zero;
        foreach (var pose in poses)
        {
            if (pose.Digit.IsLeftHand != left) continue;
            if (pose.Digit.IsThumb) { thumbBase = pose.Joints[0]; continue; }
            knuckles.Add(pose.Joints[0]);
            along -= pose.Link(0).Direction;
        }
        along = Vector3.Normalize(along);
        var centreKnuckles = Vector3.Zero;
        foreach (var k in knuckles) centreKnuckles += k;
        centreKnuckles /= knuckles.Count;
        var across = Vector3.Normalize(knuckles[0] - knuckles[^1]);
        across = Vector3.Normalize(across - along * Vector3.Dot(across, along));
        var through = Vector3.Normalize(Vector3.Cross(along, across));
        float span = (knuckles[0] - knuckles[^1]).Length();
        var semi = new Vector3(44, span / 2 + 11, 14);
        return new HandFrame(centreKnuckles + along * (semi.X - 6), along, across, through, semi, thumbBase, knuckles.ToArray());
    }

    private readonly record struct Target(Vector3 Point, Vector3 Normal, Vector3 Tangent);

    // The point each digit rests on, its outward normal and the direction its tip travels.
    private Target RestTarget(Digit digit)
    {
        float side = digit.IsLeftHand != Mirrored ? 1f : -1f;
        Vector3 point, normal;
        if (digit.Hole >= 0)
        {
            point = _body.HoleCentre(digit.Hole);
            normal = _body.HoleNormal(digit.Hole);
        }
        else if (digit.IsThumb)
        {
            // The right thumb holds the body from behind, between holes 4 and 5.
            float at = (_body.Holes[4].Distance + _body.Holes[5].Distance) / 2;
            normal = Vector3.UnitZ;
            point = new Vector3(0, _body.Y(at), _body.RadiusAt(at));
        }
        else
        {
            // The left little finger has no hole: it waits over the body below hole 3.
            float at = _body.Holes[3].Distance + (_body.Holes[3].Distance - _body.Holes[2].Distance) * 0.9f;
            float a = 12f * MathF.PI / 180f * side;
            normal = new Vector3(MathF.Sin(a), 0, -MathF.Cos(a));
            point = new Vector3(normal.X * _body.RadiusAt(at), _body.Y(at), normal.Z * _body.RadiusAt(at));
        }
        // Fingers come round the body from their hand's side; thumbs cross the back, tilted towards the head.
        var across = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, normal));
        var tangent = digit.IsThumb ? -side * across : side * across;
        if (digit.Tilt != 0)
        {
            float t = digit.Tilt * MathF.PI / 180f;
            tangent = Vector3.Normalize(tangent * MathF.Cos(t) + Vector3.UnitY * MathF.Sin(t));
        }
        return new Target(point, normal, tangent);
    }

    // A direction in the digit's plane: the angle from its tangent towards its normal.
    private static Vector3 Direction(Target target, float degrees)
    {
        float a = degrees * MathF.PI / 180f;
        return target.Tangent * MathF.Cos(a) + target.Normal * MathF.Sin(a);
    }

    // The middle joint of a two-link chain from k to end, on the side of the preferred point.
    private static (Vector3 Joint, bool Reachable) TwoLink(Vector3 k, Vector3 end, float l1, float l2, Vector3 preferred)
    {
        var d = end - k;
        float dist = d.Length();
        float min = MathF.Abs(l1 - l2) + 0.01f, max = l1 + l2 - 0.01f;
        bool reachable = dist >= min && dist <= max;
        dist = Math.Clamp(dist, min, max);
        var e = d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : Vector3.UnitX;
        float a = (l1 * l1 - l2 * l2 + dist * dist) / (2 * dist);
        float h = MathF.Sqrt(MathF.Max(0, l1 * l1 - a * a));
        var toward = preferred - k;
        var p = toward - e * Vector3.Dot(toward, e);
        p = p.LengthSquared() > 1e-12f ? Vector3.Normalize(p) : Vector3.Normalize(Vector3.Cross(e, Vector3.UnitY));
        return (k + e * a + p * h, reachable);
    }
}
