using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Game.Content;

namespace Howlwood.Game.Tests.Content;

/// <summary>The places the real wolf's markers give its family: each member its own spot, clear of the others and of the wolf.</summary>
public sealed class FamilyPlacesInTheWorldTests : IDisposable
{
    // Two wolves side by side need about this much between their middles.
    private const float Clearance = 1f;

    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(true, 2)]
    [InlineData(true, FamilyCatalogue.MaxChildren + 1)]
    [InlineData(false, 2)]
    [InlineData(false, 3)]
    [InlineData(false, FamilyCatalogue.MaxChildren + 1)]
    public void TheWholeFamilyStandingAtTheWolfGetsPlacesApartFromEachOtherAndOffTheWolf(bool isSleeping, int members)
    {
        host.BootToMenu();
        host.PlayToMainScene();
        Player player = PlayerSpawner.Player!;
        NearestPlaceAssignment places = isSleeping ? player.FamilySleepPositionsDistributor!.Places : player.FollowerPositionDistributor!.Places;

        // Everyone at the wolf's own spot, so every place is as near as any other and the ties decide.
        Vector3 wolf = player.Transform.Position;
        var holders = new List<Transform>();

        // The game starts with its spouse, who takes part as well.
        for (int i = places.PairCount / places.PlaceCount; i < members; i++)
        {
            var holder = new GameObject("Member" + i);
            holder.Transform.Position = wolf;
            holders.Add(holder.Transform);
            places.Add(holder.Transform);
        }

        Quaternion rotation = player.Movement!.Rotation;
        places.Distribute(wolf, rotation, (index, _) => index < members);
        var spots = new List<Vector3>();
        for (int k = 0; k < places.PlaceCount; k++)
        {
            if (places.OwnerOf(k) is { } owner && !holders.Contains(owner))
            {
                spots.Add(places.PositionOf(owner, wolf, rotation));
            }
        }

        foreach (Transform holder in holders)
        {
            Assert.True(places.PlaceOf(holder) >= 0, $"member {holder.GameObject.Name} got no place of {places.PlaceCount}: " + string.Join(", ", Enumerable.Range(0, places.PlaceCount).Select(k => $"{k} {places.LocalPositionOf(k)} {places.OwnerOf(k)?.GameObject.Name}")) + $" pairs {places.PairCount}");
            spots.Add(places.PositionOf(holder, wolf, rotation));
        }

        for (int i = 0; i < spots.Count; i++)
        {
            Assert.True(Vector3.Distance(spots[i], wolf) >= Clearance, $"place {spots[i] - wolf} lies in the wolf");
            for (int j = i + 1; j < spots.Count; j++)
            {
                Assert.True(Vector3.Distance(spots[i], spots[j]) >= Clearance, $"two members share {spots[i] - wolf} and {spots[j] - wolf}");
            }
        }
    }
}
