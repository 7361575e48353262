using System.Numerics;
using Reef;
using Reef.Data;
using Reef.Scenes;
using Sharks.Progress;

namespace Sharks.Gameplay;

/// <summary>
/// The level's spawner: every period it sends a fish (one chance in three) or an enemy shark (two in three) in from
/// its own x. The last entry of each list is never drawn.
/// </summary>
public class Spaner : Behaviour
{
    public static Spaner? instance;

    /// <summary>Lanes (y) of the enemy sharks.</summary>
    public List<float> Pos = new();
    public float SpanTimer = 2.0f;
    public List<Template> Enemies = new();
    public List<Template> Sharks = new();
    public bool spaner;
    /// <summary>Freezes the spawner, timer and all (a completed stage).</summary>
    public bool stop;

    private float Orignaltime;
    private int LevelNumber;

    protected override void OnStart()
    {
        instance = this;
        Spawnerinitializ();
        stop = false;
    }

    public void Spawnerinitializ()
    {
        Transform.GetChild(LevelNumber).GameObject.SetActive(false);
        LevelNumber = Store.GetInt(StringKeys.Key_Players, 0);
        // The same fallback as the player spawner: a number without content of its own takes the free shark's.
        if (LevelNumber < 0 || LevelNumber >= Transform.ChildCount) LevelNumber = 0;
        Transform.GetChild(LevelNumber).GameObject.SetActive(true);
        var lists = SharkAndFish.instance!;
        Enemies = lists.Enemies;
        Sharks = lists.Sharks;
        spaner = true;
        Orignaltime = SpanTimer;
    }

    public void OnLevelComplete() => spaner = false;

    /// <summary>Seconds between spawns.</summary>
    public float Period => Orignaltime;

    /// <summary>A new spawn period from the next spawn on; a wait longer than the new period is cut to it.</summary>
    public void SetPeriod(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds <= 0f) return;
        Orignaltime = seconds;
        if (SpanTimer > seconds) SpanTimer = seconds;
    }

    protected override void OnUpdate()
    {
        if (stop) return;
        SpanTimer -= Time.DeltaTime;
        if (SpanTimer > 0) return;
        if (!spaner) return;
        SpanTimer = Orignaltime;

        var fish = Rng.Range(0, Enemies.Count - 1);
        var lane = Rng.Range(0, Pos.Count - 1);
        var shark = Rng.Range(0, Sharks.Count - 1);
        var kind = Rng.Range(0, 3);
        var x = Transform.Position.X;
        if (kind is 1 or 2)
        {
            // The copy keeps the template's own z and rotation.
            var copy = GameObject.Instantiate(Sharks[shark]).Transform;
            copy.Position = new Vector3(x, Pos[lane], copy.Position.Z);
        }
        if (kind == 0)
        {
            // A fish keeps the template's own height and depth, unrotated.
            var copy = GameObject.Instantiate(Enemies[fish]).Transform;
            var p = copy.Position;
            copy.Position = new Vector3(x, p.Y, p.Z);
            copy.LocalEulerAngles = Vector3.Zero;
        }
    }

    /// <summary>The class-level values as a fresh start of the app has them (see <see cref="Sharks.ClassState"/>).</summary>
    internal static void ResetClassState()
    {
        instance = null;
    }
}
