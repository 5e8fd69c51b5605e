using Howlwood.Engine.Physics;

namespace Howlwood.Engine.Core;

/// <summary>
/// A part attached to a <see cref="GameObject"/>. The lifecycle hooks are virtual methods the
/// runtime calls: Awake once when the object is first active, OnEnable/OnDisable on every change,
/// Start before the first Update, Update and LateUpdate every frame, OnDestroy at destruction
/// (also for a component whose object never became active).
/// Components on inactive objects get no per-frame calls.
/// </summary>
public abstract class Component : EngineObject
{
    private GameObject? owner;

    internal bool IsAwake;
    internal bool IsStarted;
    internal bool IsEnableNotified;
    internal bool IsAwakeDeferred;
    internal int ProfileEntry;
    internal int ProfileEpoch;

    public GameObject GameObject => owner ?? throw new InvalidOperationException("Component is not attached.");

    public Transform Transform => GameObject.Transform;

    public override string Name
    {
        get => owner?.Name ?? GetType().Name;
        set
        {
            if (owner != null)
            {
                owner.Name = value;
            }
        }
    }

    public string Tag
    {
        get => GameObject.Tag;
        set => GameObject.Tag = value;
    }

    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    /// <summary>Whether this component counts as switched on by itself; components without a switch always are.</summary>
    internal virtual bool IsSelfEnabled => true;

    /// <summary>True when the component is on and its object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => owner != null && !IsDestroyed && owner.ActiveInHierarchy && IsSelfEnabled;

    internal void Attach(GameObject gameObject) => owner = gameObject;

    public T? GetComponent<T>() where T : class => owner?.GetComponent<T>();

    public bool TryGetComponent<T>(out T? component) where T : class
    {
        component = GetComponent<T>();
        return component != null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
        => owner?.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
        => owner?.GetComponentInParent<T>(includeInactive);

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
        => GameObject.GetComponentsInChildren<T>(includeInactive);

    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
        => GameObject.GetComponentsInChildren(includeInactive, results);

    // Lifecycle hooks. The runtime catches and logs anything they throw.
    protected internal virtual void Awake() { }

    protected internal virtual void OnEnable() { }

    protected internal virtual void Start() { }

    protected internal virtual void Update() { }

    protected internal virtual void LateUpdate() { }

    protected internal virtual void FixedUpdate() { }

    protected internal virtual void OnDisable() { }

    protected internal virtual void OnDestroy() { }

    protected internal virtual void OnApplicationPause(bool isPaused) { }

    protected internal virtual void OnApplicationQuit() { }

    // Physics callbacks.
    protected internal virtual void OnTriggerEnter(Collider other) { }

    protected internal virtual void OnTriggerStay(Collider other) { }

    protected internal virtual void OnTriggerExit(Collider other) { }

    protected internal virtual void OnCollisionEnter(Collision collision) { }

    protected internal virtual void OnCollisionStay(Collision collision) { }

    protected internal virtual void OnCollisionExit(Collision collision) { }

    protected internal virtual void OnControllerColliderHit(ControllerColliderHit hit) { }
}
