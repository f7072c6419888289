using System.Numerics;
using OrvoWorks.Platform.Gameplay;

namespace Game.Tests.Gameplay;

/// <summary>
/// Down a lane, a driver's points ahead share kept runs of distances instead of summing them
/// again. Whatever the order of looks, lengths and plain points, each look must give the points
/// and distances a fresh sum gives, bit for bit.
/// </summary>
public sealed class ProbePointsTests
{
    private static (List<Vector3> Points, List<float> Along) Plain(Vector3 start, Vector3 direction, float from, float to, float step)
    {
        var points = new List<Vector3>();
        var along = new List<float>();
        for (var d = from; d <= to; d += step)
        {
            var p = start + direction * d;
            points.Add(new Vector3(p.X, 0f, p.Z));
            along.Add(d);
        }
        return (points, along);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Every_look_gives_the_points_of_a_fresh_sum(int seed)
    {
        var random = new Random(seed);
        var probe = new ProbePoints();
        float[] froms = [1.1f, 1.1f, 0.75f, 2.6f, 0.35f];
        for (var look = 0; look < 3000; look++)
        {
            probe.Clear();
            var start = new Vector3(random.NextSingle() * 400f - 200f, 0.2f, random.NextSingle() * 400f - 200f);
            var angle = random.NextSingle() * MathF.Tau;
            var direction = new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle));
            var from = froms[random.Next(froms.Length)];
            // Now and then a long way ahead (past what the kept runs hold) or none at all.
            var to = random.Next(20) == 0 ? 150f + random.NextSingle() * 100f : from + random.NextSingle() * 50f - 1f;
            var (points, along) = Plain(start, direction, from, to, 1.5f);
            probe.StartLine(start, direction);
            probe.AddAlongLine(from, to, 1.5f);
            Assert.Equal(along.Count, probe.Count);
            Assert.Equal(along.Select(BitConverter.SingleToInt32Bits), probe.Along.ToArray().Select(BitConverter.SingleToInt32Bits));
            if (random.Next(2) == 0)
            {
                Assert.Equal(points, probe.Points.ToArray());
            }
            else if (along.Count > 0)
            {
                var i = random.Next(along.Count);
                Assert.Equal(points[i], probe.PointAt(i));
            }
            if (random.Next(5) == 0)
            {
                // Round a curve the points come one by one, as many as the way is long.
                probe.Clear();
                var n = random.Next(200);
                var curve = Enumerable.Range(0, n).Select(i => (Point: new Vector3(i, 0f, -i), Along: i * 0.75f)).ToList();
                foreach (var (point, d) in curve)
                {
                    probe.Add(point, d);
                }
                Assert.Equal(curve.Select(c => c.Along), probe.Along.ToArray());
                Assert.Equal(curve.Select(c => c.Point), probe.Points.ToArray());
                continue;
            }
            if (random.Next(4) == 0)
            {
                // A plain point added after the line keeps every distance before it.
                probe.Add(Vector3.One, 99f);
                Assert.Equal(along.Append(99f), probe.Along.ToArray());
            }
        }
    }

    [Fact]
    public void A_long_way_round_a_curve_after_a_long_line_keeps_every_point()
    {
        // The line's points are worked out into room of their own; the curve after it must still
        // find room for all of its distances.
        var probe = new ProbePoints();
        probe.StartLine(Vector3.Zero, Vector3.UnitX);
        probe.AddAlongLine(1.1f, 200f, 1.5f);
        Assert.Equal(133, probe.Points.Length);
        probe.Clear();
        for (var i = 0; i < 100; i++)
        {
            probe.Add(new Vector3(i, 0f, 0f), i);
        }
        Assert.Equal(Enumerable.Range(0, 100).Select(i => (float)i), probe.Along.ToArray());
    }
}
