using System.Numerics;
using System.Text;
using Reef.Physics;
using Reef.Scenes;
using P2 = Reef.Physics.Physics2D;

namespace Reef.Tests.Physics;

/// <summary>
/// Kinematic bodies with only triggers, moved by their transforms, are moved by the physics library in its own step
/// (given the velocity that takes them to their transform). These pin that this finds what setting them in place at
/// every step finds: the same trigger begins and ends at the same frames (within a frame, in the broad phase's order), the same answers to area queries between
/// steps, and bodies that stay where their transforms are when they stop.
/// </summary>
public sealed class KinematicDriveTests
{
    // A dynamic shark with a trigger mouth in the middle, and a school of kinematic fish with trigger circles that
    // swim through it; frames are 1/60 s and steps 0.02 s, so some frames step and some do not.
    private static string School(int fish)
    {
        var sb = new StringBuilder("""
            [ { "name": "Shark", "position": [0, 0], "components": [ { "type": "Rigidbody2D", "GravityScale": 0 },
                { "type": "CircleCollider2D", "Radius": 1, "IsTrigger": true }, { "type": "ContactRecorder" } ] }
            """);
        for (var i = 0; i < fish; i++)
            sb.Append($$"""
                , { "name": "Fish{{i}}", "position": [{{3 + i * 0.37f}}, {{(i % 5) * 0.45f - 0.9f}}], "components": [
                    { "type": "Rigidbody2D", "BodyType": "Kinematic", "GravityScale": 0 },
                    { "type": "CircleCollider2D", "Radius": 0.3, "IsTrigger": true }, { "type": "Swimmer", "Lane": {{i}} } ] }
                """);
        return sb.Append(']').ToString();
    }

    // The fish of the row that grazes the sliver.
    private static readonly string[] Row = ["Fish4", "Fish9"];

    /// <summary>Everything the game could see of the school, frame by frame.</summary>
    private static List<string> Play(bool drive, float speed, int frames = 240)
    {
        using var s = new PhysicsScene(School(12));
        s.World2D.DriveKinematics = drive;
        Swimmer.Speed = speed;
        var seen = new List<string>();
        for (var f = 0; f < frames; f++)
        {
            s.Runtime.Frame(1f / 60f);
            // (Within one step, contacts come in the order the broad phase hands the pairs over, which is not theirs.)
            var events = s.Events("Shark");
            events.Sort(StringComparer.Ordinal);
            if (events.Count > 0) seen.Add($"{f}: {string.Join(", ", events)}");
            events.Clear();
            // Area queries between steps, where the fish have moved since the last one: one the middle rows cross,
            // and a sliver that one row only grazes, so that it turns the frame a fish reaches it and no later.
            var near = P2.OverlapArea(new Vector2(-1.2f, -0.2f), new Vector2(-0.4f, 0.2f));
            var sliver = P2.OverlapArea(new Vector2(-1.2f, 1.15f), new Vector2(-1.15f, 1.2f));
            // A school that moves again after a query and before the next step is found where it went.
            foreach (var row in Row)
            {
                var t = s.Object(row).Transform;
                t.Position = t.Position with { X = t.Position.X - speed * 0.5f };
            }
            var again = P2.OverlapArea(new Vector2(-1.2f, 1.15f), new Vector2(-1.15f, 1.2f));
            var fish = s.Get<Rigidbody2D>("Fish3");
            seen.Add($"{f}: area {near}, sliver {sliver} {again}, fish at {fish.Position.X:0.0000}, velocity {fish.Velocity}");
        }
        return seen;
    }

    [Theory]
    [InlineData(0.05f)]   // a slow swim, several frames to cross a circle
    [InlineData(0.4f)]    // a fast one, past a circle's width within two steps
    [InlineData(1.5f)]    // further in a step than the library moves a body: set in place
    public void A_school_driven_by_velocity_meets_the_shark_and_the_queries_where_one_set_in_place_does(float speed)
    {
        var setInPlace = Play(drive: false, speed);
        var driven = Play(drive: true, speed);
        Assert.Contains(setInPlace, l => l.Contains("enter Fish"));
        Assert.Contains(setInPlace, l => l.Contains("area True"));
        // (The fastest fish jump the sliver.)
        if (speed < 1f) Assert.Contains(setInPlace, l => l.Contains("sliver True") || l.Contains("False True"));
        Assert.Equal(setInPlace, driven);
    }

    [Fact]
    public void A_body_waiting_for_the_step_that_moves_again_is_found_where_it_went()
    {
        using var s = new PhysicsScene("""
            [ { "name": "Fish", "position": [0, 0], "components": [ { "type": "Rigidbody2D", "BodyType": "Kinematic", "GravityScale": 0 },
                { "type": "CircleCollider2D", "Radius": 0.1, "IsTrigger": true } ] } ]
            """);
        s.Steps(2);
        // A query between steps after a short move, then a longer one before the next step.
        s.MoveTo("Fish", 0.2f, 0f);
        Assert.True(P2.OverlapArea(new Vector2(0.15f, -0.05f), new Vector2(0.25f, 0.05f)));
        s.MoveTo("Fish", 0.9f, 0f);
        Assert.False(P2.OverlapArea(new Vector2(0.15f, -0.05f), new Vector2(0.25f, 0.05f)));
        Assert.True(P2.OverlapArea(new Vector2(0.85f, -0.05f), new Vector2(0.95f, 0.05f)));
    }

    [Fact]
    public void A_driven_body_that_stops_stays_where_its_transform_is()
    {
        using var s = new PhysicsScene(School(1));
        Swimmer.Speed = 0.07f;
        Swimmer.StopAfter = 30;
        try
        {
            for (var f = 0; f < 120; f++) s.Runtime.Frame(1f / 60f);
        }
        finally { Swimmer.StopAfter = int.MaxValue; }
        var fish = s.Get<Rigidbody2D>("Fish0");
        var p = fish.Transform.Position;
        Assert.Equal(Vector2.Zero, fish.Velocity);
        // The library's own body (what queries and contacts read) is there too, give or take a rounding.
        var body = fish.Body!.Position;
        Assert.InRange(MathF.Abs(body.X - p.X), 0f, 1e-5f);
        Assert.Equal(0f, fish.Body.LinearVelocity.Length());
        Assert.True(P2.OverlapPoint(new Vector2(p.X, p.Y)) is not null);
    }
}

/// <summary>Swims its object left by a fixed step every frame (a kinematic body moved by its transform).</summary>
public sealed class Swimmer : Behaviour
{
    public static float Speed = 0.05f;
    public static int StopAfter = int.MaxValue;
    public int Lane;
    private int _frames;

    protected internal override void OnUpdate()
    {
        if (++_frames > StopAfter) return;
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X - Speed * (1f + (Lane % 3) * 0.1f), p.Y, p.Z);
    }
}
