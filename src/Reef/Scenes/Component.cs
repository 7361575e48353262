namespace Reef.Scenes;

/// <summary>Anything attached to a scene object: its transform, a behaviour, a collider, a widget.</summary>
public abstract class Component
{
    private GameObject? _gameObject;
    // The object's transform, kept beside the object so that reaching it (every frame, for most components) reads
    // one object and not two.
    private Transform? _transform;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");
    public Transform Transform => _transform ?? GameObject.Transform;
    public string Name => GameObject.Name;
    public string Tag => GameObject.Tag;
    public bool CompareTag(string tag) => string.Equals(GameObject.Tag, tag, StringComparison.Ordinal);

    internal bool IsAttached => _gameObject is not null;
    /// <summary>The object, or null before the component is attached.</summary>
    internal GameObject? AttachedTo => _gameObject;
    internal void Attach(GameObject owner)
    {
        _gameObject = owner;
        _transform = owner.Transform;
    }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();
    public T? GetComponentInChildren<T>() where T : class => GameObject.GetComponentInChildren<T>();

    /// <summary>Called by the loader and by copies once every field of the object tree is set.</summary>
    internal virtual void OnAttached() { }

    /// <summary>Told when the component has just been added to its object (its fields may not be set yet).</summary>
    internal virtual void OnAddedToObject() { }

    /// <summary>Told when the component has just been taken off its object.</summary>
    internal virtual void OnRemovedFromObject() { }
}
