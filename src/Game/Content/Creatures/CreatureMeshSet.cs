/*
 * Turns a creature look into low-poly meshes and the joint offsets needed to assemble them.
 * Callers ask For, which returns the cached set for that look or runs the private constructor once
 * and stores the result. The constructor derives pivots, segment lengths and tail count first,
 * then hands them to one builder per body part. Sizes come from the look and +z runs towards the
 * snout, +y up, +x to the right. Builders and pivots repeat some of the same proportions, so a
 * change to one has to be matched in the other or parts will gap at the joints.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Rendering;

namespace Howlwood.Game.Content;

/// <summary>
/// The meshes and material one look is drawn with, built once and shared by every creature of
/// that look (left and right parts share a mesh), plus where each joint sits. Each mesh has its
/// pivot at its joint, so rotating the part bends it there.
/// </summary>
internal sealed class CreatureMeshSet
{
    /// <summary>
    /// Keyed by the look's own equality, so a look's hash must not change once it is stored.
    /// Nothing removes entries, and the dictionary is unlocked, so calls to For must not overlap
    /// between threads.
    /// </summary>
    private static readonly Dictionary<CreatureLook, CreatureMeshSet> cache = new();

    private CreatureMeshSet(CreatureLook look)
    {
        Look = look;
        string name = look.Kind.ToString();
        float length = look.BodyLength;
        float height = look.BodyHeight;
        float width = look.BodyWidth;
        float girth = look.ChestGirth;
        float rump = look.RumpSize;

        // Height of the body origin: the mean of shoulder and hip height, lowered by 15% of body
        // height. It must be assigned before the two joints, which subtract it to turn heights
        // above ground into local y. With shoulder 1.0, hip 0.9 and body height 0.4 it is 0.89,
        // putting the front joint at y 0.11 and the hind joint at 0.01.
        BodyHeightAboveGround = ((look.ShoulderHeight + look.HipHeight) * 0.5f) - (0.15f * height);
        FrontJoint = new Vector3(width * 0.27f, look.ShoulderHeight - BodyHeightAboveGround, 0.5f * length);
        HindJoint = new Vector3(width * 0.27f, look.HipHeight - BodyHeightAboveGround, -0.5f * length);
        // Seats the neck just under the top of the chest, because 0.7 of the thickness exceeds the
        // neck's 0.62 vertical radius at its base. The clamp stops a thick neck from dropping
        // below the origin: height 0.4 and girth 1 give 0.06 for thickness 0.2, but 0 for
        // thickness 0.3.
        NeckBase = new Vector3(0f, MathF.Max(0f, (0.5f * height * girth) - (0.7f * look.NeckThickness)), 0.48f * length);
        HeadPivot = new Vector3(0f, 0f, look.NeckLength);
        JawPivot = new Vector3(0f, -0.28f * look.HeadHeight, 0.12f * look.HeadLength);
        EarPivot = new Vector3(look.HeadWidth * 0.27f, look.HeadHeight * 0.36f, -0.04f * look.HeadLength);
        AntlerPivot = new Vector3(0f, look.HeadHeight * 0.4f, -0.02f * look.HeadLength);
        TailRoot = new Vector3(0f, 0.26f * height * rump, -0.58f * length);
        // Limits the chain to two or three links whatever the look asks for, so 1 becomes 2 and 5
        // becomes 3. This also keeps the division on the following line away from zero.
        TailSegments = Math.Clamp(look.TailSegments, 2, 3);
        TailSegmentLength = look.TailLength / TailSegments;
        // Same formula as the local tip in BuildHead; change both together, or this point will
        // leave the modelled nose.
        SnoutTip = new Vector3(0f, -0.2f * look.HeadHeight, (0.5f * look.HeadLength) + look.SnoutLength);

        // Coat colours enter the meshes through ShapePaint, so the material stays white and holds
        // none of the look's colours.
        Material = new Material(name + "Body", Color.White);
        Chest = BuildChest(look, name);
        Pelvis = BuildPelvis(look, name);
        Neck = BuildNeck(look, name);
        Head = BuildHead(look, name);
        Jaw = BuildJaw(look, name);
        Ear = BuildEar(look, name);
        // Stays null for a look without antlers or with a size of zero or less, so no empty mesh
        // is built.
        Antlers = look.Antlers == CreatureAntlers.None || look.AntlerSize <= 0f ? null : BuildAntlers(look, name);
        float frontLength = look.FrontLegLength;
        float hindLength = look.HindLegLength;
        FrontUpperLength = frontLength * look.FrontUpperShare;
        // Taking the remainder makes the two segments add up to the full leg: length 0.8 with
        // share 0.55 gives 0.44 and 0.36.
        FrontLowerLength = frontLength - FrontUpperLength;
        HindUpperLength = hindLength * look.HindUpperShare;
        HindLowerLength = hindLength - HindUpperLength;
        FrontUpper = BuildUpperLeg(look, name + ".FrontUpper", FrontUpperLength, false);
        FrontLower = BuildLowerLeg(look, name + ".FrontLower", FrontLowerLength, false);
        HindUpper = BuildUpperLeg(look, name + ".HindUpper", HindUpperLength, true);
        HindLower = BuildLowerLeg(look, name + ".HindLower", HindLowerLength, true);
        FrontPaw = BuildPaw(look, name + ".FrontPaw", look.FrontPawHeight, look.PawLength);
        HindPaw = BuildPaw(look, name + ".HindPaw", look.HindPawHeight, look.HindPawLength);
        Tail = new Mesh[TailSegments];
        // Links are not shared like left and right legs, since girth and tip colour depend on the
        // index.
        for (int i = 0; i < TailSegments; i++)
        {
            Tail[i] = BuildTail(look, name, i, TailSegments, TailSegmentLength);
        }
    }

    public CreatureLook Look { get; }

    public Material Material { get; }

    public Mesh Chest { get; }

    public Mesh Pelvis { get; }

    public Mesh Neck { get; }

    public Mesh Head { get; }

    public Mesh Jaw { get; }

    public Mesh Ear { get; }

    /// <summary>
    /// Holds both sides in one mesh, unlike the ears; null when the look has none, so check before
    /// drawing.
    /// </summary>
    public Mesh? Antlers { get; }

    public Mesh FrontUpper { get; }

    public Mesh FrontLower { get; }

    public Mesh FrontPaw { get; }

    public Mesh HindUpper { get; }

    public Mesh HindLower { get; }

    public Mesh HindPaw { get; }

    /// <summary>
    /// Ordered from root to tip, with TailSegments entries. The array itself is handed out, so
    /// writing to it would alter every creature of this look.
    /// </summary>
    public Mesh[] Tail { get; }

    public float BodyHeightAboveGround { get; }

    /// <summary>The right front joint in the chest's frame; the left one mirrors x.</summary>
    public Vector3 FrontJoint { get; }

    /// <summary>The right hind joint in the pelvis's frame.</summary>
    public Vector3 HindJoint { get; }

    public Vector3 NeckBase { get; }

    public Vector3 HeadPivot { get; }

    public Vector3 JawPivot { get; }

    /// <summary>The right ear's pivot in the head's frame.</summary>
    public Vector3 EarPivot { get; }

    public Vector3 AntlerPivot { get; }

    public Vector3 TailRoot { get; }

    public int TailSegments { get; }

    public float TailSegmentLength { get; }

    public Vector3 SnoutTip { get; }

    public float FrontUpperLength { get; }

    public float FrontLowerLength { get; }

    public float HindUpperLength { get; }

    public float HindLowerLength { get; }

    /// <summary>
    /// Stores the set only after construction succeeds, so a builder that throws leaves no
    /// half-made entry behind and the next call tries again.
    /// </summary>
    public static CreatureMeshSet For(CreatureLook look)
    {
        if (!cache.TryGetValue(look, out CreatureMeshSet? set))
        {
            set = new CreatureMeshSet(look);
            cache[look] = set;
        }

        return set;
    }

    /// <summary>
    /// The three colours go in as main coat, back and belly; the other Fur calls fill the same
    /// slots with their own shades.
    /// </summary>
    private static ShapePaint Coat(CreatureLook look) => ShapePaint.Fur(look.FurColor, look.BackColor, look.BellyColor);

    /// <summary>
    /// Spans -0.27 to 0.61 of body length along z, while the pelvis spans -0.62 to 0.22. That
    /// overlap around the origin keeps the trunk closed when the two halves turn against each
    /// other.
    /// </summary>
    private static Mesh BuildChest(CreatureLook look, string name)
    {
        float h = look.BodyHeight * look.ChestGirth;
        float w = look.BodyWidth * look.ChestGirth;
        var shapes = new LowPolyShapeBuilder()
            .Ellipsoid(new Vector3(0f, 0.02f * look.BodyHeight, 0.17f * look.BodyLength), new Vector3(0.5f * w, 0.5f * h, 0.44f * look.BodyLength), 8, 6, Coat(look));
        if (look.Hump > 0f)
        {
            // The hump is sunk into the back so that only its crown shows. For body height 1,
            // girth 1 and hump 0.2 its centre is at 0.39 and its half-height 0.28, so it peaks at
            // 0.67 against 0.52 for the chest.
            float humpHeight = look.BodyHeight * look.Hump;
            shapes.Ellipsoid(
                new Vector3(0f, (0.5f * h) - (0.55f * humpHeight), 0.24f * look.BodyLength),
                new Vector3(0.4f * w, humpHeight + (0.08f * h), 0.3f * look.BodyLength),
                8,
                5,
                ShapePaint.Fur(look.BackColor, look.BackColor, look.FurColor));
        }

        return shapes.ToMesh(name + ".Chest");
    }

    /// <summary>
    /// Reaches back to -0.62 of body length, just past TailRoot at -0.58, so the first tail link
    /// starts inside the rump.
    /// </summary>
    private static Mesh BuildPelvis(CreatureLook look, string name)
    {
        float h = look.BodyHeight * look.RumpSize;
        float w = look.BodyWidth * look.RumpSize;
        return new LowPolyShapeBuilder()
            .Ellipsoid(new Vector3(0f, 0.03f * look.BodyHeight, -0.2f * look.BodyLength), new Vector3(0.5f * w, 0.47f * h, 0.42f * look.BodyLength), 8, 6, Coat(look))
            .ToMesh(name + ".Pelvis");
    }

    /// <summary>
    /// Runs past both joints, 18% of its length back into the chest and 4% beyond HeadPivot, which
    /// hides the seams when the neck bends.
    /// </summary>
    private static Mesh BuildNeck(CreatureLook look, string name)
    {
        float t = look.NeckThickness;
        return new LowPolyShapeBuilder()
            .Frustum(new Vector3(0f, 0f, -0.18f * look.NeckLength), new Vector3(0f, 0f, 1.04f * look.NeckLength), new Vector2(0.55f * t, 0.62f * t), new Vector2(0.4f * t, 0.44f * t), 6, Coat(look), MathF.PI / 6f)
            .ToMesh(name + ".Neck");
    }

    private static Mesh BuildHead(CreatureLook look, string name)
    {
        float hl = look.HeadLength;
        float hh = look.HeadHeight;
        float hw = look.HeadWidth;
        float sw = hw * look.SnoutWidth;
        Color crown = Color.Lerp(look.FurColor, look.BackColor, 0.5f);
        var shapes = new LowPolyShapeBuilder()
            .Ellipsoid(new Vector3(0f, 0.04f * hh, 0.04f * hl), new Vector3(0.5f * hw, 0.5f * hh, 0.5f * hl), 7, 5, ShapePaint.Fur(look.FurColor, crown, look.MuzzleColor))
            .Frustum(
                new Vector3(0f, -0.08f * hh, 0.22f * hl),
                new Vector3(0f, -0.2f * hh, (0.5f * hl) + look.SnoutLength),
                new Vector2(0.5f * sw, 0.3f * hh),
                new Vector2(0.3f * sw, 0.17f * hh),
                6,
                ShapePaint.Fur(Color.Lerp(look.FurColor, look.MuzzleColor, 0.35f), look.FurColor, look.MuzzleColor),
                MathF.PI / 6f);

        // Centre of the snout's front face; the nose, the disc and the elk muzzle are all placed
        // from it.
        Vector3 tip = new(0f, -0.2f * hh, (0.5f * hl) + look.SnoutLength);
        // Tusk length, not the creature kind, selects the disc here and the tusks in BuildJaw, so
        // the two appear together.
        if (look.TuskLength > 0f)
        {
            // A boar's flat snout disc.
            shapes.Frustum(tip - new Vector3(0f, 0f, 0.03f * hl), tip + new Vector3(0f, 0f, 0.03f * hl), new Vector2(0.38f * sw, 0.2f * hh), new Vector2(0.38f * sw, 0.2f * hh), 8, ShapePaint.Solid(look.NoseColor));
        }
        else
        {
            // Covers the upper half of the snout's end: it reaches from the tip's height to 0.18
            // of head height above it, where the snout face ends at 0.17.
            shapes.Ellipsoid(tip + new Vector3(0f, 0.09f * hh, 0f), new Vector3(0.2f * sw, 0.09f * hh, 0.08f * hh), 5, 3, ShapePaint.Solid(look.NoseColor));
        }

        // Takes the larger of two proportions so a narrow head keeps readable eyes: width 0.2 and
        // height 0.22 give 0.014 and 0.0176, so 0.0176 is used. The centres below lie just inside
        // the skull's surface, leaving the outer part of each eye exposed.
        float eyeSize = MathF.Max(0.07f * hw, 0.08f * hh);
        for (int side = -1; side <= 1; side += 2)
        {
            shapes.Ellipsoid(new Vector3(side * 0.38f * hw, 0.16f * hh, 0.27f * hl), new Vector3(eyeSize, eyeSize * 0.9f, eyeSize * 0.9f), 5, 3, ShapePaint.Solid(look.EyeColor));
        }

        if (look.Kind == CreatureKind.Elk)
        {
            // The heavy overhanging muzzle and the bell under the throat.
            shapes.Ellipsoid(tip + new Vector3(0f, 0.02f * hh, -0.08f * hl), new Vector3(0.36f * sw, 0.22f * hh, 0.22f * hl), 6, 4, ShapePaint.Fur(look.FurColor, look.FurColor, look.MuzzleColor));
            shapes.Ellipsoid(new Vector3(0f, -0.62f * hh, -0.12f * hl), new Vector3(0.12f * hw, 0.3f * hh, 0.1f * hl), 5, 3, ShapePaint.Solid(look.BackColor));
        }

        return shapes.ToMesh(name + ".Head");
    }

    /// <summary>
    /// Modelled around JawPivot, so its front lands at 0.48 of head length plus 0.9 of snout
    /// length, a little behind the snout tip. With head 0.3 and snout 0.1 that is 0.234 against
    /// 0.25. The mouth colour sits in the back slot, so it shows on the upper side when the jaw
    /// opens.
    /// </summary>
    private static Mesh BuildJaw(CreatureLook look, string name)
    {
        float hl = look.HeadLength;
        float hh = look.HeadHeight;
        float sw = look.HeadWidth * look.SnoutWidth;
        var mouth = new Color(0.36f, 0.14f, 0.14f);
        var shapes = new LowPolyShapeBuilder()
            .Frustum(
                new Vector3(0f, 0f, -0.02f * hl),
                new Vector3(0f, -0.02f * hh, (0.36f * hl) + (0.9f * look.SnoutLength)),
                new Vector2(0.42f * sw, 0.12f * hh),
                new Vector2(0.26f * sw, 0.07f * hh),
                5,
                ShapePaint.Fur(look.MuzzleColor, mouth, look.MuzzleColor),
                MathF.PI / 2f);
        if (look.TuskLength > 0f)
        {
            // The tusks are part of the jaw mesh and swing with it. They lean outwards from 0.3 to
            // 0.55 of snout width, which carries the points clear of the snout's sides.
            float z = (0.3f * hl) + (0.55f * look.SnoutLength);
            float tusk = look.TuskLength;
            for (int side = -1; side <= 1; side += 2)
            {
                shapes.Frustum(
                    new Vector3(side * 0.3f * sw, 0.02f * hh, z),
                    new Vector3(side * 0.55f * sw, 0.02f * hh + (0.9f * tusk), z + (0.35f * tusk)),
                    new Vector2(0.16f * tusk, 0.16f * tusk),
                    new Vector2(0.03f * tusk, 0.03f * tusk),
                    4,
                    ShapePaint.Solid(look.AccentColor));
            }
        }

        return shapes.ToMesh(name + ".Jaw");
    }

    /// <summary>
    /// Symmetric in x, so one mesh serves both ears. Both shapes begin slightly below the pivot, to
    /// root them in the skull, and end at EarLength; only the pointed one uses the tip colour.
    /// </summary>
    private static Mesh BuildEar(CreatureLook look, string name)
    {
        float el = look.EarLength;
        float ew = look.EarWidth;
        var shapes = new LowPolyShapeBuilder();
        if (look.IsEarRound)
        {
            shapes.Ellipsoid(new Vector3(0f, 0.45f * el, 0f), new Vector3(0.5f * ew, 0.55f * el, 0.22f * ew), 6, 3, ShapePaint.Solid(look.FurColor));
        }
        else
        {
            ShapePaint paint = ShapePaint.Solid(look.FurColor).WithTip(look.EarTipColor, Vector3.UnitY, 0.62f * el);
            shapes.Frustum(new Vector3(0f, -0.12f * el, 0f), new Vector3(0f, el, 0f), new Vector2(0.5f * ew, 0.2f * ew), new Vector2(0.05f * ew, 0.04f * ew), 4, paint);
        }

        return shapes.ToMesh(name + ".Ear");
    }

    private static Mesh BuildAntlers(CreatureLook look, string name)
    {
        float a = look.AntlerSize;
        float hw = look.HeadWidth;
        ShapePaint bone = ShapePaint.Solid(look.AccentColor);
        var shapes = new LowPolyShapeBuilder();
        // Each x offset is multiplied by the side, which mirrors one set of proportions into both
        // antlers.
        for (int side = -1; side <= 1; side += 2)
        {
            float s = side;
            if (look.Antlers == CreatureAntlers.Palmate)
            {
                Vector3 root = new(s * 0.25f * hw, 0f, 0f);
                Vector3 beam = new(s * ((0.25f * hw) + (0.32f * a)), 0.1f * a, -0.04f * a);
                shapes.Frustum(root, beam, new Vector2(0.07f * a, 0.07f * a), new Vector2(0.055f * a, 0.055f * a), 5, bone);
                // Only the roll takes the side's sign, so both palms rise outwards while sharing
                // the same pitch.
                Quaternion tilt = Quaternions.Euler(-8f, 0f, s * 24f);
                Vector3 palm = beam + new Vector3(s * 0.4f * a, 0.12f * a, 0f);
                shapes.Ellipsoid(palm, new Vector3(0.46f * a, 0.04f * a, 0.3f * a), 7, 3, bone, tilt);
                for (int i = 0; i < 5; i++)
                {
                    // Five points fan over -70, -35, 0, 35 and 70 degrees. The cosine stays
                    // positive across that range, which keeps them on the outer rim, and the same
                    // tilt is applied so they follow the palm.
                    float angle = (-70f + (35f * i)) * Mathf.Deg2Rad;
                    Vector3 rim = palm + Vector3.Transform(new Vector3(s * 0.42f * a * MathF.Cos(angle), 0f, 0.27f * a * MathF.Sin(angle)), tilt);
                    Vector3 point = rim + Vector3.Transform(new Vector3(s * 0.05f * a, 0.2f * a, 0.02f * a), tilt);
                    shapes.Frustum(rim, point, new Vector2(0.035f * a, 0.035f * a), new Vector2(0.006f * a, 0.006f * a), 4, bone);
                }
            }
            else
            {
                Vector3 root = new(s * 0.18f * hw, 0f, 0f);
                Vector3 p1 = new(s * ((0.18f * hw) + (0.26f * a)), 0.45f * a, -0.14f * a);
                Vector3 p2 = new(s * ((0.18f * hw) + (0.4f * a)), 0.85f * a, -0.06f * a);
                Vector3 p3 = new(s * ((0.18f * hw) + (0.3f * a)), 1.08f * a, 0.12f * a);
                // Radii shrink along the beam as r, 0.8r, 0.55r and 0.12r. Each section starts
                // with the radius the last one ended on, so the joins have no step; keep those
                // pairs equal when reshaping.
                float r = 0.045f * a;
                shapes.Frustum(root, p1, new Vector2(r, r), new Vector2(0.8f * r, 0.8f * r), 5, bone);
                shapes.Frustum(p1, p2, new Vector2(0.8f * r, 0.8f * r), new Vector2(0.55f * r, 0.55f * r), 5, bone);
                shapes.Frustum(p2, p3, new Vector2(0.55f * r, 0.55f * r), new Vector2(0.12f * r, 0.12f * r), 5, bone);
                // The lowest tine branches 30% of the way up the first section; the other two grow
                // from the beam's bends.
                Vector3 brow = Vector3.Lerp(root, p1, 0.3f);
                shapes.Frustum(brow, brow + new Vector3(s * 0.04f * a, 0.12f * a, 0.28f * a), new Vector2(0.6f * r, 0.6f * r), new Vector2(0.1f * r, 0.1f * r), 4, bone);
                shapes.Frustum(p1, p1 + new Vector3(s * 0.02f * a, 0.3f * a, 0.22f * a), new Vector2(0.55f * r, 0.55f * r), new Vector2(0.1f * r, 0.1f * r), 4, bone);
                shapes.Frustum(p2, p2 + new Vector3(s * 0.1f * a, 0.24f * a, -0.14f * a), new Vector2(0.45f * r, 0.45f * r), new Vector2(0.08f * r, 0.08f * r), 4, bone);
            }
        }

        return shapes.ToMesh(name + ".Antlers");
    }

    /// <summary>
    /// The pivot is the shoulder or hip at the origin and the leg hangs to -length, where the lower
    /// leg attaches. The top starts above the pivot to stay buried in the body as the leg swings.
    /// </summary>
    private static Mesh BuildUpperLeg(CreatureLook look, string name, float length, bool isHind)
    {
        // The upper arm sits mostly inside the chest; the thigh is the big muscle of the haunch.
        float t = look.LegThickness;
        ShapePaint paint = Coat(look);
        var shapes = new LowPolyShapeBuilder();
        if (isHind)
        {
            // The thigh is widest 40% of the way down, at -0.2 for a length of 0.5. Two frustums
            // meet there with identical cross-sections, so the surface stays closed.
            float bulge = -0.4f * length;
            shapes.Frustum(new Vector3(0f, 0.9f * t, 0f), new Vector3(0f, bulge, 0f), new Vector2(1.3f * t, 2.0f * t), new Vector2(1.7f * t, 2.6f * t), 6, paint, MathF.PI / 6f)
                .Frustum(new Vector3(0f, bulge, 0f), new Vector3(0f, -length, 0f), new Vector2(1.7f * t, 2.6f * t), new Vector2(1.15f * t, 1.4f * t), 6, paint, MathF.PI / 6f);
        }
        else
        {
            shapes.Frustum(new Vector3(0f, 0.7f * t, 0f), new Vector3(0f, -length, 0f), new Vector2(1.45f * t, 2.0f * t), new Vector2(1.1f * t, 1.35f * t), 6, paint, MathF.PI / 6f);
        }

        return shapes.ToMesh(name);
    }

    /// <summary>
    /// Begins a quarter of the leg thickness above the knee to overlap the upper leg when bent.
    /// LegColor takes over from 45% of the way down.
    /// </summary>
    private static Mesh BuildLowerLeg(CreatureLook look, string name, float length, bool isHind)
    {
        float t = look.LegThickness;
        Vector2 top = isHind ? new Vector2(1.1f * t, 1.6f * t) : new Vector2(1.0f * t, 1.15f * t);
        Vector2 bottom = isHind ? new Vector2(0.55f * t, 0.7f * t) : new Vector2(0.62f * t, 0.7f * t);
        ShapePaint paint = ShapePaint.Solid(look.FurColor).WithTip(look.LegColor, -Vector3.UnitY, 0.45f * length);
        return new LowPolyShapeBuilder()
            .Frustum(new Vector3(0f, 0.25f * t, 0f), new Vector3(0f, -length, 0f), top, bottom, 6, paint, MathF.PI / 6f)
            .ToMesh(name);
    }

    /// <summary>The foot bones from the wrist or hock (the pivot) down to the ground, then the toes or hoof ahead.</summary>
    private static Mesh BuildPaw(CreatureLook look, string name, float height, float length)
    {
        float t = look.LegThickness;
        var shapes = new LowPolyShapeBuilder();
        ShapePaint bone = ShapePaint.Solid(look.LegColor);
        if (look.IsHoofed)
        {
            // Capped at 60% of the foot's height so some bone remains above the hoof. Height 0.2
            // and thickness 0.05 give 0.07, so the bone ends at -0.13 and the hoof fills the rest
            // down to -0.2.
            float hoof = MathF.Min(0.6f * height, 1.4f * t);
            shapes.Frustum(new Vector3(0f, 0.2f * t, 0f), new Vector3(0f, -height + hoof, 0f), new Vector2(0.5f * t, 0.55f * t), new Vector2(0.45f * t, 0.5f * t), 5, bone, MathF.PI / 2f);
            shapes.Frustum(new Vector3(0f, -height + hoof, 0f), new Vector3(0f, -height, 0.25f * length), new Vector2(0.55f * t, 0.6f * t), new Vector2(0.72f * t, 0.95f * t), 5, ShapePaint.Solid(look.PawColor), MathF.PI / 2f);
            return shapes.ToMesh(name);
        }

        // Toe height follows the foot but is held between 0.9 and 1.6 leg thicknesses: thickness
        // 0.05 and height 0.2 give 0.06.
        float toe = MathF.Min(MathF.Max(0.9f * t, 0.3f * height), 1.6f * t);
        float width = MathF.Max(0.95f * t, 0.38f * length);
        // A foot no taller than its toes has no room for a bone section, so the toes alone fill
        // it.
        if (height > toe)
        {
            shapes.Frustum(new Vector3(0f, 0.2f * t, 0f), new Vector3(0f, -height + (0.5f * toe), 0f), new Vector2(0.62f * t, 0.7f * t), new Vector2(0.55f * t, 0.62f * t), 5, bone, MathF.PI / 2f);
        }

        // The width is used as a half-extent. The underside reaches 5% of toe height below
        // -height, so the rounded sole presses slightly into the ground.
        shapes.Ellipsoid(new Vector3(0f, -height + (0.5f * toe), 0.3f * length), new Vector3(width, 0.55f * toe, 0.55f * length), 6, 4, ShapePaint.Solid(look.PawColor));
        return shapes.ToMesh(name);
    }

    private static Mesh BuildTail(CreatureLook look, string name, int index, int count, float segment)
    {
        float t = look.TailThickness;
        ShapePaint paint = ShapePaint.Fur(look.FurColor, look.BackColor, look.FurColor);
        // Only the last link gets the tip colour, over its final 55%.
        if (index == count - 1)
        {
            paint = paint.WithTip(look.TailTipColor, -Vector3.UnitZ, 0.45f * segment);
        }

        var shapes = new LowPolyShapeBuilder();
        if (look.IsTailBushy)
        {
            // Swells the brush towards its middle: three links scale by 1.025, 1.3 and 1.025, two
            // links by about 1.14 each. Every ellipsoid overruns its link by a quarter at both
            // ends, which closes the gaps between them.
            float bulge = 0.75f + (0.55f * MathF.Sin(MathF.PI * (index + 0.5f) / count));
            shapes.Ellipsoid(new Vector3(0f, 0f, -0.5f * segment), new Vector3(bulge * t, 1.05f * bulge * t, 0.75f * segment), 6, 4, paint);
        }
        else
        {
            // Tapers evenly to 60% of the root thickness. With two links the radii go 1.0 to 0.8,
            // then 0.8 to 0.6, so each link starts as wide as the previous one ends.
            float r0 = t * (1f - (0.4f * index / count));
            float r1 = t * (1f - (0.4f * (index + 1) / count));
            shapes.Frustum(new Vector3(0f, 0f, 0.2f * t), new Vector3(0f, 0f, -segment), new Vector2(r0, r0), new Vector2(r1, r1), 5, paint);
        }

        return shapes.ToMesh(name + ".Tail" + (index + 1));
    }
}
