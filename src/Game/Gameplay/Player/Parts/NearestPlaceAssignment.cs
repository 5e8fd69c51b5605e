using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Game;

/// <summary>
/// Places around the wolf made from marker offsets, each marker used as is and mirrored across the
/// wolf's forward axis, handed to their holders greedily, nearest pair of holder and place first.
/// The follow places and the sleep places share it and differ only in which places may be used.
/// Pairs and places persist; a distribution sorts them in place and allocates nothing.
/// </summary>
public sealed class NearestPlaceAssignment
{
    private readonly List<Place> places = new();
    private readonly List<Pair> pairs = new();

    /// <summary>Whether place <c>index</c> may be handed out while <c>pairCount</c> pairs take part.</summary>
    public delegate bool PlaceRule(int index, int pairCount);

    public int PlaceCount => places.Count;

    public int PairCount => pairs.Count;

    /// <summary>The same offset on the wolf's other side.</summary>
    public static Vector3 MirrorPointByForward(Vector3 position) => new(-position.X, position.Y, position.Z);

    /// <summary>Two places per marker, the marker's and its mirror, at the markers' local positions times <paramref name="scale"/>.</summary>
    public void AddPlaces(List<Transform> markers, Vector3 scale)
    {
        for (int i = 0; i < markers.Count; i++)
        {
            Vector3 local = markers[i].LocalPosition * scale;
            places.Add(new Place(local));
            places.Add(new Place(MirrorPointByForward(local)));
        }
    }

    public Vector3 LocalPositionOf(int place) => places[place].LocalPosition;

    public Transform? OwnerOf(int place) => places[place].Owner;

    public bool HasPairs(Transform holder)
    {
        for (int i = 0; i < pairs.Count; i++)
        {
            if (ReferenceEquals(pairs[i].Holder, holder))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>One pair per place for the holder; nothing when it already has them.</summary>
    public void Add(Transform holder)
    {
        if (HasPairs(holder))
        {
            return;
        }

        for (int i = 0; i < places.Count; i++)
        {
            pairs.Add(new Pair(holder, i));
        }
    }

    /// <summary>Forgets the holder's pairs and frees the places it owns.</summary>
    public void Remove(Transform holder)
    {
        pairs.RemoveAll(pair => ReferenceEquals(pair.Holder, holder));
        for (int i = 0; i < places.Count; i++)
        {
            if (ReferenceEquals(places[i].Owner, holder))
            {
                places[i].Owner = null;
            }
        }
    }

    /// <summary>Hands out the places the rule allows, nearest pair first, one place per holder.</summary>
    public void Distribute(Vector3 origin, Quaternion rotation, PlaceRule rule)
    {
        for (int i = 0; i < places.Count; i++)
        {
            places[i].Owner = null;
        }

        for (int i = 0; i < pairs.Count; i++)
        {
            Pair pair = pairs[i];
            Transform holder = pair.Holder;
            pair.SqrDistance = holder ? Vector3.DistanceSquared(holder.Position, origin + Vector3.Transform(places[pair.Place].LocalPosition, rotation)) : float.MaxValue;
        }

        SortByDistance();
        int count = pairs.Count;
        for (int i = 0; i < count; i++)
        {
            Pair pair = pairs[i];
            Place place = places[pair.Place];
            if (place.Owner is null && rule(pair.Place, count) && !OwnsAny(pair.Holder))
            {
                place.Owner = pair.Holder;
            }
        }
    }

    /// <summary>The wolf's position plus the offset of the holder's place; the wolf's own position when it has none.</summary>
    public Vector3 PositionOf(Transform holder, Vector3 origin, Quaternion rotation)
    {
        for (int i = 0; i < places.Count; i++)
        {
            if (ReferenceEquals(places[i].Owner, holder))
            {
                return origin + Vector3.Transform(places[i].LocalPosition, rotation);
            }
        }

        return origin;
    }

    /// <summary>The index of the holder's place, or -1.</summary>
    public int PlaceOf(Transform holder)
    {
        for (int i = 0; i < places.Count; i++)
        {
            if (ReferenceEquals(places[i].Owner, holder))
            {
                return i;
            }
        }

        return -1;
    }

    private bool OwnsAny(Transform holder) => PlaceOf(holder) >= 0;

    // An insertion sort: the pairs are few and nearly in order from the last frame, and the
    // framework's sort wraps a comparer in a new delegate on every call.
    private void SortByDistance()
    {
        for (int i = 1; i < pairs.Count; i++)
        {
            Pair pair = pairs[i];
            int j = i - 1;
            while (j >= 0 && pairs[j].SqrDistance > pair.SqrDistance)
            {
                pairs[j + 1] = pairs[j];
                j--;
            }

            pairs[j + 1] = pair;
        }
    }

    private sealed class Place
    {
        public Place(Vector3 localPosition) => LocalPosition = localPosition;

        public Vector3 LocalPosition { get; }

        public Transform? Owner { get; set; }
    }

    private sealed class Pair
    {
        public Pair(Transform holder, int place)
        {
            Holder = holder;
            Place = place;
        }

        public Transform Holder { get; }

        public int Place { get; }

        public float SqrDistance { get; set; }
    }
}
