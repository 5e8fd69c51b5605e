/*
 * Checks which points PortalRoom takes to be inside a cave. The constructor has CaveGeometry
 * describe the room from one CaveData, without building a world. The tests then try single eyes,
 * compare the mouth's rim and the cave's mesh with the room's plane and box, and switch the room
 * off. PortalRoom.Containing is static and searches for a room by point, so it is checked beside
 * the room's own answer.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Rendering;
using Howlwood.Game.Content;

namespace Howlwood.Game.Tests.Content;

public class CaveRoomTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly CaveData cave = new("Cave1", new Vector3(40f, 12f, -25f), 35f, 8.5f, 6f, false, 1);
    private readonly PortalRoom room;

    public CaveRoomTests()
    {
        room = new GameObject("Cave").AddComponent<PortalRoom>();
        CaveGeometry.DescribeRoom(cave, room);
    }

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(0.2f, 0f, 1.5f, true)] // where the wolf wakes
    [InlineData(-0.4f, 0.3f, 3.5f, true)] // the camera up at the back
    [InlineData(0f, 0f, 4.8f, true)] // under the top of the dome
    [InlineData(1.3f, 0f, 1.5f, false)] // out past the mouth
    [InlineData(0.75f, 0f, 1.5f, false)] // in the mouth itself
    [InlineData(-1.3f, 0f, 1.5f, false)] // behind the back wall
    [InlineData(0f, 0f, 7f, false)] // above the dome
    public void AnEyeCountsAsInsideOnlyWithinTheWallsAndBehindTheMouth(float alongMouth, float across, float up, bool isInside)
    {
        // The level direction across the mouth. Offsets along and across are shares of the radius
        // while up is in metres: 0.75 along is three quarters of the way out, and already counts
        // as outside.
        Vector3 side = Vector3.Cross(Vector3.UnitY, cave.MouthDirection);
        Vector3 eye = cave.Center + (cave.MouthDirection * (alongMouth * cave.Radius)) + (side * (across * cave.Radius)) + (Vector3.UnitY * up);

        Assert.Equal(isInside, room.IsEyeInside(eye));
        Assert.Equal(isInside ? room : null, PortalRoom.Containing(eye));
    }

    [Fact]
    public void TheMouthsRimLiesBeyondThePlaneTheEyeStaysBehindAndWithinTheRoomsBox()
    {
        Assert.NotEmpty(room.OpeningPoints);
        Assert.All(room.OpeningPoints, p =>
        {
            // A positive dot product puts the rim point on the outer side of the plane, while an
            // eye inside stays behind it.
            Assert.True(Vector3.Dot(p - room.OpeningPlanePoint, room.OpeningPlaneNormal) > 0f);
            Assert.True(room.Bounds.Contains(p));
        });

        // The whole shell is in the box: whatever lies outside it is outside the cave.
        Mesh shell = CaveGeometry.BuildMesh(cave);
        // The mesh is built around its own origin, so it is turned first and then moved. In the
        // other order the turn would swing it around the world's origin.
        Matrix4x4 pose = Matrix4x4.CreateFromQuaternion(Quaternions.Euler(0f, cave.MouthYawDegrees, 0f)) * Matrix4x4.CreateTranslation(cave.Center);
        Assert.All(shell.Vertices, v => Assert.True(room.Bounds.Contains(Vector3.Transform(v, pose))));
    }

    [Fact]
    public void ARoomSwitchedOffNoLongerCounts()
    {
        Vector3 eye = cave.Center + (Vector3.UnitY * 1.5f);
        // The same eye is found while the room is on, so the null below comes from switching it
        // off.
        Assert.Same(room, PortalRoom.Containing(eye));

        room.Enabled = false;

        Assert.Null(PortalRoom.Containing(eye));
    }
}
