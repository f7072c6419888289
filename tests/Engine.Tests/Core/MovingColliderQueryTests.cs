/*
 * Compares the physics world's answers with brute-force ones over random scenes. The theory spawns
 * colliders from a seed, then repeats a round: step the host, check contacts, check kept boxes,
 * fire rays and overlaps, and mutate the scene for the next round. The list _all holds each
 * spawned collider, even while disabled, and checks pick those whose World is set. Contacts are
 * compared by name, so spawned names must stay unique. A second test removes and moves colliders
 * by hand between queries.
 */
using System.Numerics;

namespace Engine.Tests.Core;

/// <summary>
/// The world keeps its moving colliders' bounds side by side between queries (each mover says
/// when it moved or changed shape) and keeps the statics near each one. None of that may change
/// an answer: in random scenes of boxes and spheres, moving and static, that move, turn, scale,
/// change shape, come and go, every ray, every sphere overlap and every step's contacts must be
/// what a look at every collider's exact shape gives.
/// </summary>
[Collection("Runtime")]
public sealed class MovingColliderQueryTests : IDisposable
{
    private readonly HeadlessHost _host = new() { FrameSeconds = 0.02f };
    private readonly List<Collider> _all = new();
    /// <summary>
    /// Carriers have no collider of their own, so they are not in _all and enter the checks only
    /// through the children they move.
    /// </summary>
    private readonly List<Transform> _carriers = new();

    /// <summary>
    /// The contact log is static, so pairs left by an earlier case would show up as extra ones.
    /// </summary>
    public MovingColliderQueryTests() => ContactLog.Current.Clear();

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(1, 30, 0.0f)] // few, far apart: the kept boxes turn nearly all away
    [InlineData(2, 60, 0.0f)]
    [InlineData(3, 60, 0.5f)] // half of them ride on moving carriers (poses from the parent)
    [InlineData(4, 120, 0.3f)] // crowded: many pairs, many statics near the movers
    [InlineData(5, 90, 0.2f)]
    public void Queries_and_steps_give_what_a_look_at_every_exact_shape_gives(int seed, int count, float carried)
    {
        // One seeded generator feeds spawning, queries and mutations alike, so a failure repeats
        // exactly; adding or reordering a draw changes everything after it.
        var random = new Random(seed);
        for (var i = 0; i < 3; i++)
        {
            var carrier = new SceneObject("Carrier " + i);
            carrier.Transform.Position = RandomPoint(random, 20f);
            carrier.AddComponent<Rigidbody>(b => b.IsKinematic = true);
            _carriers.Add(carrier.Transform);
        }
        for (var i = 0; i < count; i++)
        {
            // NextSingle stays below 1 and is never less than 0, so a share of 0 puts nothing on a
            // carrier.
            Spawn(random, "C" + i, random.NextSingle() < carried);
        }
        for (var round = 0; round < 40; round++)
        {
            // The step must come between a mutation and the contact check, because contacts are
            // reported by calls sent while stepping.
            _host.Step();
            AssertContactsAreTheExactOnes($"seed {seed} round {round}");
            AssertBoxesAreFresh($"seed {seed} round {round}");
            for (var k = 0; k < 25; k++)
            {
                AssertRayAgrees(random, $"seed {seed} round {round} ray {k}");
            }
            for (var k = 0; k < 8; k++)
            {
                AssertOverlapAgrees(random, $"seed {seed} round {round} overlap {k}");
            }
            Mutate(random, round);
        }
    }

    [Fact]
    public void A_mover_taken_out_of_the_middle_leaves_the_others_met_where_they_are()
    {
        // Kept boxes sit by position among the movers: one going must not shift another's box onto it.
        var movers = new List<SceneObject>();
        for (var i = 0; i < 6; i++)
        {
            var o = new SceneObject("M" + i);
            o.Transform.Position = new Vector3(i * 10f, 0f, 0f);
            o.AddComponent<Rigidbody>(b => b.IsKinematic = true);
            o.AddComponent<BoxCollider>();
            movers.Add(o);
        }
        _host.Step();
        Assert.True(Physics.Raycast(new Vector3(20f, 0f, -5f), Vector3.UnitZ, 10f, out _)); // boxes kept
        // No step follows these two changes, so the rays below must already see them.
        movers[1].GetComponent<BoxCollider>()!.Enabled = false;
        movers[4].Transform.Position = new Vector3(40f, 0f, 30f);
        for (var i = 0; i < 6; i++)
        {
            var x = i * 10f;
            var hit = Physics.Raycast(new Vector3(x, 0f, -5f), Vector3.UnitZ, 10f, out var h);
            // Collider 1 is off and collider 4 is now at z = 30, while these rays only run from z
            // = -5 to 5.
            Assert.Equal(i is not (1 or 4), hit);
            if (hit)
            {
                Assert.Equal("M" + i, h.Collider.Name);
            }
        }
        Assert.True(Physics.Raycast(new Vector3(40f, 0f, 25f), Vector3.UnitZ, 10f, out var moved));
        Assert.Equal("M4", moved.Collider.Name);
    }

    private void Spawn(Random random, string name, bool carried)
    {
        // A null parent makes the object a root, so its local pose is also its world pose.
        var parent = carried ? _carriers[random.Next(_carriers.Count)] : null;
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = RandomPoint(random, carried ? 4f : 30f);
        o.Transform.LocalRotation = RandomTurn(random);
        o.Transform.LocalScale = RandomScale(random);
        Collider c = random.Next(2) == 0
            ? o.AddComponent<BoxCollider>(b =>
            {
                b.Size = new Vector3(0.2f + random.NextSingle() * 4f, 0.2f + random.NextSingle() * 2f, 0.2f + random.NextSingle() * 5f);
                b.Center = RandomPoint(random, 1f);
            })
            : o.AddComponent<SphereCollider>(s =>
            {
                s.Radius = 0.1f + random.NextSingle() * 1.5f;
                s.Center = RandomPoint(random, 1f);
            });
        c.IsTrigger = random.Next(4) == 0;
        // Of the free objects about half get a body and the rest stay static; carried ones get
        // none of their own and move with the carrier.
        if (!carried && random.Next(2) == 0)
        {
            o.AddComponent<Rigidbody>(b => b.IsKinematic = true);
        }
        o.AddComponent<ContactLog>();
        _all.Add(c);
    }

    private void Mutate(Random random, int round)
    {
        // This changes the world pose of carried colliders without touching their own transforms,
        // so kept boxes must notice a parent's move too.
        foreach (var t in _carriers)
        {
            t.Position += new Vector3(random.NextSingle() - 0.5f, 0f, random.NextSingle() - 0.5f);
            t.Rotation = RandomTurn(random);
        }
        // With 30 colliders this makes 1 to 10 changes; one collider may be picked more than once.
        var changes = 1 + random.Next(_all.Count / 3);
        for (var i = 0; i < changes; i++)
        {
            var c = _all[random.Next(_all.Count)];
            var t = c.Transform;
            switch (random.Next(10))
            {
                case 0 or 1 or 2:
                    t.Position += RandomPoint(random, 0.6f); // a car's step down the lane
                    break;
                case 3:
                    t.LocalPosition = RandomPoint(random, 30f); // gone somewhere else entirely
                    break;
                case 4:
                    t.LocalRotation = RandomTurn(random);
                    break;
                case 5:
                    t.LocalScale = RandomScale(random);
                    break;
                case 6:
                    if (c is BoxCollider b)
                    {
                        // The factor runs from 0.5 up to 1.5, so a shape may shrink or grow.
                        b.Size *= 0.5f + random.NextSingle();
                    }
                    else if (c is SphereCollider s)
                    {
                        s.Radius *= 0.5f + random.NextSingle();
                    }
                    break;
                case 7:
                    c.Center = RandomPoint(random, 1f);
                    break;
                case 8:
                    c.Enabled = !c.Enabled; // leaves the world, or comes back
                    break;
                default:
                    // Only a body on the object itself is switched, so for carried and static
                    // colliders this case changes nothing.
                    if (c.SceneObject.GetComponent<Rigidbody>() is { } body)
                    {
                        body.Enabled = !body.Enabled; // a mover turns static, or back
                    }
                    break;
            }
        }
        // Rounds 4, 9 and so on to 39 each add a collider, eight in all, so the world also grows
        // while in use.
        if (round % 5 == 4)
        {
            Spawn(random, "N" + round, random.Next(3) == 0);
        }
    }

    private void AssertContactsAreTheExactOnes(string where)
    {
        var live = _all.Where(c => c.World is not null).ToList();
        var expected = new HashSet<(string, string)>();
        for (var i = 0; i < live.Count; i++)
        {
            for (var j = i + 1; j < live.Count; j++)
            {
                var a = live[i];
                var b = live[j];
                // A body that is not enabled counts as no body, which makes its collider static
                // for this comparison.
                var bodyA = a.AttachedBody is { EnableCalled: true } ba ? ba : null;
                var bodyB = b.AttachedBody is { EnableCalled: true } bb ? bb : null;
                // Two statics make no contact, and neither do two colliders of one body, such as
                // riders on the same carrier.
                if ((bodyA is null && bodyB is null) || bodyA == bodyB)
                {
                    continue;
                }
                if (a.WorldBounds().Overlaps(b.WorldBounds()) && Overlap.Test(a, b, out _))
                {
                    // Each side is told of the other, so a pair is expected in both directions.
                    expected.Add((a.Name, b.Name));
                    expected.Add((b.Name, a.Name));
                }
            }
        }
        // Entries logged by a collider that has left the world are ignored. Entries of a live
        // collider that still name a departed one are kept and fail as extra, so the live side
        // must have had its exit call.
        var got = ContactLog.Current.Where(p => live.Any(c => c.Name == p.Self)).ToHashSet();
        var missing = expected.Except(got).Take(5).ToList();
        var extra = got.Except(expected).Take(5).ToList();
        Assert.True(missing.Count == 0 && extra.Count == 0,
            $"{where}: contacts missing {string.Join(", ", missing)}; extra {string.Join(", ", extra)}");
    }

    /// <summary>Every box's kept shape and bounds are those its transform gives now, bit for bit.</summary>
    private void AssertBoxesAreFresh(string where)
    {
        foreach (var b in _all.OfType<BoxCollider>().Where(c => c.World is not null))
        {
            var t = b.Transform;
            // Half extents are size times scale over two, made positive: a side of 4 at scale 1.5
            // gives 3. The result is compared bit for bit, so even regrouping this arithmetic
            // could fail the check through rounding.
            var fresh = new Obb(t.TransformPoint(b.Center), Vector3.Abs(b.Size * t.LossyScale) / 2f, t.Rotation);
            var kept = b.WorldBox();
            Assert.True(SameBits(fresh.Center, kept.Center) && SameBits(fresh.Half, kept.Half) && SameBits(fresh.AxisX, kept.AxisX)
                && SameBits(fresh.AxisY, kept.AxisY) && SameBits(fresh.AxisZ, kept.AxisZ), $"{where}: {b.Name}'s box is not the one its transform gives");
            var bounds = fresh.Bounds();
            var keptBounds = b.WorldBounds();
            Assert.True(SameBits(bounds.Min, keptBounds.Min) && SameBits(bounds.Max, keptBounds.Max), $"{where}: {b.Name}'s bounds are not its box's");
        }
    }

    /// <summary>
    /// Comparing bits tells 0 from -0, which == would not; NaN is let match NaN whatever its bits.
    /// </summary>
    private static bool SameBits(Vector3 a, Vector3 b) =>
        (BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) || (float.IsNaN(a.X) && float.IsNaN(b.X)))
        && (BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y) || (float.IsNaN(a.Y) && float.IsNaN(b.Y)))
        && (BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z) || (float.IsNaN(a.Z) && float.IsNaN(b.Z)));

    private void AssertRayAgrees(Random random, string where)
    {
        var origin = RandomPoint(random, 35f);
        var direction = random.Next(6) == 0 ? Vector3.UnitX : RandomPoint(random, 1f); // along an axis now and then
        var reach = random.NextSingle() * 60f;
        var triggers = random.Next(3) == 0;
        var dir = Vector3.Normalize(direction);
        // A zero-length direction normalises to NaN in each component, so testing X is enough. The
        // draws are already done, so leaving here does not shift the random sequence.
        if (!float.IsFinite(dir.X))
        {
            return;
        }
        // Every collider, and (as the follow cameras ask) only those without a body.
        foreach (var bodiless in new[] { false, true })
        {
            // Starting at the reach makes it inclusive: a hit at exactly that distance is taken by
            // the equality branch while nothing has been found yet.
            var best = reach;
            Collider? expected = null;
            foreach (var c in _all.Where(c => c.World is not null && (triggers || !c.IsTrigger) && (!bodiless || c.AttachedBody is null)))
            {
                var d = c switch
                {
                    BoxCollider b => PhysicsWorld.RayBox(origin, dir, b.WorldBox()),
                    SphereCollider s => PhysicsWorld.RaySphere(origin, dir, s.WorldSphere()),
                    _ => null,
                };
                // On equal distances the higher Seq wins, whatever the list order: of two hits at
                // 7.5 with Seq 3 and 9, the one with 9 is expected.
                if (d is { } dist && (dist < best || (dist == best && (expected is null || c.Seq > expected.Seq))))
                {
                    best = dist;
                    expected = c;
                }
            }
            // The direction goes in unnormalised, yet the distance must equal the one measured
            // along the unit direction, with no tolerance.
            var hit = bodiless
                ? Physics.RaycastBodiless(origin, direction, reach, out var got, triggers)
                : Physics.Raycast(origin, direction, reach, out got, triggers);
            Assert.True(hit == expected is not null, $"{where}{(bodiless ? ", bodiless" : "")}: hit {hit}, expected {expected?.Name ?? "none"}");
            if (hit)
            {
                Assert.True(got.Collider == expected && got.Distance == best, $"{where}{(bodiless ? ", bodiless" : "")}: {got.Collider.Name} at {got.Distance}, expected {expected!.Name} at {best}");
            }
        }
    }

    private void AssertOverlapAgrees(Random random, string where)
    {
        var centre = RandomPoint(random, 35f);
        var radius = random.NextSingle() * 6f;
        var triggers = random.Next(2) == 0;
        // Touching counts as overlapping, and the names are put in Seq order because the query's
        // order is compared as well as its content.
        var expected = _all.Where(c => c.World is not null && (triggers || !c.IsTrigger) && c switch
        {
            SphereCollider s => Vector3.Distance(s.WorldSphere().Center, centre) <= s.WorldSphere().Radius + radius,
            BoxCollider b => Vector3.Distance(b.WorldBox().ClosestPoint(centre), centre) <= radius,
            _ => false,
        }).OrderBy(c => c.Seq).Select(c => c.Name).ToList();
        var got = Physics.OverlapSphere(centre, radius, triggers).Select(c => c.Name).ToList();
        Assert.True(expected.SequenceEqual(got), $"{where}: got [{string.Join(", ", got)}], expected [{string.Join(", ", expected)}]");
    }

    /// <summary>
    /// Height gets a fifth of the spread, so a half of 30 gives x and z within 30 but y within 6;
    /// the flat scene brings more colliders together.
    /// </summary>
    private static Vector3 RandomPoint(Random random, float half) =>
        new((random.NextSingle() * 2f - 1f) * half, (random.NextSingle() * 2f - 1f) * half * 0.2f, (random.NextSingle() * 2f - 1f) * half);

    private static Quaternion RandomTurn(Random random) =>
        Quaternion.Normalize(new Quaternion(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f));

    /// <summary>
    /// Each axis gets its own factor from 0.5 up to 2, so scales are uneven but never zero or
    /// negative.
    /// </summary>
    private static Vector3 RandomScale(Random random) =>
        new(0.5f + random.NextSingle() * 1.5f, 0.5f + random.NextSingle() * 1.5f, 0.5f + random.NextSingle() * 1.5f);

    /// <summary>Keeps, for every collider, which others it is in contact with now (by the calls it was sent).</summary>
    private sealed class ContactLog : Component
    {
        /// <summary>
        /// Shared by the logs of all colliders. Trigger and collision calls go into the same set,
        /// since the check asks only whether two colliders touch.
        /// </summary>
        public static readonly HashSet<(string Self, string Other)> Current = new();

        protected internal override void OnTriggerEnter(Collider other) => Current.Add((Name, other.Name));

        protected internal override void OnTriggerExit(Collider other) => Current.Remove((Name, other.Name));

        protected internal override void OnCollisionEnter(Collider other) => Current.Add((Name, other.Name));

        protected internal override void OnCollisionExit(Collider other) => Current.Remove((Name, other.Name));
    }
}
