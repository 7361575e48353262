using Reef.Physics;

namespace Reef.Scenes;

/// <summary>The moments at which the runtime calls a behaviour.</summary>
public enum Moment
{
    Create, Enable, Start, FixedUpdate, Update, LateUpdate,
    TriggerEnter2D, TriggerExit2D, CollisionEnter2D, TriggerEnter3D, TriggerExit3D,
    PointerDown, PointerUp, Disable, Destroy,
}

/// <summary>
/// The one way a behaviour's moment is called: which behaviours a moment reaches, the call itself, and what happens
/// when it throws (the error is reported with the behaviour, its object and the moment, and the game goes on).
/// </summary>
internal static class MomentCalls
{
    private static readonly string[] Names = Enum.GetNames<Moment>().Select(n => "On" + n).ToArray();

    public static string NameOf(Moment m) => Names[(int)m];

    /// <summary>Whether the moment reaches this behaviour now. Life moments (create, enable, disable, destroy) are the runtime's to decide.</summary>
    public static bool Reaches(Behaviour b, Moment m) => m switch
    {
        Moment.FixedUpdate or Moment.Update or Moment.LateUpdate => b.Started && b.IsActiveAndEnabled,
        Moment.TriggerEnter2D or Moment.TriggerExit2D =>
            (b.Overrides & Behaviour.Moments.Trigger2D) != 0 && b.Started && b.EnabledCalled && b.IsActiveAndEnabled,
        Moment.CollisionEnter2D => (b.Overrides & Behaviour.Moments.Collision2D) != 0 && b.Started && b.EnabledCalled && b.IsActiveAndEnabled,
        Moment.TriggerEnter3D or Moment.TriggerExit3D =>
            (b.Overrides & Behaviour.Moments.Trigger3D) != 0 && b.Started && b.EnabledCalled && b.IsActiveAndEnabled,
        Moment.PointerDown or Moment.PointerUp => (b.Overrides & Behaviour.Moments.Pointer) != 0 && b.IsActiveAndEnabled,
        _ => true,
    };

    /// <summary>Calls the moment; <paramref name="arg"/> is the other collider or the collision of a contact moment.</summary>
    public static void Call(Runtime? runtime, Behaviour b, Moment m, object? arg = null)
    {
        try { Invoke(b, m, arg); }
        catch (Exception e) when (runtime is { RethrowErrors: false }) { runtime.Report(b, NameOf(m), e); }
    }

    private static void Invoke(Behaviour b, Moment m, object? arg)
    {
        switch (m)
        {
            case Moment.Create: b.OnCreate(); break;
            case Moment.Enable: b.OnEnable(); break;
            case Moment.Start: b.OnStart(); break;
            case Moment.FixedUpdate: b.OnFixedUpdate(); break;
            case Moment.Update: b.OnUpdate(); break;
            case Moment.LateUpdate: b.OnLateUpdate(); break;
            case Moment.TriggerEnter2D: b.OnTriggerEnter2D((Collider2D)arg!); break;
            case Moment.TriggerExit2D: b.OnTriggerExit2D((Collider2D)arg!); break;
            case Moment.CollisionEnter2D: b.OnCollisionEnter2D((Collision2D)arg!); break;
            case Moment.TriggerEnter3D: b.OnTriggerEnter3D((Collider3D)arg!); break;
            case Moment.TriggerExit3D: b.OnTriggerExit3D((Collider3D)arg!); break;
            case Moment.PointerDown: b.OnPointerDown(); break;
            case Moment.PointerUp: b.OnPointerUp(); break;
            case Moment.Disable: b.OnDisable(); break;
            case Moment.Destroy: b.OnDestroy(); break;
        }
    }

    /// <summary>Calls a moment on every behaviour of a list that it reaches (a list of one moment's behaviours, or an object's).</summary>
    public static void CallAll(Runtime? runtime, List<Behaviour> behaviours, Moment m, object? arg = null)
    {
        for (int i = 0, n = behaviours.Count; i < n && i < behaviours.Count; i++)
        {
            var b = behaviours[i];
            if (Reaches(b, m)) Call(runtime, b, m, arg);
        }
    }
}
