using Reef.Physics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Body = nkast.Aether.Physics2D.Dynamics.Body;
using BodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using Category = nkast.Aether.Physics2D.Dynamics.Category;
using Fixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using World = nkast.Aether.Physics2D.Dynamics.World;

namespace Reef.Tests.Physics;

/// <summary>
/// The split broad phase against the library's own: the same crowd, moved, retyped, removed and added the same way in
/// two worlds, must give the same contacts after every step and the same answers to box queries and ray casts.
/// </summary>
public class SplitBroadPhaseTests
{
    private sealed class Crowd
    {
        public readonly World World;
        public readonly List<Body> Bodies = new();

        public Crowd(World world)
        {
            World = world;
            world.Gravity = AVec.Zero;
            // As the engine steps: no continuous collision.
            nkast.Aether.Physics2D.Settings.ContinuousPhysics = false;
        }

        public void Add(int tag, BodyType type, AVec at, bool quiet, bool circle)
        {
            var body = World.CreateBody(at, 0f, type);
            body.SleepingAllowed = false;
            body.Tag = tag;
            var f = circle ? body.CreateCircle(0.4f, 1f) : body.CreateRectangle(0.6f, 0.6f, 1f, AVec.Zero);
            f.Tag = tag;
            // Dynamic bodies only sense, so that no push makes the two worlds drift apart.
            f.IsSensor = type == BodyType.Dynamic;
            if (quiet) f.CollidesWith = Category.None;
            if (type == BodyType.Dynamic) body.LinearVelocity = new AVec(1.5f * (tag % 3 - 1), 1f * (tag % 5 - 2));
            Bodies.Add(body);
        }

        public SortedSet<(int, int)> Contacts()
        {
            var set = new SortedSet<(int, int)>();
            foreach (var c in World.ContactList)
            {
                if (!c.IsTouching) continue;
                int a = (int)c.FixtureA.Tag!, b = (int)c.FixtureB.Tag!;
                set.Add((Math.Min(a, b), Math.Max(a, b)));
            }
            return set;
        }

        public SortedSet<int> Query(float x, float y, float half)
        {
            var found = new SortedSet<int>();
            var box = new nkast.Aether.Physics2D.Collision.AABB(new AVec(x - half, y - half), new AVec(x + half, y + half));
            // A box query is a broad one (it may report what is only near the box): compared are the fixtures whose own
            // bounds touch it, which both must report.
            World.QueryAABB(f =>
            {
                // (the shape's bounds where its body is: the broad phase's own boxes are grown for motion)
                f.Body.GetTransform(out var xf);
                f.Shape.ComputeAABB(out var own, ref xf, 0);
                if (nkast.Aether.Physics2D.Collision.AABB.TestOverlap(ref own, ref box)) found.Add((int)f.Tag!);
                return true;
            }, ref box);
            return found;
        }

        public (int Tag, float Fraction) Ray(AVec from, AVec to)
        {
            var best = (Tag: -1, Fraction: 2f);
            World.RayCast((f, _, _, fraction) =>
            {
                if (fraction < best.Fraction) best = ((int)f.Tag!, fraction);
                return fraction;
            }, from, to);
            return best;
        }
    }

    [Fact]
    public void Matches_the_library_broad_phase_through_moves_retypes_removals_and_queries()
    {
        var plain = new Crowd(new World());
        var split = new Crowd(new World(new SplitBroadPhase()));
        var rng = new Random(7);
        var types = new[] { BodyType.Static, BodyType.Kinematic, BodyType.Dynamic };
        var next = 0;
        void AddBoth()
        {
            var type = types[rng.Next(3)];
            var at = new AVec(rng.NextSingle() * 12f - 6f, rng.NextSingle() * 8f - 4f);
            var quiet = rng.Next(4) == 0;
            var circle = rng.Next(2) == 0;
            plain.Add(next, type, at, quiet, circle);
            split.Add(next, type, at, quiet, circle);
            next++;
        }
        for (var i = 0; i < 160; i++) AddBoth();

        var contactsSeen = 0;
        for (var step = 0; step < 400; step++)
        {
            // Sliding bodies are moved in place, as the engine moves colliders that follow their transforms.
            for (var i = 0; i < plain.Bodies.Count; i++)
            {
                // (a quarter of them stays where it is, for the dynamic ones to run into)
                if (plain.Bodies[i].BodyType == BodyType.Dynamic || (int)plain.Bodies[i].Tag! % 4 == 0 || (i + step) % 3 != 0) continue;
                var p = plain.Bodies[i].Position;
                var to = new AVec(p.X - 0.05f, p.Y + 0.03f * MathF.Sin(step * 0.1f + i));
                if (to.X < -7f) to.X = 7f;
                plain.Bodies[i].SetTransform(to, 0f);
                split.Bodies[i].SetTransform(to, 0f);
            }
            if (step % 25 == 5)
            {
                // A body changes its type (both ways), one leaves and a new one comes.
                var k = rng.Next(plain.Bodies.Count);
                var type = plain.Bodies[k].BodyType == BodyType.Dynamic ? BodyType.Kinematic : BodyType.Dynamic;
                foreach (var b in new[] { plain.Bodies[k], split.Bodies[k] })
                {
                    b.BodyType = type;
                    b.FixtureList[0].IsSensor = type == BodyType.Dynamic;
                }
                var gone = rng.Next(plain.Bodies.Count);
                plain.World.Remove(plain.Bodies[gone]);
                split.World.Remove(split.Bodies[gone]);
                plain.Bodies.RemoveAt(gone);
                split.Bodies.RemoveAt(gone);
                AddBoth();
            }
            plain.World.Step(0.02f);
            split.World.Step(0.02f);

            var expected = plain.Contacts();
            var actual = split.Contacts();
            Assert.True(expected.SetEquals(actual), $"step {step}: only the library's {string.Join(" ", expected.Except(actual))}, only the split one's {string.Join(" ", actual.Except(expected))}");
            contactsSeen += expected.Count;

            var (x, y) = (rng.NextSingle() * 12f - 6f, rng.NextSingle() * 8f - 4f);
            var inBox = plain.Query(x, y, 1.5f);
            var splitInBox = split.Query(x, y, 1.5f);
            Assert.True(inBox.SetEquals(splitInBox), $"step {step}: the library's box holds {string.Join(" ", inBox)}, the split one's {string.Join(" ", splitInBox)}");
            var from = new AVec(-8f, y);
            var end = new AVec(8f, rng.NextSingle() * 8f - 4f);
            Assert.Equal(plain.Ray(from, end), split.Ray(from, end));
        }
        Assert.True(contactsSeen > 400, $"the crowd should touch often ({contactsSeen} contacts seen)");
    }

    [Fact]
    public void A_query_told_to_stop_is_not_asked_again_in_the_other_tree()
    {
        var world = new World(new SplitBroadPhase()) { Gravity = AVec.Zero };
        world.CreateBody(AVec.Zero, 0f, BodyType.Dynamic).CreateCircle(1f, 1f);
        world.CreateBody(AVec.Zero, 0f, BodyType.Static).CreateCircle(1f, 1f);
        var box = new nkast.Aether.Physics2D.Collision.AABB(new AVec(-0.5f, -0.5f), new AVec(0.5f, 0.5f));
        var asked = 0;
        world.QueryAABB((Fixture _) => { asked++; return false; }, ref box);
        Assert.Equal(1, asked);
    }
}
