/*
 * Checks the bodies that CreatureRigBuilder makes: the part hierarchy, the stance at rest, the
 * sharing of meshes and materials, and the triangles themselves. The tests call Build on an empty
 * GameObject and read the returned CreatureRig or the renderers below the root, without a host
 * step, so they see the rig as built. Kinds runs the structural checks for each creature kind, and
 * the last test compares two CreatureLook values without building anything.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Rendering;
using Howlwood.Game.Content;

namespace Howlwood.Game.Tests.Content;

public class CreatureRigTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Paths start at the creature's root and name each parent, so moving a part to another bone
    /// breaks them just as renaming it does. A third tail segment is not listed because a kind may
    /// have only two.
    /// </summary>
    private static readonly string[] namedParts =
    {
        "Body", "Body/Pelvis", "Body/Chest", "Body/Chest/Neck", "Body/Chest/Neck/Head", "Body/Chest/Neck/Head/Jaw",
        "Body/Chest/Neck/Head/EarLeft", "Body/Chest/Neck/Head/EarRight", "Body/Pelvis/Tail1", "Body/Pelvis/Tail1/Tail2",
        "Body/Chest/FrontLeftUpper/FrontLeftLower/FrontLeftPaw", "Body/Chest/FrontRightUpper/FrontRightLower/FrontRightPaw",
        "Body/Pelvis/HindLeftUpper/HindLeftLower/HindLeftPaw", "Body/Pelvis/HindRightUpper/HindRightLower/HindRightPaw",
    };

    public static TheoryData<CreatureKind> Kinds()
    {
        var data = new TheoryData<CreatureKind>();
        foreach (CreatureKind kind in Enum.GetValues<CreatureKind>())
        {
            data.Add(kind);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void EveryKindHasTheNamedPartsAndFourTwoSegmentLegs(CreatureKind kind)
    {
        var root = new GameObject("Creature");
        CreatureRig rig = CreatureRigBuilder.Build(root, kind);

        foreach (string path in namedParts)
        {
            Assert.True(root.Transform.Find(path) != null, $"{kind} lacks {path}");
        }

        Assert.Equal(4, rig.Legs.Count);
        // The order matters as much as the names, since constants such as CreatureRig.FrontLeft
        // are used as indexes into Legs.
        Assert.Equal(new[] { "FrontLeft", "FrontRight", "HindLeft", "HindRight" }, rig.Legs.Select(l => l.Name));
        foreach (CreatureLeg leg in rig.Legs)
        {
            Assert.Same(leg.Upper, leg.Lower.Parent);
            Assert.Same(leg.Lower, leg.Paw.Parent);
            // Front legs hang from the chest and hind legs from the pelvis, so each pair follows
            // its own half of the body.
            Assert.Same(leg.IsFront ? rig.Chest : rig.Pelvis, leg.Upper.Parent);
            Assert.NotNull(leg.Paw.GameObject.GetComponent<MeshRenderer>());
        }

        Assert.InRange(rig.Tail.Count, 2, 3);
        // This works both ways: a deer without antlers fails, and so does a boar with them.
        Assert.Equal(kind is CreatureKind.Deer or CreatureKind.Elk, rig.Antlers != null);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void AtRestThePawsStandOnTheGroundUnderTheirJointsAndTheHeadIsInFront(CreatureKind kind)
    {
        CreatureRig rig = CreatureRigBuilder.Build(new GameObject("Creature"), kind);

        foreach (CreatureLeg leg in rig.Legs)
        {
            Vector3 foot = leg.FootPosition;
            Vector3 joint = leg.Upper.Position;
            Assert.Equal(0f, foot.Y, 0.01f);
            // The foot may stand at most a quarter of the leg's length before or behind its joint:
            // 0.2 for a leg of 0.8.
            Assert.InRange(foot.Z - joint.Z, -0.25f * leg.Length, 0.25f * leg.Length);
            Assert.True(leg.Lower.Position.Y > 0f && leg.Paw.Position.Y > 0f, $"{kind} {leg.Name} sinks into the ground");
            // For a leg of 0.8 the joint must be more than 0.4 above the foot, which leaves room
            // for a natural bend.
            Assert.True(joint.Y > foot.Y + (0.5f * leg.Length), $"{kind} {leg.Name} is folded flat at rest");
            // Equal signs keep each foot on its joint's side of the body, so legs do not cross.
            Assert.Equal(MathF.Sign(joint.X), MathF.Sign(foot.X));
        }

        // Forward is positive z: the head lies beyond the front legs and the tail begins behind
        // the hind ones.
        Assert.True(rig.Head.Position.Z > rig.Legs[CreatureRig.FrontLeft].Upper.Position.Z);
        Assert.True(rig.Tail[0].Position.Z < rig.Legs[CreatureRig.HindLeft].Upper.Position.Z);
    }

    [Fact]
    public void CreaturesOfOneKindShareTheirMeshesAndMaterial()
    {
        CreatureRig first = CreatureRigBuilder.Build(new GameObject("A"), CreatureKind.Fox);
        CreatureRig second = CreatureRigBuilder.Build(new GameObject("B"), CreatureKind.Fox);
        CreatureRig other = CreatureRigBuilder.Build(new GameObject("C"), CreatureKind.Boar);

        MeshRenderer Renderer(Transform t) => t.GameObject.GetComponent<MeshRenderer>()!;
        Assert.Same(Renderer(first.Head).Mesh, Renderer(second.Head).Mesh);
        Assert.Same(Renderer(first.Head).SharedMaterial, Renderer(second.Head).SharedMaterial);
        // Left and right use one mesh, so a change made to it through one leg would show on the
        // other, and on other creatures of the kind.
        Assert.Same(Renderer(first.Legs[CreatureRig.HindLeft].Upper).Mesh, Renderer(first.Legs[CreatureRig.HindRight].Upper).Mesh);
        Assert.Same(Renderer(first.EarLeft).Mesh, Renderer(first.EarRight).Mesh);
        Assert.NotSame(Renderer(first.Head).Mesh, Renderer(other.Head).Mesh);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void MeshesAreFacetedAndWindOutward(CreatureKind kind)
    {
        var root = new GameObject("Creature");
        CreatureRigBuilder.Build(root, kind);
        var renderers = new List<MeshRenderer>();
        root.GetComponentsInChildren(true, renderers);

        Assert.NotEmpty(renderers);
        foreach (MeshRenderer renderer in renderers)
        {
            Mesh mesh = renderer.Mesh!;
            // Each vertex needs its own colour, so the two arrays must keep the same length.
            Assert.Equal(mesh.VertexCount, mesh.Colors.Length);
            for (int i = 0; i < mesh.Triangles.Length; i += 3)
            {
                Vector3 a = mesh.Vertices[mesh.Triangles[i]];
                Vector3 b = mesh.Vertices[mesh.Triangles[i + 1]];
                Vector3 c = mesh.Vertices[mesh.Triangles[i + 2]];
                // The cross product takes its direction from the corner order: (0,0,0), (1,0,0),
                // (0,1,0) gives (0,0,1), and swapping the last two gives (0,0,-1).
                Vector3 face = Vector3.Normalize(Vector3.Cross(b - a, c - a));
                // The limit allows about 2.5 degrees between face and stored normal, and a
                // reversed triangle gives about -1. A triangle without area normalizes to NaN,
                // which fails the comparison too.
                Assert.True(Vector3.Dot(face, mesh.Normals[mesh.Triangles[i]]) > 0.999f, $"{mesh.Name} triangle {i / 3}");
            }
        }
    }

    [Fact]
    public void TheBossWolfIsALargerWolf()
    {
        CreatureLook wolf = CreatureLook.For(CreatureKind.Wolf);
        CreatureLook boss = CreatureLook.For(CreatureKind.BossWolf);

        Assert.Equal(CreatureKind.BossWolf, boss.Kind);
        // A wolf of 0.8 at the shoulder would need a boss above 1.12.
        Assert.True(boss.ShoulderHeight > 1.4f * wolf.ShoulderHeight);
        // Lower grayscale means darker: the boss has darker fur than the wolf, and the wolf's
        // belly is paler than its back.
        Assert.True(boss.FurColor.Grayscale < wolf.FurColor.Grayscale);
        Assert.True(wolf.BellyColor.Grayscale > wolf.FurColor.Grayscale);
    }
}
