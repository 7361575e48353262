/*
 * Checks how 3D rotations are set, composed through parents, read back and advanced by a body's
 * angular velocity. Most tests turn an object and compare its Forward or Up with the expected
 * world direction through Near. Two more cover seeded random points in a sphere and the main
 * camera's mapping between world and screen.
 */
using System.Numerics;
using Reef.Rendering;

namespace Reef.Tests.Physics;

public sealed class Rotation3DTests
{
    /// <summary>
    /// Compares by distance, since sines and cosines in floats seldom land exactly on 0 or 1.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, string what) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"{what}: expected {expected}, was {actual}");

    /// <summary>
    /// Angles are in degrees. A yaw of +90 turns +z to +x, and a pitch of -90 raises it to +y, so a
    /// positive pitch tips the nose down.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, 0, 1)]
    [InlineData(0, 90, 0, 1, 0, 0)]
    [InlineData(0, -90, 0, -1, 0, 0)]
    [InlineData(-90, 0, 0, 0, 1, 0)]
    [InlineData(0, 180, 0, 0, 0, -1)]
    public void Forward_is_the_objects_z_axis_in_the_world(float x, float y, float z, float fx, float fy, float fz)
    {
        using var s = new PhysicsScene("""[ { "name": "Ship" } ]""");
        var t = s.Object("Ship").Transform;
        t.LocalEulerAngles = new Vector3(x, y, z);
        Near(new Vector3(fx, fy, fz), t.Forward, "forward");
    }

    [Fact]
    public void Rotations_about_several_axes_compose_through_parents_and_read_back()
    {
        using var s = new PhysicsScene("""[ { "name": "Carrier", "rotation": [0, 90, 0], "children": [ { "name": "Ship", "rotation": [30, 0, 0] } ] } ]""");
        var ship = s.Object("Carrier/Ship").Transform;
        // Pitched 30° and carried round a quarter: it faces +x, tipped down by 30°.
        Near(Vector3.Normalize(new Vector3(MathF.Cos(MathF.PI / 6), -MathF.Sin(MathF.PI / 6), 0)), ship.Forward, "forward through the parent");

        var wanted = Quaternion.CreateFromYawPitchRoll(0.7f, -0.4f, 1.1f);
        // This sets the world rotation while the parent is still turned by 90°, so the parent's
        // turn has to be cancelled out in the child.
        ship.Rotation = wanted;
        Near(Vector3.Transform(Vector3.UnitZ, wanted), ship.Forward, "forward after setting the world rotation");
        // Forward alone would not show a wrong roll about that axis.
        Near(Vector3.Transform(Vector3.UnitY, wanted), ship.Up, "up after setting the world rotation");
        var euler = Transform_ToEuler(new Vector3(20, -35, 60));
        Near(new Vector3(20, -35, 60), euler, "Euler angles read back");
    }

    /// <summary>
    /// The vector holds pitch, yaw and roll as X, Y and Z in degrees, while the quaternion factory
    /// wants yaw first and radians, hence Y before X.
    /// </summary>
    private static Vector3 Transform_ToEuler(Vector3 degrees) =>
        Reef.Scenes.Transform.ToEuler(Quaternion.CreateFromYawPitchRoll(degrees.Y * MathF.PI / 180, degrees.X * MathF.PI / 180, degrees.Z * MathF.PI / 180));

    [Fact]
    public void A_body_tumbles_about_any_axis()
    {
        using var s = new PhysicsScene("""[ { "name": "Rock", "components": [ { "type": "Rigidbody3D", "AngularVelocity": [90, 0, 0] } ] } ]""");
        // Fifty steps of 0.02 s make the second. Only the direction is compared, so a change of
        // position does not matter.
        s.Steps(50);
        // A quarter turn about x in one second: +z now points down.
        Near(new Vector3(0, -1, 0), s.Object("Rock").Transform.Forward, "forward after a second");
    }

    [Fact]
    public void Points_inside_the_unit_sphere_fill_it_and_follow_the_seed()
    {
        Rng.Seed(11);
        // ToArray draws the points once; a lazy sequence would draw new ones at every pass below.
        var points = Enumerable.Range(0, 2000).Select(_ => Rng.InsideUnitSphere).ToArray();
        Assert.All(points, p => Assert.True(p.Length() <= 1f));
        Assert.Contains(points, p => p.Length() > 0.95f);
        // Half the radius holds 0.5³ = 0.125 of the volume, about 250 of the 2000 points; the
        // range allows 160 to 340.
        Assert.InRange(points.Count(p => p.Length() <= 0.5f) / 2000f, 0.08f, 0.17f); // an eighth of the volume
        // Seeding again restarts the sequence, so the next draw must equal the first point
        // exactly.
        Rng.Seed(11);
        Assert.Equal(points[0], Rng.InsideUnitSphere);
    }

    [Fact]
    public void The_main_camera_is_reached_without_the_screen_size()
    {
        using var s = new PhysicsScene("""[ { "name": "Main Camera", "position": [2, 1, -10], "components": [ { "type": "Camera" } ] } ]""");
        var cam = Camera.Main!;
        Assert.Same(s.Object("Main Camera").GetComponent<Camera>(), cam);
        // The point lies straight ahead of the camera, so it lands on the middle of the screen.
        Assert.Equal(new Vector2(640, 360), cam.WorldToScreen(new Vector3(2, 1, 0)));
        Near(new Vector3(2, 1, 0), cam.ScreenToWorld(new Vector2(640, 360)), "back to the world");
    }
}
