/*
 * Runs a real Runtime over a scene given as JSON, and supplies the small behaviours the physics
 * tests attach by name. The constructor builds the content and starts the game; a test then looks
 * objects up by path, moves them, calls Steps and reads what a ContactRecorder wrote. Dispose has
 * to follow, since it destroys the objects and ends the log capture begun in the constructor.
 */
using System.Numerics;
using Reef.Diagnostics;
using Reef.Hosting;
using Reef.Physics;
using Reef.Scenes;

namespace Reef.Tests.Physics;

/// <summary>A running game over one small scene written in the test; every frame is exactly one physics step.</summary>
public sealed class PhysicsScene : IDisposable
{
    /// <summary>
    /// Has to match the runtime's own step length, or a frame would no longer be one step and the
    /// step counts in the tests would be off.
    /// </summary>
    public const float Dt = 0.02f;
    private readonly LogCapture _logs;

    /// <summary>
    /// The first argument is a JSON array of objects, the second a JSON object of templates by
    /// name; both are spliced into the scene text as they are.
    /// </summary>
    public PhysicsScene(string objects, string templates = "{}", bool rethrow = true)
    {
        Log.ToConsole = false;
        _logs = Log.Capture();
        var content = GameKit.Content([typeof(PhysicsScene).Assembly], prepare: c =>
        {
            c.DefineLayer("Ground", 8);
            c.DefineLayer("Water", 4);
        });
        Runtime = GameKit.Runtime(content, GameKit.Scenes(
            ("Test", $$"""{ "scene": "Test", "objects": {{objects}}, "templates": {{templates}} }"""),
            ("Empty", """{ "scene": "Empty", "objects": [] }""")), rethrow);
        Runtime.Start();
    }

    public Runtime Runtime { get; }

    internal PhysicsWorld2D World2D => Runtime.World2D;

    /// <summary>Runs frames of one physics step each.</summary>
    public void Steps(int n = 1)
    {
        for (var i = 0; i < n; i++) Runtime.Frame(Dt);
    }

    /// <summary>
    /// Throws with the path instead of returning null, so a mistyped path fails where it is used.
    /// </summary>
    public GameObject Object(string path) =>
        Runtime.FindByPath(path) ?? throw new Xunit.Sdk.XunitException($"no object at '{path}'");

    public T Get<T>(string path) where T : class =>
        Object(path).GetComponent<T>() ?? throw new Xunit.Sdk.XunitException($"'{path}' has no {typeof(T).Name}");

    /// <summary>
    /// This is the recorder's live list and not a copy: a caller that clears or sorts it changes
    /// what later reads see.
    /// </summary>
    public List<string> Events(string path) => Get<ContactRecorder>(path).Events;

    public void MoveTo(string path, float x, float y) => Object(path).Transform.Position = new Vector3(x, y, 0);

    public GameObject Copy(string template, Vector3 position) =>
        GameObject.Instantiate(Runtime.Content.GetTemplate(template), position, Vector3.Zero);

    public void Dispose()
    {
        // Objects go while the runtime still exists, and the log capture is released last, so it
        // spans the whole teardown.
        Runtime.DestroyEverything();
        Runtime.Dispose();
        _logs.Dispose();
    }
}

/// <summary>Writes down every contact moment its object hears, as "enter Fish", "exit Mouth", "hit Ground".</summary>
public sealed class ContactRecorder : Behaviour
{
    public List<string> Events { get; } = new();
    public List<Collision2D> Collisions { get; } = new();

    protected internal override void OnTriggerEnter2D(Collider2D other) => Events.Add("enter " + other.Name);
    protected internal override void OnTriggerExit2D(Collider2D other) => Events.Add("exit " + other.Name);
    protected internal override void OnTriggerEnter3D(Collider3D other) => Events.Add("enter " + other.Name);
    protected internal override void OnTriggerExit3D(Collider3D other) => Events.Add("exit " + other.Name);

    /// <summary>
    /// The other object's name comes first, then the recorder's own collider: a player landing on
    /// an enemy writes "hit Enemy with Player".
    /// </summary>
    protected internal override void OnCollisionEnter2D(Collision2D collision)
    {
        Events.Add($"hit {collision.GameObject.Name} with {collision.OtherCollider.Name}");
    }
}

/// <summary>Fails in every trigger begin.</summary>
public sealed class FailOnTouch : Behaviour
{
    protected internal override void OnTriggerEnter2D(Collider2D other) => throw new InvalidOperationException("bad handler");
}

/// <summary>Removes whatever its object's trigger touches, at once or at the end of the frame.</summary>
public sealed class RemoveOnTouch : Behaviour
{
    public bool SwitchOff;

    protected internal override void OnTriggerEnter2D(Collider2D other)
    {
        if (SwitchOff) other.GameObject.SetActive(false);
        else GameObject.Destroy(other.GameObject);
    }

    /// <summary>
    /// In 3D the removal comes on leaving, and SwitchOff plays no part in it.
    /// </summary>
    protected internal override void OnTriggerExit3D(Collider3D other) => GameObject.Destroy(other.GameObject);
}
