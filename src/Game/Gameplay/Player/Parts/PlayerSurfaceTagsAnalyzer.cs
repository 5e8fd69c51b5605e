/*
 * Keeps the surface records that currently apply to the player and condenses them into slope,
 * slide, slowing and tilt values. Three sources fill three lists: contacts through UpdateTagsList
 * when PlayerCollider raises its event, triggers through the enter and exit handlers, and jump
 * colliders through Update. A tag sits in at most one list, that of the source which added it.
 * When a list changes, UpdateSurfaceInfo recomputes the results from all three, while the two jump
 * values are rebuilt on each Update. Initialize has to run first, because it fills the list map
 * and hooks up the events.
 */
using Howlwood.Engine.Core;
using Howlwood.Engine.Physics;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// The surface kinds under and around the wolf, gathered from its ground contact, the tagged
/// triggers it is inside and the colliders within jumping reach, condensed into what the movement
/// and the graphic read: slowing, sliding, the climbable slope, tilting and where a jump is allowed.
/// </summary>
public class PlayerSurfaceTagsAnalyzer : Behaviour, IInitializable
{
    /// <summary>
    /// Larger than any real slope, so it serves as the start value of the minimum searches and as
    /// the unrestricted result.
    /// </summary>
    private const float NoAngle = 360f;

    private readonly List<SurfaceTag> curCollisionTags = new();
    private readonly List<SurfaceTag> curTriggerTags = new();
    private readonly List<SurfaceTag> curJumpBoxTags = new();
    /// <summary>
    /// Triggers entered and not yet left whose tag has a record. Colliders are kept rather than
    /// tags, so that leaving one of two equally tagged triggers does not drop the tag.
    /// </summary>
    private readonly List<Collider> activeTriggers = new();
    private readonly Dictionary<Collider, string> colliderToTag = new();
    private readonly Dictionary<TagType, List<SurfaceTag>> tagTypeToCollection = new();
    /// <summary>
    /// Built once and read again after the three lists change, so it has to show their present
    /// content and not a copy.
    /// </summary>
    private MultipleList<SurfaceTag>? curTags;
    private Dictionary<string, SurfaceTag>? surfaceTagsData;
    private Player? player;
    /// <summary>
    /// Remembered so that RemoveHandlers detaches from the very object AddHandlers attached to,
    /// even if the player's reference has been replaced since.
    /// </summary>
    private TriggerEvents? triggerEvents;
    /// <summary>
    /// The limit that applies when no sliding tag lowers it. Initialize takes it from the
    /// CharacterController and keeps 45 if there is none.
    /// </summary>
    private float startSlopeLimit = 45f;

    public enum TagType
    {
        Collision = 0,
        Trigger = 1,
        JumpCollider = 2,
    }

    public bool Align { get; private set; }

    public float AlignMaxAngle { get; private set; }

    /// <summary>
    /// One sliding tag is enough to lower this, whereas a single tag that does not slide turns
    /// Slide off.
    /// </summary>
    public float CurSlopeLimit { get; private set; } = 45f;

    public bool Slowing { get; private set; }

    /// <summary>
    /// A fraction, not a percentage: tags with 30 and 50 percent give 0.5. It is 0 unless a current
    /// tag has Slowing set.
    /// </summary>
    public float MovementSlowingPart { get; private set; }

    public float RotationSlowingPart { get; private set; }

    public bool Slide { get; private set; }

    public float SlideSpeed { get; private set; }

    public float SlideAngleMinimum { get; private set; } = NoAngle;

    /// <summary>A sliding tag lies within jumping reach.</summary>
    public bool HasSlipperyJumpSurface { get; private set; }

    /// <summary>The steepest ground, from vertical, a jump is allowed from on a sliding surface.</summary>
    public float AllowedJumpAngle { get; private set; }

    /// <summary>Every current tag: contacts, then triggers, then the jump reach.</summary>
    public IReadOnlyList<SurfaceTag> CurTags => curTags ??= new MultipleList<SurfaceTag>(curCollisionTags, curTriggerTags, curJumpBoxTags);

    /// <summary>The player manager's records by tag, built on first use.</summary>
    public Dictionary<string, SurfaceTag> TagToSurface
    {
        get
        {
            // The result of the first read is kept, so PlayerManager must hold its records by
            // then.
            if (surfaceTagsData == null)
            {
                surfaceTagsData = new Dictionary<string, SurfaceTag>(StringComparer.Ordinal);
                List<SurfaceTag>? records = PlayerManager.InstanceOrNull?.SurfaceTags;
                for (int i = 0; records != null && i < records.Count; i++)
                {
                    // Tags match by exact case. Of two records with the same tag the first in the
                    // list wins, where Add would throw on the second.
                    surfaceTagsData.TryAdd(records[i].Tag, records[i]);
                }
            }

            return surfaceTagsData;
        }
    }

    public void Initialize()
    {
        player = GetComponent<Player>();
        _ = CurTags;
        tagTypeToCollection[TagType.Collision] = curCollisionTags;
        tagTypeToCollection[TagType.Trigger] = curTriggerTags;
        tagTypeToCollection[TagType.JumpCollider] = curJumpBoxTags;
        CharacterController? body = GetComponent<CharacterController>();
        startSlopeLimit = CurSlopeLimit = body != null ? body.SlopeLimit : startSlopeLimit;
        // Comes after the player and the list map are set, because AddHandlers reads the player
        // and the handlers add through the map.
        Subscribe(AddHandlers, RemoveHandlers);

        // Picks up contacts that already existed before the change event was hooked up.
        UpdateSurfaceTags();
    }

    /// <summary>Refreshes the contact tags, and the results when they changed.</summary>
    public void UpdateSurfaceTags()
    {
        if (UpdateTagsList())
        {
            UpdateSurfaceInfo();
        }
    }

    protected override void Update()
    {
        // Both values are cleared before the null check, so nothing from an earlier update
        // survives when there is no collider.
        HasSlipperyJumpSurface = false;
        AllowedJumpAngle = 0f;
        PlayerCollider? collider = player != null ? player.Collider : null;
        if (collider == null)
        {
            return;
        }

        bool isChanged = false;
        IReadOnlyList<Collider> jumpColliders = collider.JumpColliders;
        for (int i = 0; i < jumpColliders.Count; i++)
        {
            // The |= operator still calls AddSurfaceTag when isChanged is already true; a
            // short-circuiting || would skip the remaining colliders.
            isChanged |= AddSurfaceTag(jumpColliders[i], TagType.JumpCollider);
            // Reads the record even if nothing was added, since the tag may already be held by the
            // contact or trigger list.
            if (TagToSurface.TryGetValue(GetTag(jumpColliders[i]), out SurfaceTag? record))
            {
                if (record.Slide)
                {
                    HasSlipperyJumpSurface = true;
                    // The largest angle wins: sliding records with 40 and 50 give 50, and one
                    // record that does not slide lifts the result to 360.
                    AllowedJumpAngle = MathF.Max(AllowedJumpAngle, record._slideAngleMinimum);
                }
                else
                {
                    AllowedJumpAngle = NoAngle;
                }
            }
        }

        for (int i = 0; i < curJumpBoxTags.Count; i++)
        {
            if (!AnyCarries(jumpColliders, curJumpBoxTags[i].Tag))
            {
                // Stepping i back makes the loop examine the entry that moved into the freed
                // place.
                curJumpBoxTags.RemoveAt(i--);
                isChanged = true;
            }
        }

        if (isChanged)
        {
            UpdateSurfaceInfo();
        }
    }

    private static bool HasTag(List<SurfaceTag> tags, string tag)
    {
        for (int i = 0; i < tags.Count; i++)
        {
            if (string.Equals(tags[i].Tag, tag, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    private bool AnyCarries(IReadOnlyList<Collider> colliders, string tag)
    {
        for (int i = 0; i < colliders.Count; i++)
        {
            if (string.Equals(GetTag(colliders[i]), tag, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    private bool AnyContactCarries(IReadOnlyList<PlayerCollider.Collision> contacts, string tag)
    {
        for (int i = 0; i < contacts.Count; i++)
        {
            if (string.Equals(GetTag(contacts[i].collider), tag, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Looks in all three lists so that a shared tag appears once in CurTags. If the contact list
    /// drops a tag that a jump collider still carries, the next Update can add it to the jump list.
    /// </summary>
    private bool IsCurrent(string tag) => HasTag(curCollisionTags, tag) || HasTag(curTriggerTags, tag) || HasTag(curJumpBoxTags, tag);

    /// <summary>
    /// Returns true only if a list grew, which tells the caller to recompute. Water, tags already
    /// current and tags without a record are turned down; the name "Water" applies when there is no
    /// PlayerManager.
    /// </summary>
    private bool AddSurfaceTag(Collider collider, TagType tagType)
    {
        string tag = GetTag(collider);
        string waterTag = PlayerManager.InstanceOrNull?.WaterTagName ?? "Water";
        if (string.Equals(tag, waterTag, StringComparison.Ordinal) || IsCurrent(tag) || !TagToSurface.TryGetValue(tag, out SurfaceTag? record))
        {
            return false;
        }

        tagTypeToCollection[tagType].Add(record);
        return true;
    }

    /// <summary>
    /// Brings the contact list in line with the collider's present contacts and reports whether it
    /// changed. Without a collider the list stays as it is and the earlier results remain.
    /// </summary>
    private bool UpdateTagsList()
    {
        PlayerCollider? collider = player != null ? player.Collider : null;
        if (collider == null)
        {
            return false;
        }

        bool isChanged = false;
        IReadOnlyList<PlayerCollider.Collision> contacts = collider.Collisions;
        for (int i = 0; i < contacts.Count; i++)
        {
            if (!HasTag(curCollisionTags, GetTag(contacts[i].collider)))
            {
                isChanged |= AddSurfaceTag(contacts[i].collider, TagType.Collision);
            }
        }

        for (int i = 0; i < curCollisionTags.Count; i++)
        {
            // Compared by tag, not by collider: stepping from one collider to another with the
            // same tag counts as no change.
            if (!AnyContactCarries(contacts, curCollisionTags[i].Tag))
            {
                curCollisionTags.RemoveAt(i--);
                isChanged = true;
            }
        }

        return isChanged;
    }

    /// <summary>
    /// Computes everything afresh instead of adjusting old values, so a removed tag leaves no trace
    /// in the results.
    /// </summary>
    private void UpdateSurfaceInfo()
    {
        IReadOnlyList<SurfaceTag> tags = CurTags;
        int count = tags.Count;

        Align = false;
        for (int i = 0; i < count; i++)
        {
            Align |= tags[i].AlignMaxAngle > 0f;
        }

        // The smallest angle wins: tags with 30 and 20 give 20.
        float align = NoAngle;
        for (int i = 0; Align && i < count; i++)
        {
            align = MathF.Min(align, tags[i].AlignMaxAngle);
        }

        AlignMaxAngle = Align ? align : 0f;

        // With a starting limit of 45, sliding tags at 35 and 30 give 30, while one at 60 changes
        // nothing.
        float slopeLimit = startSlopeLimit;
        for (int i = 0; i < count; i++)
        {
            if (tags[i].Slide)
            {
                slopeLimit = MathF.Min(slopeLimit, tags[i]._slideAngleMinimum);
            }
        }

        CurSlopeLimit = slopeLimit;

        Slowing = false;
        // The two maxima are independent, so movement and rotation slowing may come from different
        // tags.
        float movementSlowing = 0f;
        float rotationSlowing = 0f;
        for (int i = 0; i < count; i++)
        {
            Slowing |= tags[i].Slowing;
            movementSlowing = MathF.Max(movementSlowing, tags[i].MovementSlowingPercent);
            rotationSlowing = MathF.Max(rotationSlowing, tags[i].RotationSlowingPercent);
        }

        MovementSlowingPart = Slowing ? movementSlowing / 100f : 0f;
        RotationSlowingPart = Slowing ? rotationSlowing / 100f : 0f;

        // One tag that does not slide among the current ones stops the slide.
        Slide = true;
        // The fastest speed is paired with the smallest angle, even across tags: speeds 4 and 6
        // with angles 20 and 30 give 6 and 20.
        float slideSpeed = float.MinValue;
        float slideAngle = NoAngle;
        for (int i = 0; i < count; i++)
        {
            Slide &= tags[i].Slide;
            slideSpeed = MathF.Max(slideSpeed, tags[i].SlideSpeed);
            slideAngle = MathF.Min(slideAngle, tags[i].SlideAngleMinimum);
        }

        SlideSpeed = Slide ? slideSpeed : 0f;
        SlideAngleMinimum = Slide ? slideAngle : NoAngle;
    }

    /// <summary>
    /// Caches the tag per collider, so a tag changed after the first read is not seen. A null tag
    /// is stored as an empty string, because a null key would make the dictionary lookups throw.
    /// </summary>
    private string GetTag(Collider collider)
    {
        if (!colliderToTag.TryGetValue(collider, out string? tag))
        {
            tag = collider.GameObject.Tag ?? string.Empty;
            colliderToTag[collider] = tag;
        }

        return tag;
    }

    /// <summary>
    /// The event is static and the sender is ignored; the contacts are read from this object's own
    /// player.
    /// </summary>
    private void OnCollisionCollidersChanged(object? sender, EventArgs args) => UpdateSurfaceTags();

    private void OnTriggerEntered(object? sender, TriggerEvents.TriggerEventArgs args)
    {
        Collider other = args.OtherCollider;
        string tag = GetTag(other);
        // The exit handler makes the same test, so both sides track the same colliders.
        if (!TagToSurface.ContainsKey(tag))
        {
            return;
        }

        if (!activeTriggers.Contains(other))
        {
            activeTriggers.Add(other);
        }

        // Follows the tracking above, so a second trigger with the same tag is remembered although
        // it changes no result.
        if (!HasTag(curTriggerTags, tag) && AddSurfaceTag(other, TagType.Trigger))
        {
            UpdateSurfaceInfo();
        }
    }

    private void OnTriggerExited(object? sender, TriggerEvents.TriggerEventArgs args)
    {
        Collider other = args.OtherCollider;
        string tag = GetTag(other);
        if (!TagToSurface.ContainsKey(tag))
        {
            return;
        }

        // Must precede the search, or the trigger being left would match its own tag and keep it
        // current.
        activeTriggers.Remove(other);
        for (int i = 0; i < activeTriggers.Count; i++)
        {
            if (string.Equals(GetTag(activeTriggers[i]), tag, StringComparison.Ordinal))
            {
                return;
            }
        }

        for (int i = 0; i < curTriggerTags.Count; i++)
        {
            if (string.Equals(curTriggerTags[i].Tag, tag, StringComparison.Ordinal))
            {
                // The list holds a tag only once, so the search can end here.
                curTriggerTags.RemoveAt(i);
                UpdateSurfaceInfo();
                return;
            }
        }
    }

    private void AddHandlers()
    {
        PlayerCollider.CollisionCollidersChanged += OnCollisionCollidersChanged;
        triggerEvents = player != null ? player.TriggerEvents : null;
        if (triggerEvents != null)
        {
            triggerEvents.TriggerEntered += OnTriggerEntered;
            triggerEvents.TriggerExited += OnTriggerExited;
        }
    }

    /// <summary>
    /// The static event would otherwise keep a reference to this object and go on calling it.
    /// </summary>
    private void RemoveHandlers()
    {
        PlayerCollider.CollisionCollidersChanged -= OnCollisionCollidersChanged;
        if (triggerEvents != null)
        {
            triggerEvents.TriggerEntered -= OnTriggerEntered;
            triggerEvents.TriggerExited -= OnTriggerExited;
            triggerEvents = null;
        }
    }
}
