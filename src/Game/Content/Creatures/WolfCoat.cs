using Howlwood.Engine.Core;
using Howlwood.Engine.Rendering;

namespace Howlwood.Game.Content;

/// <summary>
/// A skin's coat on the procedural wolf: the wolf's look in the skin's colours, and the dressing of a
/// built rig in another look of the same proportions by swapping its parts' shared meshes.
/// </summary>
public static class WolfCoat
{
    private static readonly Dictionary<string, CreatureLook> looks = new();

    static WolfCoat()
    {
        Quorvin.StaticStateReset.Register(looks.Clear);
    }

    /// <summary>The grown wolf in the skin's fur, saddle and belly; legs, paws and tips follow from them.</summary>
    public static CreatureLook LookOf(Skin skin)
    {
        if (looks.TryGetValue(skin.Id, out CreatureLook? look))
        {
            return look;
        }

        look = CreatureLook.For(CreatureKind.Wolf) with
        {
            FurColor = skin.furColor,
            BackColor = skin.backColor,
            BellyColor = skin.bellyColor,
            MuzzleColor = Color.Lerp(skin.bellyColor, skin.furColor, 0.3f),
            LegColor = Color.Lerp(skin.furColor, skin.backColor, 0.35f),
            PawColor = Color.Lerp(skin.backColor, new Color(0.05f, 0.05f, 0.05f), 0.45f),
            EarTipColor = Color.Lerp(skin.backColor, new Color(0.05f, 0.05f, 0.05f), 0.35f),
            TailTipColor = Color.Lerp(skin.backColor, new Color(0.05f, 0.05f, 0.05f), 0.3f),
        };
        looks[skin.Id] = look;
        return look;
    }

    /// <summary>The mesh the look draws the chest with: what tells one coat from another on a rig.</summary>
    public static Mesh BodyMeshOf(CreatureLook look) => CreatureMeshSet.For(look).Chest;

    /// <summary>Gives every part of the rig the look's mesh and material; the look must share the rig's proportions.</summary>
    public static void Dress(CreatureRig rig, CreatureLook look)
    {
        CreatureMeshSet set = CreatureMeshSet.For(look);
        Set(rig.Chest, set.Chest, set.Material);
        Set(rig.Pelvis, set.Pelvis, set.Material);
        Set(rig.Neck, set.Neck, set.Material);
        Set(rig.Head, set.Head, set.Material);
        Set(rig.Jaw, set.Jaw, set.Material);
        Set(rig.EarLeft, set.Ear, set.Material);
        Set(rig.EarRight, set.Ear, set.Material);
        if (rig.Antlers != null && set.Antlers != null)
        {
            Set(rig.Antlers, set.Antlers, set.Material);
        }

        for (int i = 0; i < rig.Tail.Count && i < set.Tail.Length; i++)
        {
            Set(rig.Tail[i], set.Tail[i], set.Material);
        }

        for (int i = 0; i < rig.Legs.Count; i++)
        {
            CreatureLeg leg = rig.Legs[i];
            Set(leg.Upper, leg.IsFront ? set.FrontUpper : set.HindUpper, set.Material);
            Set(leg.Lower, leg.IsFront ? set.FrontLower : set.HindLower, set.Material);
            Set(leg.Paw, leg.IsFront ? set.FrontPaw : set.HindPaw, set.Material);
        }
    }

    private static void Set(Transform part, Mesh mesh, Material material)
    {
        MeshRenderer? renderer = part.GameObject.GetComponent<MeshRenderer>();
        if (renderer == null)
        {
            return;
        }

        if (!ReferenceEquals(renderer.Mesh, mesh))
        {
            renderer.Mesh = mesh;
        }

        if (!ReferenceEquals(renderer.SharedMaterial, material))
        {
            renderer.SharedMaterial = material;
        }
    }
}
