using System.Numerics;
using Xunit;

namespace Fipple.Tests.Game.Mode3d;

/// <summary>Checks the real poses against the body: pads on their holes, half covers about half, lifted
/// fingers clear, no finger inside the wood.</summary>
public class HandPoseGeometryTests
{
    public static IEnumerable<object[]> BodiesAndHoleLists()
    {
        var json = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", "Json", "flutes_settings.json")));
        var seen = new HashSet<string>();
        foreach (var flute in json.RootElement.EnumerateArray())
            foreach (var note in flute.GetProperty("notes").EnumerateArray())
                foreach (var variant in note.GetProperty("noteVariants").EnumerateArray())
                {
                    var body = RecorderBodies.KeyFor(flute.GetProperty("name").GetString(), variant.GetProperty("photoName").GetString());
                    var holes = variant.GetProperty("holesIndexes").GetString() ?? "";
                    if (seen.Add(body + "|" + holes)) yield return new object[] { body, holes };
                }
        foreach (var body in RecorderBodies.Keys) yield return new object[] { body, "" };
    }

    [Theory]
    [MemberData(nameof(BodiesAndHoleLists))]
    public void Every_pose_covers_its_holes_and_keeps_clear_of_the_others_and_of_the_wood(string bodyKey, string holes)
    {
        var body = RecorderBodies.Get(bodyKey);
        var rig = new HandRig(body);
        var pose = rig.Pose(holes);
        var (full, half) = HandRig.ParseHoles(holes);
        foreach (var digit in pose.Digits)
        {
            Assert.True(digit.Reachable, $"{digit.Digit.Name} cannot reach its place");
            for (int link = 0; link < 3; link++)
                Assert.Equal(digit.Digit.Lengths[link], digit.Link(link).Length, 2);
            int hole = digit.Digit.Hole;
            if (hole < 0) continue;
            var tone = body.Holes[hole];
            var circles = body.HoleCircles(hole);
            float covered = Coverage(digit, circles);
            if (full.Contains(hole))
            {
                Assert.Equal(DigitContact.Full, digit.Contact);
                Assert.True(Vector3.Distance(digit.PadCentre, body.HoleCentre(hole)) <= tone.Diameter / 4, $"{digit.Digit.Name} is off hole {hole}");
                Assert.True(covered > 0.99f, $"{digit.Digit.Name} leaves {1 - covered:P0} of hole {hole} open");
            }
            else if (half.Contains(hole))
            {
                Assert.Equal(DigitContact.Half, digit.Contact);
                Assert.InRange(covered, 0.4f, 0.6f);
                if (tone.IsDouble)
                {
                    Assert.True(Coverage(digit, new[] { circles[0] }) > 0.99f, "the first small hole is not closed");
                    Assert.True(Coverage(digit, new[] { circles[1] }) < 0.01f, "the second small hole is not open");
                }
            }
            else
            {
                Assert.Equal(DigitContact.Lifted, digit.Contact);
                float clearance = float.MaxValue;
                for (int link = 0; link < 3; link++)
                    clearance = MathF.Min(clearance, DistanceToLink(digit, link, body.HoleCentre(hole)) - digit.Digit.LinkRadius(link));
                Assert.True(clearance >= tone.Diameter, $"{digit.Digit.Name} hovers {clearance:0.0} mm over hole {hole} ({tone.Diameter} mm)");
            }
            if (digit.Contact is DigitContact.Full or DigitContact.Half)
                Assert.InRange(body.SurfaceDistance(digit.Joints[3]) - digit.Digit.LinkRadius(2), -0.3f, 0.3f);
        }
        // No link of any finger passes through the body (a touching pad may press 0.3 mm in).
        foreach (var digit in pose.Digits)
            for (int link = 0; link < 3; link++)
            {
                var (from, dir, length) = digit.Link(link);
                for (int s = 0; s <= 40; s++)
                {
                    var p = from + dir * (length * s / 40);
                    float gap = body.SurfaceDistance(p) - digit.Digit.LinkRadius(link);
                    Assert.True(gap >= -0.3f, $"{digit.Digit.Name} link {link} is {-gap:0.0} mm inside the body");
                }
            }
    }

    [Fact]
    public void The_German_soprano_differs_from_the_baroque_at_holes_4_and_5_only()
    {
        var baroque = RecorderBodies.Get(RecorderBodies.Soprano);
        var german = RecorderBodies.Get(RecorderBodies.SopranoGerman);
        for (int hole = 0; hole < 8; hole++)
            Assert.Equal(hole is 4 or 5, baroque.Holes[hole] != german.Holes[hole]);
        Assert.True(german.Holes[5].Diameter < baroque.Holes[5].Diameter);
    }

    // The share of the holes' area under the pad, sampled on a grid over each circle.
    private static float Coverage(DigitPose digit, (Vector3 Centre, float Diameter)[] circles)
    {
        int inside = 0, under = 0;
        float rho = digit.Digit.PadRadius;
        foreach (var (centre, diameter) in circles)
        {
            var n = Vector3.Normalize(new Vector3(centre.X, 0, centre.Z));
            var u = Vector3.Normalize(Vector3.Cross(n, Vector3.UnitY));
            float r = diameter / 2;
            for (int i = -20; i <= 20; i++)
                for (int j = -20; j <= 20; j++)
                {
                    var off = new Vector2(i, j) * (r / 20);
                    if (off.Length() > r) continue;
                    inside++;
                    var p = centre + u * off.X + Vector3.UnitY * off.Y;
                    if (Vector3.Distance(p, digit.PadCentre) <= rho && digit.Contact != DigitContact.Lifted) under++;
                }
        }
        return inside == 0 ? 0 : (float)under / inside;
    }

    private static float DistanceToLink(DigitPose digit, int link, Vector3 point)
    {
        var (from, dir, length) = digit.Link(link);
        float t = Math.Clamp(Vector3.Dot(point - from, dir), 0, length);
        return Vector3.Distance(from + dir * t, point);
    }
}
