using System.Globalization;
using System.Numerics;
using System.Text;
using Reef.Physics;
using Reef.Scenes;
using P2 = Reef.Physics.Physics2D;

namespace Reef.Tests.Physics;

/// <summary>
/// Colliders without rigid bodies that follow their transforms have their broad phase boxes moved at once and their
/// bodies in the physics library set only when something reads them (a query, a ray, the trigger search, or a step
/// that may collide them with a dynamic body). These pin that this is what setting each body in place at every pass
/// gives: the same contacts at the same frames, the same pushes, the same answers to queries between steps, and the
/// same boxes in the broad phase.
/// </summary>
public sealed class StandingAheadTests
{
    // A dynamic shark with a trigger mouth, and a dynamic ball that falls onto a row of paddles (solid boxes without
    // bodies) swept to and fro under it; trigger rings without bodies swim through the shark. Some paddles and rings
    // turn as they go. Frames are 1/60 s and steps 0.02 s, so some frames step and some do not.
    private static string Pond(int paddles, int rings)
    {
        var sb = new StringBuilder("""
            [ { "name": "Shark", "position": [0, 0], "components": [ { "type": "Rigidbody2D", "GravityScale": 0 },
                { "type": "CircleCollider2D", "Radius": 1, "IsTrigger": true }, { "type": "ContactRecorder" } ] },
              { "name": "Ball", "position": [0.3, 4], "components": [ { "type": "Rigidbody2D" },
                { "type": "CircleCollider2D", "Radius": 0.3 }, { "type": "ContactRecorder" } ] }
            """);
        for (var i = 0; i < paddles; i++)
            sb.Append(CultureInfo.InvariantCulture, $$"""
                , { "name": "Paddle{{i}}", "position": [{{-3 + i * 0.9f}}, 1.5], "components": [
                    { "type": "BoxCollider2D", "Size": [0.8, 0.25] }, { "type": "Sweeper", "Lane": {{i}}, "Turns": {{(i % 3 == 0 ? "true" : "false")}} } ] }
                """);
        for (var i = 0; i < rings; i++)
            sb.Append(CultureInfo.InvariantCulture, $$"""
                , { "name": "Ring{{i}}", "position": [{{-2.5f + i * 0.7f}}, {{(i % 4) * 0.5f - 0.75f}}], "components": [
                    { "type": "CircleCollider2D", "Radius": 0.25, "IsTrigger": true, "Offset": [{{(i % 2) * 0.1f}}, 0] },
                    { "type": "Sweeper", "Lane": {{i + 50}}, "Turns": {{(i % 2 == 0 ? "true" : "false")}} } ] }
                """);
        return sb.Append(']').ToString();
    }

    /// <summary>Everything the game could see of the pond, frame by frame.</summary>
    private static List<string> Play(bool ahead, int frames = 300)
    {
        using var s = new PhysicsScene(Pond(paddles: 8, rings: 8));
        s.World2D.MoveStandingAhead = ahead;
        var seen = new List<string>();
        var standing = new List<Collider2D>();
        for (var i = 0; i < 8; i++)
        {
            standing.Add(s.Get<Collider2D>($"Paddle{i}"));
            standing.Add(s.Get<Collider2D>($"Ring{i}"));
        }
        for (var f = 0; f < frames; f++)
        {
            s.Runtime.Frame(1f / 60f);
            foreach (var who in new[] { "Shark", "Ball" })
            {
                // (Within one step, contacts come in the order the broad phase hands the pairs over.)
                var events = s.Events(who);
                events.Sort(StringComparer.Ordinal);
                if (events.Count > 0) seen.Add($"{f}: {who} {string.Join(", ", events)}");
                events.Clear();
            }
            var ball = s.Object("Ball").Transform.Position;
            // Queries between steps, where the paddles and rings have moved since the last one.
            var area = P2.OverlapArea(new Vector2(-1.5f, 1.3f), new Vector2(-0.5f, 1.7f));
            var point = P2.OverlapPoint(new Vector2(0.4f, 1.5f))?.Name ?? "-";
            var line = P2.Linecast(new Vector2(-4f, 1.45f), new Vector2(4f, 1.55f));
            var sb = new StringBuilder(string.Create(CultureInfo.InvariantCulture, $"{f}: ball {ball.X:0.00000} {ball.Y:0.00000}, area {area}, point {point}, line {line.Collider?.Name ?? "-"} {line.Distance:0.0000}"));
            if (f % 10 == 0)
                foreach (var c in standing)
                    if (s.World2D.BroadPhaseBox(c) is { } box)
                        sb.Append(CultureInfo.InvariantCulture, $" | {box.LowerBound.X:R} {box.LowerBound.Y:R} {box.UpperBound.X:R} {box.UpperBound.Y:R}");
            seen.Add(sb.ToString());
        }
        return seen;
    }

    [Fact]
    public void Standing_colliders_moved_ahead_of_their_bodies_meet_and_answer_as_ones_set_in_place()
    {
        var setInPlace = Play(ahead: false);
        var ahead = Play(ahead: true);
        // The pond does what it is for: the ball lands on paddles, the rings pass the shark, the queries find them.
        Assert.Contains(setInPlace, l => l.Contains("Ball hit Paddle"));
        Assert.Contains(setInPlace, l => l.Contains("Shark enter Ring"));
        Assert.Contains(setInPlace, l => l.Contains("Shark exit Ring"));
        Assert.Contains(setInPlace, l => l.Contains("area True"));
        Assert.Contains(setInPlace, l => l.Contains("point Paddle"));
        Assert.Contains(setInPlace, l => l.Contains("line Paddle"));
        Assert.Equal(setInPlace, ahead);
    }

    [Fact]
    public void A_collider_asked_whether_it_holds_a_point_answers_where_its_object_is()
    {
        using var s = new PhysicsScene("""
            [ { "name": "Rock", "position": [0, 0], "components": [ { "type": "BoxCollider2D", "Size": [1, 1] } ] } ]
            """);
        s.Steps(2);
        var rock = s.Get<Collider2D>("Rock");
        foreach (var x in new[] { 3f, 5f, 5.5f })
        {
            s.MoveTo("Rock", x, 0f);
            s.Steps(1);
            Assert.True(rock.OverlapPoint(new Vector2(x + 0.2f, 0.1f)));
            Assert.False(rock.OverlapPoint(new Vector2(x - 0.7f, 0.1f)));
        }
    }

    /// <summary>The ball's height and contacts, frame by frame, after what <paramref name="act"/> does to the paddle.</summary>
    private static List<string> Drop(bool ahead, string ball, Action<PhysicsScene> act)
    {
        using var s = new PhysicsScene($$"""
            [ { "name": "Paddle", "position": [0, 0], "components": [ { "type": "BoxCollider2D", "Size": [2, 0.2] } ] },
              { "name": "Ball", "position": {{ball}}, "components": [ { "type": "Rigidbody2D" },
                { "type": "CircleCollider2D", "Radius": 0.3 }, { "type": "ContactRecorder" } ] } ]
            """);
        s.World2D.MoveStandingAhead = ahead;
        // The paddle moves once before, so that its next moves are only moves.
        s.Steps(2);
        s.MoveTo("Paddle", 0f, 0.001f);
        s.Steps(60);
        var seen = new List<string>();
        act(s);
        for (var f = 0; f < 12; f++)
        {
            s.Steps(1);
            var y = s.Object("Ball").Transform.Position.Y;
            seen.Add(string.Create(CultureInfo.InvariantCulture, $"{f}: {y:0.00000} {string.Join(", ", s.Events("Ball"))}"));
            s.Events("Ball").Clear();
        }
        return seen;
    }

    private static float Height(string line) => float.Parse(line.Split(' ')[1], CultureInfo.InvariantCulture);

    [Fact]
    public void A_ball_resting_on_a_paddle_that_drops_away_falls_at_once()
    {
        // Dropped a little more than the broad phase's margin: its box no longer meets the ball's shape, but its
        // contact with the ball stays (their boxes still meet), and the step must see it where it went.
        static void DropPaddle(PhysicsScene s) => s.MoveTo("Paddle", 0f, -0.149f);
        var setInPlace = Drop(ahead: false, "[0, 0.45]", DropPaddle);
        var ahead = Drop(ahead: true, "[0, 0.45]", DropPaddle);
        Assert.True(Height(setInPlace[1]) < Height(setInPlace[0]));
        Assert.Equal(setInPlace, ahead);
    }

    [Fact]
    public void A_paddle_put_under_a_falling_ball_meets_it_at_the_same_step()
    {
        // The ball falls beside the paddle, and the paddle jumps to just inside it: the pair is looked for as it
        // moves, so that the next step already pushes.
        static void Catch(PhysicsScene s)
        {
            var ball = s.Object("Ball").Transform.Position;
            s.MoveTo("Paddle", ball.X, ball.Y - 0.38f);
        }
        var setInPlace = Drop(ahead: false, "[3, 0.2]", Catch);
        var ahead = Drop(ahead: true, "[3, 0.2]", Catch);
        Assert.Contains(setInPlace, l => l.Contains("hit Paddle"));
        Assert.Equal(setInPlace, ahead);
    }
}

/// <summary>Sweeps its object to and fro along x every frame, turning it as it goes when asked.</summary>
public sealed class Sweeper : Behaviour
{
    public int Lane;
    public bool Turns;
    private Vector3 _home;
    private int _frames;

    protected internal override void OnStart() => _home = Transform.Position;

    protected internal override void OnUpdate()
    {
        _frames++;
        var t = _frames / 60f;
        Transform.Position = _home + new Vector3(1.6f * MathF.Sin(t * (0.9f + (Lane % 5) * 0.3f) + Lane), 0f, 0f);
        if (Turns) Transform.EulerAngles = new Vector3(0f, 0f, (Lane * 13 + _frames * 2) % 360);
    }
}
