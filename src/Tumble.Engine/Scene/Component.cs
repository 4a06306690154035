/*
 * Ties a component to the object that holds it and forwards transform, tag and lookup requests
 * there, so these members throw until Attach has run.
 */
namespace Tumble.Engine;

/// <summary>A piece of data or behaviour attached to a scene object.</summary>
public abstract class Component : EngineObject
{
    private GameObject? _gameObject;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("component is not attached");
    public Transform Transform => GameObject.Transform;
    public bool IsAttached => _gameObject is not null;

    internal void Attach(GameObject go)
    {
        // Set before anything else uses the component: IsAttached turns true here, and Lifecycle
        // reads GameObject as soon as a behaviour is registered and activated.
        _gameObject = go;
        // The name is copied once, so renaming the object later leaves it as it is.
        Name = go.Name;
    }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();
    public string Tag => GameObject.Tag;
    public bool CompareTag(string tag) => GameObject.Tag == tag;
}
