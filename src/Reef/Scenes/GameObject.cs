using System.Numerics;
using Reef.Data;
using Reef.Physics;

namespace Reef.Scenes;

/// <summary>A thing in a scene: a name, a tag, a layer, a transform, components, children.</summary>
public sealed class GameObject
{
    private readonly List<Component> _components;
    internal readonly List<Behaviour> Behaviours;
    private bool _activeSelf = true;
    private bool _activeInHierarchy;

    public GameObject(string name = "Object") : this(name, 3, 0) { }

    /// <summary>An object with room for this many components besides its transform, and children.</summary>
    internal GameObject(string name, int components, int children)
    {
        Name = name;
        _components = new List<Component>(components + 1);
        Behaviours = new List<Behaviour>(components);
        Transform = new Transform(children);
        Transform.Attach(this);
        _components.Add(Transform);
    }

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    /// <summary>Layer number (0 to 31); the scene list's layer names map to numbers.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (_layer == value) return;
            _layer = value;
            // A collider's layer is its collision category: the physics world looks at it again.
            Transform.Moved();
        }
    }

    private int _layer;
    public Transform Transform { get; }
    public IReadOnlyList<Component> Components => _components;

    /// <summary>The runtime this object lives in, or null while it is only built (not yet in a scene) or gone.</summary>
    public Runtime? Runtime { get; internal set; }
    /// <summary>The scene the object belongs to; objects kept across loads belong to the scene "DontDestroyOnLoad" (build index -1).</summary>
    public Scene? Scene { get; internal set; }
    /// <summary>Where the object is in its life.</summary>
    public ObjectLife Life { get; internal set; }
    public bool IsDestroyed => Life == ObjectLife.Destroyed;
    internal bool DestroyPending => Life == ObjectLife.Leaving;

    /// <summary>True once this object or one above it is due to be destroyed at the end of the frame.</summary>
    internal bool Leaving
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
                if (t.GameObject.DestroyPending) return true;
            return false;
        }
    }
    internal bool KeepAcrossLoads;

    /// <summary>True while the object is in a scene and not destroyed.</summary>
    public bool Exists => Life is ObjectLife.InScene or ObjectLife.Leaving;

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy;

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    public override string ToString() => Name;

    /// <summary>The path of the object from its scene root, "Canvas/Hud/Coins".</summary>
    public string Path => Transform.Parent is null ? Name : Transform.Parent.GameObject.Path + "/" + Name;

    // ---- components ----------------------------------------------------------------------------

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    private Ui.Widget? _widget;
    private Ui.Canvas? _canvas;

    /// <summary>
    /// The object's widget and canvas, as GetComponent would find them, without looking (layout and drawing ask every
    /// frame). The widgets keep these themselves as they come and go.
    /// </summary>
    internal Ui.Widget? Widget { get => _widget is { IsDestroyed: false } w ? w : null; set => _widget = value; }
    internal Ui.Canvas? Canvas { get => _canvas is { IsDestroyed: false } c ? c : null; set => _canvas = value; }

    private Rendering.Renderer? _renderer;

    /// <summary>
    /// The object's renderer, as GetComponent would find it, without looking (a press's pick asks it of every collider
    /// under the point). The renderers keep it themselves as they come and go.
    /// </summary>
    internal Rendering.Renderer? Renderer => _renderer is { IsDestroyed: false } r ? r : _renderer is null ? null : GetComponent<Rendering.Renderer>();

    internal void RendererAdded(Rendering.Renderer r)
    {
        if (_renderer is not { IsDestroyed: false }) _renderer = r;
    }

    internal void RendererRemoved(Rendering.Renderer r)
    {
        if (!ReferenceEquals(_renderer, r)) return;
        // The next renderer of the object (if any) takes the place.
        _renderer = null;
        foreach (var c in _components) if (c is Rendering.Renderer { IsDestroyed: false } other && other != r) { _renderer = other; break; }
    }

    private Ui.FirstFocus? _firstFocus;

    /// <summary>The object's mark as its screen's first focus (a sign's), kept by the mark itself like the widget.</summary>
    internal Ui.FirstFocus? FirstFocusMark { get => _firstFocus is { IsDestroyed: false } f ? f : null; set => _firstFocus = value; }

    /// <summary>True when the object's scale places something (a widget's rectangle): a change of it changes the layout.</summary>
    internal bool ScaleIsLayout { get; set; }

    public Component AddComponent(Component component)
    {
        if (component is Transform) throw new InvalidOperationException("an object has exactly one transform");
        component.Attach(this);
        _components.Add(component);
        component.OnAddedToObject();
        if (component is Behaviour b)
        {
            b.Overrides = Behaviour.MomentsOf(b.GetType());
            Behaviours.Add(b);
            if (Runtime is not null) Runtime.AddBehaviourToLiveObject(b);
        }
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !(c is Behaviour { IsDestroyed: true })) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c)) return c;
        return null;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in _components)
            if (c is T t) into.Add(t);
    }

    /// <summary>The first component of the type on this object or, failing that, on its parents.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<T>() is { } found) return found;
        return null;
    }

    /// <summary>The first component of the type on this object or its active children, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (GetComponent<T>() is { } own) return own;
        foreach (var c in Transform.Children)
        {
            if (!includeInactive && !c.GameObject.ActiveSelf) continue;
            if (c.GameObject.GetComponentInChildren<T>(includeInactive) is { } found) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        GetComponents(into);
        foreach (var c in Transform.Children)
            if (includeInactive || c.GameObject.ActiveSelf) c.GameObject.GetComponentsInChildren(into, includeInactive);
    }

    internal void RemoveComponent(Component c)
    {
        _components.Remove(c);
        c.OnRemovedFromObject();
    }

    // ---- active state ----------------------------------------------------------------------------

    /// <summary>Switches the object on or off; its children follow in the hierarchy.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        if (Runtime is not null) RefreshActive();
    }

    internal void OnParentChanged(Transform? oldParent)
    {
        if (Runtime is null) return;
        Runtime.ParentChanged(this, oldParent);
        RefreshActive();
    }

    internal void RefreshActive()
    {
        var parent = Transform.Parent?.GameObject;
        var shouldBe = _activeSelf && !IsDestroyed && Runtime is not null && (parent is null || parent._activeInHierarchy);
        if (shouldBe == _activeInHierarchy)
        {
            return;
        }
        _activeInHierarchy = shouldBe;
        Runtime?.ObjectActiveChanged(this, shouldBe);
        foreach (var c in Transform.Children) c.GameObject.RefreshActive();
    }

    /// <summary>Sets the hierarchy flag without moments; used while a tree is being placed into a scene.</summary>
    internal void SetActiveInHierarchyQuiet(bool value) => _activeInHierarchy = value;

    // ---- messages --------------------------------------------------------------------------------

    public void SendMessage(string methodName)
    {
        foreach (var b in Behaviours)
            if (!b.IsDestroyed) Scheduling.MethodCache.Find(b.GetType(), methodName)?.Invoke(b);
    }

    /// <summary>Calls a contact moment on every behaviour of the object that it reaches.</summary>
    internal void Send(Moment moment, object? arg) => MomentCalls.CallAll(Runtime, Behaviours, moment, arg);

    internal void SendTriggerEnter2D(Collider2D other) => Send(Moment.TriggerEnter2D, other);
    internal void SendTriggerExit2D(Collider2D other) => Send(Moment.TriggerExit2D, other);
    internal void SendCollisionEnter2D(Collision2D collision) => Send(Moment.CollisionEnter2D, collision);
    internal void SendTriggerEnter3D(Collider3D other) => Send(Moment.TriggerEnter3D, other);
    internal void SendTriggerExit3D(Collider3D other) => Send(Moment.TriggerExit3D, other);

    internal bool WantsPointer
    {
        get
        {
            foreach (var b in Behaviours)
                if ((b.Overrides & Behaviour.Moments.Pointer) != 0 && b.IsActiveAndEnabled) return true;
            return false;
        }
    }

    /// <summary>True when a behaviour of the object answers the pointer, switched on or not (see <see cref="WantsPointer"/>).</summary>
    internal bool HearsPointer
    {
        get
        {
            foreach (var b in Behaviours)
                if ((b.Overrides & Behaviour.Moments.Pointer) != 0 && !b.IsDestroyed) return true;
            return false;
        }
    }

    internal void SendPointer(bool down) => Send(down ? Moment.PointerDown : Moment.PointerUp, null);

    // ---- the static helpers a behaviour uses -----------------------------------------------------

    private static Runtime Current => Runtime.Current ?? throw new InvalidOperationException("no game is running");

    /// <summary>Finds an active object by name in the loaded scenes (slow: call it at start, not every frame).</summary>
    public static GameObject? Find(string name) => Current.FindByName(name);

    /// <summary>Finds an active object with the tag (slow: call it at start, not every frame).</summary>
    public static GameObject? FindWithTag(string tag) => Current.FindByTag(tag);

    public static List<GameObject> FindGameObjectsWithTag(string tag) => Current.FindAllByTag(tag);

    /// <summary>Makes a copy of a template in the running scene, named "template name(Clone)".</summary>
    public static GameObject Instantiate(Template template, Transform? parent = null) =>
        Current.Instantiate(template, null, null, parent, false);

    public static GameObject Instantiate(Template template, Vector3 position, Vector3 eulerAngles, Transform? parent = null) =>
        Current.Instantiate(template, position, eulerAngles, parent, true);

    /// <summary>Removes the object at the end of this frame, or after <paramref name="delay"/> seconds of scaled time.</summary>
    public static void Destroy(GameObject? obj, float delay = 0f)
    {
        if (obj is null || obj.IsDestroyed) return;
        Current.Destroy(obj, delay);
    }

    /// <summary>Removes one component at the end of this frame.</summary>
    public static void Destroy(Component? component)
    {
        if (component is null) return;
        if (component is Transform) { Destroy(component.GameObject); return; }
        Current.DestroyComponent(component);
    }

    /// <summary>Keeps the object (a root object) alive when another scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject obj) => Current.KeepAcrossLoads(obj);
}
