using System.Numerics;
using Reef;
using Reef.Controls;
using Reef.Physics;
using Reef.Scenes;
using Sharks.Arcade.Run;
using Sharks.Level;
using Sharks.Progress;

namespace Sharks.Gameplay;

/// <summary>
/// The player's shark: its number and shark level, the size of its body, the flap, growth when the energy bar is
/// full and the shield bubble. The shark stays where it is sideways; the world swims past it.
/// </summary>
public class sharkblue : Behaviour
{
    public static sharkblue? instance;

    public int SharkNumber;
    public int SharkLevel;
    public float flapvilocity = 1f;
    public bool flying;
    /// <summary>While set, the physics step does nothing (the run menu's play control clears it).</summary>
    public static bool death;
    public Transform? SharkMouth;
    public GameObject? SharkShield;
    public bool Shield;
    /// <summary>Seconds after a revive in which nothing can bite the shark; it blinks meanwhile.</summary>
    public float reviveGrace = 2.5f;
    /// <summary>The shark that bit it last, sent away when the shark is revived.</summary>
    public GameObject? biter;
    /// <summary>Played when the shark grows a level; the new size eases in over <see cref="growSeconds"/> with a golden flash.</summary>
    public Reef.Audio.AudioClip? growSound;
    public float growSeconds = 0.6f;

    /// <summary>The body's picture, which blinks through the grace period and flashes on growing.</summary>
    public Reef.Rendering.Renderer? look;

    private Rigidbody2D? _body;
    private float _graceLeft;
    private Vector3 _growFrom, _growTo;
    private float _growAge = -1f;

    /// <summary>True while the shark is in its grace period after a revive.</summary>
    public bool Protected => _graceLeft > 0f;

    protected override void OnCreate()
    {
        instance = this;
        _body = GetComponent<Rigidbody2D>();
        if (SharkNumber is >= 0 and <= 9)
        {
            // A bought shark starts at level 1; a store value out of the tables' range is kept inside it.
            SharkLevel = Math.Clamp(Store.GetInt(StringKeys.Key_Sharks[SharkNumber], 0), 0, 7);
        }
        SharkIntializer();
    }

    /// <summary>Back from save-me: the shark that bit it swims off, and for a moment nothing can bite it.</summary>
    public void Revived()
    {
        if (biter is { Exists: true } b) GameObject.Destroy(b);
        biter = null;
        _graceLeft = reviveGrace;
    }

    /// <summary>Gives the body the size of the current shark level and sets the energy bar's target.</summary>
    public void SharkIntializer()
    {
        var ui = UIManager.instance;
        if (ui is not null) ui.SharkPlayer = GameObject;
        if (SharkNumber is < 0 or > 9) return;
        if (Transform.ChildCount > 0)
        {
            var body = Transform.GetChild(0);
            _growTo = StringKeys.ScaleTable(SharkNumber)[SharkLevel];
            // Growing a level eases into the new size; the first size and a restart are set at once.
            if (_growAge >= 0f) _growFrom = body.LocalScale;
            else body.LocalScale = _growTo;
        }
        ui?.SetEnergyBar(StringKeys.EnergyTable(SharkNumber)[SharkLevel], SharkNumber, SharkLevel);
    }

    protected override void OnUpdate()
    {
        if (Input.GetPointerDown() || Input.GetButtonDown(GameButton.Jump)) flying = true;
        if (_growAge >= 0f) Growing();
        if (_graceLeft > 0f)
        {
            _graceLeft -= Time.DeltaTime;
            if (look is not null)
            {
                // Blinks eight times a second, solid again once the grace is over; with fewer flashes asked for it
                // stays faint, without blinking, through the grace.
                var steady = GameObject.Runtime!.Comfort.ReduceFlashing;
                var faint = _graceLeft > 0f && (steady || (int)(_graceLeft * 8f) % 2 == 0);
                var c = look.Color;
                look.Color = new Reef.Rendering.Color(c.R, c.G, c.B, faint ? (byte)(steady ? 150 : 90) : (byte)255);
            }
        }
    }

    protected override void OnFixedUpdate()
    {
        if (death) return;
        levelup.addPoints(0.1f);
        if (!flying) return;
        flying = false;
        _body?.AddForce(new Vector2(0f, flapvilocity), ForceMode2D.Force);
    }

    private void Growing()
    {
        _growAge += Time.DeltaTime;
        var t = Math.Clamp(_growAge / Math.Max(0.01f, growSeconds), 0f, 1f);
        // Ease out with a small overshoot: the body swells a touch past its new size and settles.
        const float c1 = 1.70158f, c3 = c1 + 1f;
        var e = 1f + c3 * MathF.Pow(t - 1f, 3f) + c1 * MathF.Pow(t - 1f, 2f);
        if (Transform.ChildCount > 0) Transform.GetChild(0).LocalScale = Vector3.Lerp(_growFrom, _growTo, e);
        if (look is not null && !GameObject.Runtime!.Comfort.ReduceFlashing)
        {
            // A golden flash that fades back to the body's own colours.
            var g = (byte)(255 - 120 * (1f - t));
            look.Color = new Reef.Rendering.Color(255, 255, g, look.Color.A);
        }
        if (t >= 1f) _growAge = -1f;
    }

    /// <summary>A full energy bar: grow one shark level (up to 7), then the stage is complete in every case.</summary>
    public void LevelCheck()
    {
        var ui = UIManager.instance;
        if (SharkLevel < 7)
        {
            SharkLevel++;
            _growAge = 0f;
            SharkIntializer();
            Reef.Audio.Sound.PlayClipAtPoint(growSound, Transform.Position);
            if (ui?.levelbar is { } bar) bar.Value = 0;
            ui?.LevelUpText();
            if (ui is not null) ui.LifeTime = 100;
        }
        ui?.OnLevelComplete(SharkNumber);
    }

    public void Levelup() => SharkIntializer();

    public void ShieldTrue()
    {
        Shield = true;
        SharkShield?.SetActive(true);
    }

    public void ShieldFalse()
    {
        Shield = false;
        SharkShield?.SetActive(false);
    }

    public int timeplayer(int t1) => t1;

    public void Bite() { }

    /// <summary>The class-level values as a fresh start of the app has them (see <see cref="Sharks.ClassState"/>).</summary>
    internal static void ResetClassState()
    {
        instance = null;
        death = false;
    }
}
