using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Reef.Data;
using Reef.Physics;

namespace Reef.Scenes;

/// <summary>
/// A piece of game logic on a scene object. Override only the moments you use; the loop never calls the others.
///
/// The moments, in the order they happen:
/// <list type="number">
/// <item><see cref="OnCreate"/> once, when the object is first active in the scene (after every object of the
///   scene or copy exists and its fields are set; parents before children, in file order).</item>
/// <item><see cref="OnEnable"/> right after creation and whenever the behaviour or its object is switched back on.</item>
/// <item><see cref="OnStart"/> once, before the behaviour's first physics step or frame (never, for an object
///   destroyed before then).</item>
/// <item>Each frame: zero or more physics steps of 0.02 s of scaled time, each
///   <see cref="OnFixedUpdate"/> on every behaviour, then the physics world steps and reports contacts:
///   <see cref="OnTriggerEnter2D"/>, <see cref="OnTriggerExit2D"/>, <see cref="OnCollisionEnter2D"/>,
///   <see cref="OnTriggerEnter3D"/>, <see cref="OnTriggerExit3D"/>.</item>
/// <item>Pointer presses on the object: <see cref="OnPointerDown"/>, <see cref="OnPointerUp"/>.</item>
/// <item><see cref="OnUpdate"/> on every behaviour, then due delayed calls and routines, then <see cref="OnLateUpdate"/>.</item>
/// <item>At the end of the frame, destroyed objects go: <see cref="OnDisable"/> (if it was on), then <see cref="OnDestroy"/>.
///   A scene unload and quitting destroy every object the same way. Scene loads asked for in the frame happen last.</item>
/// </list>
/// Switched-off behaviours and inactive objects get no frame, physics, contact or pointer moments.
///
/// Before and around these, every component (behaviours, widgets, canvases) gets the engine's own join and leave
/// hooks of <see cref="Component"/>, which game code never sees:
/// <list type="bullet">
/// <item><c>OnAddedToObject</c> the moment it is added to its object, its fields not yet set (a widget takes its
///   place as the object's widget here).</item>
/// <item><c>OnAttached</c> once every field of the whole scene or copy being built is set, before any
///   <see cref="OnCreate"/> of it (a component that code adds to a live object has no such moment).</item>
/// <item><c>OnRemovedFromObject</c> when the component alone is destroyed, after its <see cref="OnDisable"/> and
///   <see cref="OnDestroy"/>; the components of a destroyed object stay on it.</item>
/// </list>
/// Ordering rules the loop keeps: creation, enabling and starting go parents first, in file order, and a behaviour
/// added while playing starts with the next start pass; a destroyed tree is disabled whole (every
/// <see cref="OnDisable"/> of it, parents first) before any of it gets <see cref="OnDestroy"/>; a moment that throws
/// is reported with its moment and the behaviour's object, and the frame goes on (unless the runtime is made to
/// rethrow, as the engine's tests make it).
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    /// <summary>Where the behaviour is in its life; <see cref="EnabledCalled"/> says whether it is on now.</summary>
    internal BehaviourLife Life;
    internal bool Created => Life is BehaviourLife.Created or BehaviourLife.Started;
    internal bool Started => Life == BehaviourLife.Started;
    internal bool IsDestroyed => Life == BehaviourLife.Destroyed;
    internal bool EnabledCalled;
    internal Moments Overrides;

    /// <summary>Switches the behaviour on or off; an active object's behaviour gets OnEnable / OnDisable.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (Created && GameObject.ActiveInHierarchy) GameObject.Runtime?.SetBehaviourLive(this, value);
        }
    }

    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && IsAttached && GameObject.ActiveInHierarchy;

    protected internal virtual void OnCreate() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnFixedUpdate() { }
    protected internal virtual void OnUpdate() { }
    protected internal virtual void OnLateUpdate() { }
    protected internal virtual void OnTriggerEnter2D(Collider2D other) { }
    protected internal virtual void OnTriggerExit2D(Collider2D other) { }
    protected internal virtual void OnCollisionEnter2D(Collision2D collision) { }
    protected internal virtual void OnTriggerEnter3D(Collider3D other) { }
    protected internal virtual void OnTriggerExit3D(Collider3D other) { }
    protected internal virtual void OnPointerDown() { }
    protected internal virtual void OnPointerUp() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    // ---- scheduling -----------------------------------------------------------------------------

    /// <summary>Calls the named public or private method of this behaviour (no arguments) after <paramref name="delay"/> seconds of scaled time.</summary>
    public void Invoke(string methodName, float delay) => Scheduler.Invoke(this, methodName, delay, -1f);

    /// <summary>Calls the named method after <paramref name="delay"/> seconds, then every <paramref name="rate"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float delay, float rate) => Scheduler.Invoke(this, methodName, delay, rate);

    public void CancelInvoke() => Scheduler.Cancel(this, null);
    public void CancelInvoke(string methodName) => Scheduler.Cancel(this, methodName);
    public bool IsInvoking(string methodName) => Scheduler.IsInvoking(this, methodName);

    /// <summary>Runs a stepwise routine: each <c>yield return null</c> waits a frame, <see cref="WaitForSeconds"/> waits scaled time.</summary>
    public Routine StartCoroutine(IEnumerator routine) => Scheduler.Start(this, routine);
    public void StopCoroutine(Routine routine) => Scheduler.Stop(routine);
    public void StopAllCoroutines() => Scheduler.StopAll(this);

    private Scheduling.Scheduler Scheduler =>
        GameObject.Runtime?.Scheduler ?? throw new InvalidOperationException($"{GetType().Name} on '{Name}' is not in a running scene");

    /// <summary>Calls a method by name on every behaviour of the object that has it (animation events use this).</summary>
    public void SendMessage(string methodName) => GameObject.SendMessage(methodName);

    // ---- which moments a type overrides, worked out once per type ----------------------------

    [Flags]
    internal enum Moments
    {
        None = 0,
        Update = 1, FixedUpdate = 2, LateUpdate = 4, Start = 8,
        Trigger2D = 16, Collision2D = 32, Trigger3D = 64, Pointer = 128,
    }

    private static readonly ConcurrentDictionary<Type, Moments> MomentCache = new();

    internal static Moments MomentsOf(Type type) => MomentCache.GetOrAdd(type, static t =>
    {
        var m = Moments.None;
        if (Overridden(t, nameof(OnUpdate))) m |= Moments.Update;
        if (Overridden(t, nameof(OnFixedUpdate))) m |= Moments.FixedUpdate;
        if (Overridden(t, nameof(OnLateUpdate))) m |= Moments.LateUpdate;
        if (Overridden(t, nameof(OnStart))) m |= Moments.Start;
        if (Overridden(t, nameof(OnTriggerEnter2D)) || Overridden(t, nameof(OnTriggerExit2D))) m |= Moments.Trigger2D;
        if (Overridden(t, nameof(OnCollisionEnter2D))) m |= Moments.Collision2D;
        if (Overridden(t, nameof(OnTriggerEnter3D)) || Overridden(t, nameof(OnTriggerExit3D))) m |= Moments.Trigger3D;
        if (Overridden(t, nameof(OnPointerDown)) || Overridden(t, nameof(OnPointerUp))) m |= Moments.Pointer;
        return m;
    });

    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = Reflected.KeptWhole)]
    private static bool Overridden(Type t, string name)
    {
        var method = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        return method is not null && method.DeclaringType != typeof(Behaviour);
    }
}
