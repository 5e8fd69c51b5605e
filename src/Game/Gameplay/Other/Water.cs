using Howlwood.Engine.Core;
using Howlwood.Engine.Physics;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// A lake, pond or swamp: its collider covers the water's volume and its object sits at the
/// surface height. Swimmers turn a water collider they meet into this component through
/// <see cref="ColliderToWater"/>.
/// </summary>
public class Water : Behaviour
{
    private static readonly Dictionary<Collider, Water> colliderToWater = new();

    public bool _isSwamp;
    public Collider? _collider;
    private bool isRegistered;

    static Water()
    {
        StaticStateReset.Register(() =>
        {
            colliderToWater.Clear();
            spawnEvent = null;
        });
    }

    public delegate void SpawnHandler(Water water);

    /// <summary>Raised when a water has registered its collider.</summary>
    public static event SpawnHandler? spawnEvent;

    /// <summary>Every registered water, keyed by its collider.</summary>
    public static IReadOnlyDictionary<Collider, Water> ColliderToWater => colliderToWater;

    /// <summary>A swamp is not drinkable.</summary>
    public bool IsSwamp => _isSwamp;

    /// <summary>The collider on the water's own object, taken on first use.</summary>
    public Collider? Collider => _collider ? _collider : _collider = GetComponent<Collider>();

    /// <summary>World height of the surface: the height of the collider's object.</summary>
    public float SurfaceY => Collider != null ? Collider.Transform.Position.Y : Transform.Position.Y;

    protected override void Start() => Register();

    protected override void OnDestroy()
    {
        Collider? collider = _collider;
        if (isRegistered && collider is not null && colliderToWater.TryGetValue(collider, out Water? water) && ReferenceEquals(water, this))
        {
            colliderToWater.Remove(collider);
        }

        isRegistered = false;
    }

    /// <summary>Puts the water into the map at once (the first step does it otherwise); safe to call again.</summary>
    public void Register()
    {
        Collider? collider = Collider;
        if (isRegistered || collider == null)
        {
            return;
        }

        colliderToWater[collider] = this;
        isRegistered = true;
        spawnEvent?.Invoke(this);
    }
}
