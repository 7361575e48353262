using System.Globalization;
using Reef;
using Reef.Physics;
using Reef.Scenes;
using Reef.Ui;

namespace Sharks.Arcade.Platformer;

/// <summary>
/// The flag at the end of the platformer's level, and the score of the attempt: every crab down and every crate
/// taken counts, and so does the time left of the par. The hero reaching the flag stops there and the finish panel
/// shows the score and the best, which is kept in the store.
/// </summary>
public class PlatformFinish : Behaviour
{
    public static PlatformFinish? instance;

    /// <summary>The store key of the best finish.</summary>
    public const string BestKey = "platformbest";

    public GameObject? panel;
    public Label? summary;
    public Label? details;
    public int pointsPerCrab = 100;
    public int pointsPerCrate = 50;
    /// <summary>Seconds of the par: each whole second under it is worth <see cref="pointsPerSecond"/>.</summary>
    public float par = 60f;
    public int pointsPerSecond = 10;

    private float _time;

    public int Crabs { get; private set; }
    public int Crates { get; private set; }
    public bool Reached { get; private set; }
    public int Score { get; private set; }

    protected override void OnCreate() => instance = this;

    protected override void OnStart() => panel?.SetActive(false);

    protected override void OnUpdate()
    {
        if (!Reached) _time += Time.DeltaTime;
    }

    public void CrabDown() { if (!Reached) Crabs++; }

    public void CrateTaken() { if (!Reached) Crates++; }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var o = other.AttachedRigidbody?.GameObject ?? other.GameObject;
        if (Reached || !o.CompareTag("Player") || o.GetComponent<PlayerControl>() is not { Enabled: true } control) return;
        Reached = true;
        control.Enabled = false;
        if (o.GetComponent<Rigidbody2D>() is { } body) body.Velocity = new System.Numerics.Vector2(0f, body.Velocity.Y);
        var seconds = (int)_time;
        Score = Crabs * pointsPerCrab + Crates * pointsPerCrate + Math.Max(0, (int)par - seconds) * pointsPerSecond;
        var best = Math.Max(Score, Store.GetInt(BestKey, 0));
        Store.SetInt(BestKey, best);
        var c = CultureInfo.InvariantCulture;
        if (summary is not null) summary.Text = string.Create(c, $"SCORE {Score}    BEST {best}");
        if (details is not null)
            details.Text = string.Create(c, $"{Crabs} {(Crabs == 1 ? "crab" : "crabs")}  •  {Crates} {(Crates == 1 ? "crate" : "crates")}  •  {seconds / 60}:{seconds % 60:00}");
        panel?.SetActive(true);
    }

    /// <summary>The class-level values as a fresh start of the app has them (see <see cref="Sharks.ClassState"/>).</summary>
    internal static void ResetClassState() => instance = null;
}
