/*
 * Holds the measurement table from which creature bodies are made: one immutable record per
 * CreatureKind, built together when the type is initialised and then handed out by For as shared
 * instances. Each kind has a factory that sets only what differs from the property defaults, while
 * the boss wolf is derived from the wolf through Scaled and a few overrides. Heights and reach
 * ratios are the inputs, and the leg lengths are computed from them on demand, so a leg fits its
 * standing height without being tuned separately. CreatureLegSolver reads LegThickness from here
 * through the rig to keep joints clear of the ground.
 */
using Howlwood.Engine.Core;

namespace Howlwood.Game.Content;

/// <summary>
/// Proportions and colours of one kind of creature, in metres and degrees at scale 1. The rig
/// builder turns it into shared meshes; the poser reads the gait and attack settings.
/// </summary>
public sealed record CreatureLook
{
    /// <summary>
    /// Indexed by the numeric value of CreatureKind, so the enum's order and this array belong
    /// together. The entries are shared by all callers; the init-only properties mean a variant is
    /// made with Scaled or a with expression, which copies.
    /// </summary>
    private static readonly CreatureLook[] looks = CreateAll();

    /// <summary>
    /// Copied along by Scaled and by with expressions, so a look derived from another kind has to
    /// set it again, as the boss wolf does.
    /// </summary>
    public CreatureKind Kind { get; init; }

    /// <summary>Distance from the hip joints to the shoulder joints.</summary>
    public float BodyLength { get; init; }

    /// <summary>
    /// Also the base for Hump and ChestGirth, which are shares of it: the elk's hump of 0.32 on a
    /// height of 0.66 gives about 0.21 m. Changing this moves those sizes too.
    /// </summary>
    public float BodyHeight { get; init; }

    /// <summary>
    /// ChestGirth multiplies this as well as the height, so the wolf's chest comes to 1.14 × 0.26,
    /// about 0.30 m wide.
    /// </summary>
    public float BodyWidth { get; init; }

    /// <summary>Size of the chest relative to the body height and width.</summary>
    public float ChestGirth { get; init; } = 1f;

    /// <summary>
    /// A ratio with 1 as neutral, so Scaled leaves it alone. The hare goes above 1 (1.18) for heavy
    /// hindquarters, the elk down to 0.86.
    /// </summary>
    public float RumpSize { get; init; } = 1f;

    /// <summary>Height of a shoulder hump as a share of the body height; 0 for none.</summary>
    public float Hump { get; init; }

    /// <summary>
    /// Height of the shoulder joint above the ground. It must exceed FrontPawHeight, because
    /// FrontLegLength is computed from the difference and would otherwise be zero or negative.
    /// </summary>
    public float ShoulderHeight { get; init; }

    /// <summary>
    /// Height of the hip joint above the ground, which must exceed HindPawHeight for the same
    /// reason. It is set apart from the shoulder, so the back can slope: the elk stands 0.1 m
    /// higher in front, the deer 0.03 m higher behind.
    /// </summary>
    public float HipHeight { get; init; }

    /// <summary>How straight the front legs stand: shoulder-to-wrist distance over upper plus lower length.</summary>
    public float FrontReach { get; init; } = 0.95f;

    /// <summary>
    /// The hind counterpart of FrontReach. HindLegLength divides by it, so a lower value gives a
    /// longer leg that stands more bent at the same hip height. It must be above 0, and values near
    /// 1 leave the two-joint solve little slack, since it limits its reach to 0.999 of the chain.
    /// </summary>
    public float HindReach { get; init; } = 0.86f;

    /// <summary>
    /// More than a visual size: the leg solver rests a folded hock at 0.8 and a lying wrist at 0.7
    /// of this height, and lifts the body when a knee comes closer to the ground than this. For the
    /// wolf a folded hock lies at about 0.042 m.
    /// </summary>
    public float LegThickness { get; init; }

    /// <summary>
    /// A share and not a length, so it stays the same in Scaled and the leg keeps its proportions
    /// at any size.
    /// </summary>
    public float FrontUpperShare { get; init; } = 0.55f;

    /// <summary>
    /// Set apart from the front share because the hind leg bends the other way and has its own
    /// length. The bear, boar and hare use 0.5, the wolf, fox, deer and elk 0.48.
    /// </summary>
    public float HindUpperShare { get; init; } = 0.6f;

    /// <summary>
    /// Independent of FrontPawHeight: this one does not enter the leg length, so it can be changed
    /// without altering how the leg stands.
    /// </summary>
    public float PawLength { get; init; }

    /// <summary>
    /// Likewise separate from HindPawHeight. The bear and the hare combine a long hind foot with a
    /// low hock (0.26 against 0.07, and 0.12 against 0.025), while the deer has a short foot under
    /// a high one (0.05 against 0.28).
    /// </summary>
    public float HindPawLength { get; init; }

    /// <summary>Length of the front foot bones: the height of the wrist above the ground.</summary>
    public float FrontPawHeight { get; init; }

    /// <summary>Length of the hind foot bones: the height of the hock above the ground.</summary>
    public float HindPawHeight { get; init; }

    /// <summary>
    /// Set for the deer, elk and boar; it stays false for the pawed kinds.
    /// </summary>
    public bool IsHoofed { get; init; }

    /// <summary>
    /// A length, so Scaled multiplies it, while NeckRaise is an angle and is kept. That way a
    /// scaled creature holds its neck in the same posture.
    /// </summary>
    public float NeckLength { get; init; }

    /// <summary>
    /// The boss wolf replaces the scaled value of this one with a thicker neck, so it does not
    /// follow from Scaled alone there.
    /// </summary>
    public float NeckThickness { get; init; }

    /// <summary>Degrees the neck rises above the horizontal at rest.</summary>
    public float NeckRaise { get; init; }

    public float HeadLength { get; init; }

    public float HeadHeight { get; init; }

    /// <summary>
    /// SnoutWidth is a share of this, so a wider head widens the snout too: the fox gets 0.36 ×
    /// 0.12, about 0.043 m, the wolf 0.5 × 0.2 = 0.1 m.
    /// </summary>
    public float HeadWidth { get; init; }

    public float SnoutLength { get; init; }

    /// <summary>Snout width as a share of the head width.</summary>
    public float SnoutWidth { get; init; } = 0.5f;

    /// <summary>Degrees the head points below the horizontal at rest.</summary>
    public float HeadTilt { get; init; }

    public float EarLength { get; init; }

    public float EarWidth { get; init; }

    /// <summary>Degrees the ears lean out to the sides.</summary>
    public float EarSpread { get; init; }

    /// <summary>Degrees the ears lean back.</summary>
    public float EarTilt { get; init; }

    /// <summary>
    /// Only the bear sets this.
    /// </summary>
    public bool IsEarRound { get; init; }

    public float TailLength { get; init; }

    public float TailThickness { get; init; }

    /// <summary>
    /// A count, so Scaled must not multiply it; a larger creature has longer segments and not more
    /// of them.
    /// </summary>
    public int TailSegments { get; init; } = 3;

    /// <summary>Degrees the tail rises above the line of the back; negative hangs it down.</summary>
    public float TailRaise { get; init; }

    public bool IsTailBushy { get; init; }

    /// <summary>
    /// Left at None, the enum's zero value, by the kinds without antlers. The deer and the elk set
    /// it together with AntlerSize, which otherwise stays 0.
    /// </summary>
    public CreatureAntlers Antlers { get; init; }

    public float AntlerSize { get; init; }

    /// <summary>
    /// Stays 0 except for the boar, and being a length it follows Scaled.
    /// </summary>
    public float TuskLength { get; init; }

    public Color FurColor { get; init; }

    /// <summary>The darker saddle along the top of the back and neck.</summary>
    public Color BackColor { get; init; }

    public Color BellyColor { get; init; }

    public Color LegColor { get; init; }

    public Color PawColor { get; init; }

    public Color NoseColor { get; init; }

    public Color EyeColor { get; init; }

    public Color MuzzleColor { get; init; }

    public Color EarTipColor { get; init; }

    public Color TailTipColor { get; init; }

    /// <summary>Antlers and tusks.</summary>
    public Color AccentColor { get; init; }

    /// <summary>Ground covered by one walk cycle, in front leg lengths (upper plus lower).</summary>
    public float WalkStride { get; init; } = 1.4f;

    /// <summary>Ground covered by one run cycle, in front leg lengths.</summary>
    public float RunStride { get; init; } = 3.4f;

    /// <summary>
    /// Only the hare chooses a style (Bound); the other looks keep the enum's zero value.
    /// </summary>
    public CreatureRunStyle RunStyle { get; init; }

    /// <summary>
    /// Bite is the enum's zero value, so a look that leaves this out bites.
    /// </summary>
    public CreatureAttackStyle AttackStyle { get; init; }

    /// <summary>Upper plus lower length of a front leg.</summary>
    public float FrontLegLength => (ShoulderHeight - FrontPawHeight) / FrontReach;

    /// <summary>Upper plus lower length of a hind leg.</summary>
    public float HindLegLength => (HipHeight - HindPawHeight) / HindReach;

    /// <summary>
    /// Returns the shared entry, not a copy. A value outside the table falls back to the entry at
    /// index 0, the wolf, whose Kind is then Wolf and not the value asked for.
    /// </summary>
    public static CreatureLook For(CreatureKind kind)
    {
        int index = (int)kind;
        // Both bounds are needed because an enum can be cast from any integer. The check does not
        // cover a slot left unfilled in CreateAll, which would come back as null.
        return index >= 0 && index < looks.Length ? looks[index] : looks[0];
    }

    /// <summary>A copy with every length multiplied by <paramref name="factor"/>.</summary>
    public CreatureLook Scaled(float factor) => this with
    {
        BodyLength = BodyLength * factor,
        BodyHeight = BodyHeight * factor,
        BodyWidth = BodyWidth * factor,
        ShoulderHeight = ShoulderHeight * factor,
        HipHeight = HipHeight * factor,
        LegThickness = LegThickness * factor,
        PawLength = PawLength * factor,
        HindPawLength = HindPawLength * factor,
        FrontPawHeight = FrontPawHeight * factor,
        HindPawHeight = HindPawHeight * factor,
        NeckLength = NeckLength * factor,
        NeckThickness = NeckThickness * factor,
        HeadLength = HeadLength * factor,
        HeadHeight = HeadHeight * factor,
        HeadWidth = HeadWidth * factor,
        SnoutLength = SnoutLength * factor,
        EarLength = EarLength * factor,
        EarWidth = EarWidth * factor,
        TailLength = TailLength * factor,
        TailThickness = TailThickness * factor,
        AntlerSize = AntlerSize * factor,
        TuskLength = TuskLength * factor,
    };

    /// <summary>
    /// Runs once, as the initialiser of the table, so an exception in here would make the whole
    /// type unusable. It may not read the table itself, which is still null at this point.
    /// </summary>
    private static CreatureLook[] CreateAll()
    {
        // The size must be one more than the highest CreatureKind value, and each slot needs an
        // assignment below. A new kind therefore takes three changes: the enum member, this size
        // and its entry.
        var all = new CreatureLook[8];
        // Kept in a local because the boss wolf is derived from it further down; a change to the
        // wolf's build or posture carries over to the boss unless it is overridden there.
        CreatureLook wolf = Wolf();
        all[(int)CreatureKind.Wolf] = wolf;
        all[(int)CreatureKind.Deer] = Deer();
        all[(int)CreatureKind.Boar] = Boar();
        all[(int)CreatureKind.Bear] = Bear();
        all[(int)CreatureKind.Hare] = Hare();
        all[(int)CreatureKind.Fox] = Fox();
        all[(int)CreatureKind.Elk] = Elk();

        // The pack leader: a third larger again than a grown wolf, heavier in the chest, near black.
        all[(int)CreatureKind.BossWolf] = wolf.Scaled(1.6f) with
        {
            Kind = CreatureKind.BossWolf,
            ChestGirth = 1.22f,
            NeckThickness = wolf.NeckThickness * 1.6f * 1.2f,
            FurColor = new Color(0.27f, 0.27f, 0.30f),
            BackColor = new Color(0.13f, 0.13f, 0.15f),
            BellyColor = new Color(0.50f, 0.49f, 0.47f),
            LegColor = new Color(0.24f, 0.24f, 0.27f),
            PawColor = new Color(0.10f, 0.10f, 0.11f),
            MuzzleColor = new Color(0.42f, 0.41f, 0.40f),
            EarTipColor = new Color(0.10f, 0.10f, 0.11f),
            TailTipColor = new Color(0.08f, 0.08f, 0.09f),
            EyeColor = new Color(0.95f, 0.22f, 0.10f),
        };
        // Scaled ran before the overrides, so a length set in the with block is final and needs
        // the 1.6 written out: the neck is 0.22 × 1.6 × 1.2, about 0.42 m, instead of 0.35. If the
        // scale changes, that factor must change with it. Whatever is not overridden, such as the
        // nose colour, angles, strides and attack style, is the wolf's.
        return all;
    }

    /// <summary>
    /// Serves as the base of the boss wolf and as the fallback of For, besides being a kind of its
    /// own. The front leg works out at (0.65 - 0.09) / 0.95, about 0.59 m, and the hind at (0.63 -
    /// 0.19) / 0.85, about 0.52 m. The strides are left at their defaults, so a walk cycle covers
    /// 1.4 × 0.59, about 0.83 m.
    /// </summary>
    private static CreatureLook Wolf() => new()
    {
        FrontReach = 0.95f,
        HindReach = 0.85f,
        FrontUpperShare = 0.45f,
        HindUpperShare = 0.48f,
        FrontPawHeight = 0.09f,
        HindPawHeight = 0.19f,
        Kind = CreatureKind.Wolf,
        BodyLength = 0.92f,
        BodyHeight = 0.36f,
        BodyWidth = 0.26f,
        ChestGirth = 1.14f,
        RumpSize = 0.88f,
        ShoulderHeight = 0.65f,
        HipHeight = 0.63f,
        LegThickness = 0.052f,
        PawLength = 0.1f,
        HindPawLength = 0.11f,
        NeckLength = 0.30f,
        NeckThickness = 0.22f,
        NeckRaise = 34f,
        HeadLength = 0.24f,
        HeadHeight = 0.19f,
        HeadWidth = 0.2f,
        SnoutLength = 0.15f,
        SnoutWidth = 0.5f,
        HeadTilt = 10f,
        EarLength = 0.11f,
        EarWidth = 0.09f,
        EarSpread = 14f,
        EarTilt = 6f,
        TailLength = 0.46f,
        TailThickness = 0.05f,
        TailSegments = 3,
        TailRaise = -58f,
        IsTailBushy = true,
        FurColor = new Color(0.56f, 0.56f, 0.57f),
        BackColor = new Color(0.36f, 0.36f, 0.38f),
        BellyColor = new Color(0.86f, 0.84f, 0.80f),
        LegColor = new Color(0.66f, 0.64f, 0.61f),
        PawColor = new Color(0.40f, 0.39f, 0.38f),
        NoseColor = new Color(0.07f, 0.07f, 0.07f),
        EyeColor = new Color(0.85f, 0.62f, 0.12f),
        MuzzleColor = new Color(0.80f, 0.78f, 0.74f),
        EarTipColor = new Color(0.30f, 0.30f, 0.32f),
        TailTipColor = new Color(0.20f, 0.20f, 0.22f),
        AccentColor = new Color(0.9f, 0.88f, 0.8f),
        AttackStyle = CreatureAttackStyle.Bite,
    };

    /// <summary>
    /// Shares the wolf's leg ratios but has its own measures instead of using Scaled, since its
    /// proportions differ: a tail nearly as long as the wolf's on a body little more than half as
    /// long. Its front leg is 0.255 / 0.95, about 0.27 m.
    /// </summary>
    private static CreatureLook Fox() => new()
    {
        FrontReach = 0.95f,
        HindReach = 0.85f,
        FrontUpperShare = 0.45f,
        HindUpperShare = 0.48f,
        FrontPawHeight = 0.045f,
        HindPawHeight = 0.09f,
        Kind = CreatureKind.Fox,
        BodyLength = 0.52f,
        BodyHeight = 0.19f,
        BodyWidth = 0.15f,
        ChestGirth = 1.06f,
        RumpSize = 0.9f,
        ShoulderHeight = 0.3f,
        HipHeight = 0.3f,
        LegThickness = 0.026f,
        PawLength = 0.06f,
        HindPawLength = 0.065f,
        NeckLength = 0.16f,
        NeckThickness = 0.11f,
        NeckRaise = 30f,
        HeadLength = 0.14f,
        HeadHeight = 0.11f,
        HeadWidth = 0.12f,
        SnoutLength = 0.13f,
        SnoutWidth = 0.36f,
        HeadTilt = 6f,
        EarLength = 0.09f,
        EarWidth = 0.08f,
        EarSpread = 14f,
        EarTilt = 2f,
        TailLength = 0.42f,
        TailThickness = 0.07f,
        TailSegments = 3,
        TailRaise = -30f,
        IsTailBushy = true,
        FurColor = new Color(0.86f, 0.42f, 0.14f),
        BackColor = new Color(0.74f, 0.33f, 0.10f),
        BellyColor = new Color(0.95f, 0.93f, 0.88f),
        LegColor = new Color(0.16f, 0.11f, 0.09f),
        PawColor = new Color(0.10f, 0.07f, 0.06f),
        NoseColor = new Color(0.06f, 0.05f, 0.05f),
        EyeColor = new Color(0.90f, 0.70f, 0.10f),
        MuzzleColor = new Color(0.95f, 0.93f, 0.88f),
        EarTipColor = new Color(0.14f, 0.09f, 0.07f),
        TailTipColor = new Color(0.97f, 0.96f, 0.92f),
        AccentColor = new Color(0.9f, 0.88f, 0.8f),
        AttackStyle = CreatureAttackStyle.Bite,
    };

    /// <summary>
    /// The high wrists and hocks take up much of the leg: of 0.8 m at the shoulder, 0.19 is foot
    /// bones, and the upper two parts share 0.61 / 0.96, about 0.64 m. The strides are measured in
    /// that shorter length, so a run cycle of 3.8 covers about 2.4 m.
    /// </summary>
    private static CreatureLook Deer() => new()
    {
        FrontUpperShare = 0.45f,
        FrontPawHeight = 0.19f,
        HindPawHeight = 0.28f,
        Kind = CreatureKind.Deer,
        BodyLength = 0.82f,
        BodyHeight = 0.36f,
        BodyWidth = 0.25f,
        ChestGirth = 1.02f,
        RumpSize = 1.0f,
        ShoulderHeight = 0.8f,
        HipHeight = 0.83f,
        FrontReach = 0.96f,
        HindReach = 0.86f,
        LegThickness = 0.036f,
        HindUpperShare = 0.48f,
        PawLength = 0.05f,
        HindPawLength = 0.05f,
        IsHoofed = true,
        NeckLength = 0.52f,
        NeckThickness = 0.12f,
        NeckRaise = 55f,
        HeadLength = 0.24f,
        HeadHeight = 0.13f,
        HeadWidth = 0.13f,
        SnoutLength = 0.12f,
        SnoutWidth = 0.55f,
        HeadTilt = 22f,
        EarLength = 0.14f,
        EarWidth = 0.08f,
        EarSpread = 58f,
        EarTilt = 12f,
        TailLength = 0.13f,
        TailThickness = 0.045f,
        TailSegments = 2,
        TailRaise = -20f,
        Antlers = CreatureAntlers.Branched,
        AntlerSize = 0.36f,
        FurColor = new Color(0.62f, 0.42f, 0.26f),
        BackColor = new Color(0.50f, 0.33f, 0.20f),
        BellyColor = new Color(0.93f, 0.89f, 0.81f),
        LegColor = new Color(0.56f, 0.39f, 0.25f),
        PawColor = new Color(0.13f, 0.11f, 0.10f),
        NoseColor = new Color(0.08f, 0.07f, 0.07f),
        EyeColor = new Color(0.08f, 0.06f, 0.05f),
        MuzzleColor = new Color(0.85f, 0.80f, 0.72f),
        EarTipColor = new Color(0.40f, 0.28f, 0.18f),
        TailTipColor = new Color(0.95f, 0.93f, 0.88f),
        AccentColor = new Color(0.80f, 0.72f, 0.56f),
        WalkStride = 1.5f,
        RunStride = 3.8f,
        AttackStyle = CreatureAttackStyle.Butt,
    };

    /// <summary>
    /// The wrist sits at 0.36 m, so the two upper parts measure (1.5 - 0.36) / 0.96, about 1.19 m,
    /// and a run cycle of 3.6 covers about 4.3 m. Raising FrontPawHeight alone would shorten both
    /// the leg and the stride.
    /// </summary>
    private static CreatureLook Elk() => new()
    {
        FrontUpperShare = 0.45f,
        HindUpperShare = 0.48f,
        FrontPawHeight = 0.36f,
        HindPawHeight = 0.48f,
        Kind = CreatureKind.Elk,
        BodyLength = 1.25f,
        BodyHeight = 0.66f,
        BodyWidth = 0.48f,
        ChestGirth = 1.1f,
        RumpSize = 0.86f,
        Hump = 0.32f,
        ShoulderHeight = 1.5f,
        HipHeight = 1.4f,
        FrontReach = 0.96f,
        HindReach = 0.86f,
        LegThickness = 0.075f,
        PawLength = 0.08f,
        HindPawLength = 0.08f,
        IsHoofed = true,
        NeckLength = 0.5f,
        NeckThickness = 0.32f,
        NeckRaise = 22f,
        HeadLength = 0.40f,
        HeadHeight = 0.25f,
        HeadWidth = 0.22f,
        SnoutLength = 0.30f,
        SnoutWidth = 0.68f,
        HeadTilt = 40f,
        EarLength = 0.17f,
        EarWidth = 0.1f,
        EarSpread = 42f,
        EarTilt = 10f,
        TailLength = 0.12f,
        TailThickness = 0.06f,
        TailSegments = 2,
        TailRaise = -35f,
        Antlers = CreatureAntlers.Palmate,
        AntlerSize = 0.45f,
        FurColor = new Color(0.30f, 0.21f, 0.15f),
        BackColor = new Color(0.22f, 0.15f, 0.10f),
        BellyColor = new Color(0.38f, 0.29f, 0.21f),
        LegColor = new Color(0.62f, 0.56f, 0.48f),
        PawColor = new Color(0.15f, 0.13f, 0.11f),
        NoseColor = new Color(0.14f, 0.11f, 0.09f),
        EyeColor = new Color(0.06f, 0.05f, 0.04f),
        MuzzleColor = new Color(0.36f, 0.27f, 0.20f),
        EarTipColor = new Color(0.22f, 0.15f, 0.10f),
        TailTipColor = new Color(0.22f, 0.15f, 0.10f),
        AccentColor = new Color(0.80f, 0.73f, 0.58f),
        WalkStride = 1.5f,
        RunStride = 3.6f,
        AttackStyle = CreatureAttackStyle.Butt,
    };

    /// <summary>
    /// A body 0.5 m high on shoulders of the same height leaves short legs, about 0.43 m in front
    /// and 0.39 m behind. The hump adds 0.16 × 0.5 = 0.08 m, and the neck is nearly level at 4
    /// degrees.
    /// </summary>
    private static CreatureLook Boar() => new()
    {
        FrontUpperShare = 0.48f,
        HindUpperShare = 0.5f,
        FrontPawHeight = 0.09f,
        HindPawHeight = 0.12f,
        Kind = CreatureKind.Boar,
        BodyLength = 0.76f,
        BodyHeight = 0.50f,
        BodyWidth = 0.36f,
        ChestGirth = 1.14f,
        RumpSize = 0.9f,
        Hump = 0.16f,
        ShoulderHeight = 0.5f,
        HipHeight = 0.46f,
        FrontReach = 0.95f,
        HindReach = 0.88f,
        LegThickness = 0.055f,
        PawLength = 0.05f,
        HindPawLength = 0.05f,
        IsHoofed = true,
        NeckLength = 0.14f,
        NeckThickness = 0.36f,
        NeckRaise = 4f,
        HeadLength = 0.32f,
        HeadHeight = 0.26f,
        HeadWidth = 0.24f,
        SnoutLength = 0.16f,
        SnoutWidth = 0.5f,
        HeadTilt = 26f,
        EarLength = 0.1f,
        EarWidth = 0.07f,
        EarSpread = 26f,
        EarTilt = -8f,
        TailLength = 0.2f,
        TailThickness = 0.02f,
        TailSegments = 2,
        TailRaise = -72f,
        TuskLength = 0.09f,
        FurColor = new Color(0.33f, 0.27f, 0.23f),
        BackColor = new Color(0.21f, 0.17f, 0.14f),
        BellyColor = new Color(0.40f, 0.33f, 0.28f),
        LegColor = new Color(0.26f, 0.21f, 0.18f),
        PawColor = new Color(0.12f, 0.10f, 0.09f),
        NoseColor = new Color(0.52f, 0.40f, 0.38f),
        EyeColor = new Color(0.05f, 0.04f, 0.04f),
        MuzzleColor = new Color(0.36f, 0.30f, 0.26f),
        EarTipColor = new Color(0.21f, 0.17f, 0.14f),
        TailTipColor = new Color(0.15f, 0.12f, 0.10f),
        AccentColor = new Color(0.93f, 0.90f, 0.80f),
        WalkStride = 1.5f,
        RunStride = 3.6f,
        AttackStyle = CreatureAttackStyle.Gore,
    };

    /// <summary>
    /// HindReach is raised to 0.95 from the default 0.86, so the hind legs stand almost as straight
    /// as the front ones; both chains come to about 0.75 m. With the default, the same hip height
    /// would give hind legs of about 0.83 m.
    /// </summary>
    private static CreatureLook Bear() => new()
    {
        FrontUpperShare = 0.5f,
        FrontPawHeight = 0.08f,
        HindPawHeight = 0.07f,
        Kind = CreatureKind.Bear,
        BodyLength = 1.0f,
        BodyHeight = 0.62f,
        BodyWidth = 0.54f,
        ChestGirth = 1.06f,
        RumpSize = 1.0f,
        Hump = 0.26f,
        ShoulderHeight = 0.8f,
        HipHeight = 0.78f,
        FrontReach = 0.96f,
        HindReach = 0.95f,
        LegThickness = 0.11f,
        HindUpperShare = 0.5f,
        PawLength = 0.2f,
        HindPawLength = 0.26f,
        NeckLength = 0.26f,
        NeckThickness = 0.36f,
        NeckRaise = 10f,
        HeadLength = 0.30f,
        HeadHeight = 0.27f,
        HeadWidth = 0.30f,
        SnoutLength = 0.14f,
        SnoutWidth = 0.52f,
        HeadTilt = 14f,
        EarLength = 0.08f,
        EarWidth = 0.09f,
        EarSpread = 24f,
        EarTilt = 0f,
        IsEarRound = true,
        TailLength = 0.1f,
        TailThickness = 0.06f,
        TailSegments = 2,
        TailRaise = -40f,
        FurColor = new Color(0.36f, 0.24f, 0.15f),
        BackColor = new Color(0.31f, 0.20f, 0.12f),
        BellyColor = new Color(0.30f, 0.20f, 0.13f),
        LegColor = new Color(0.28f, 0.18f, 0.11f),
        PawColor = new Color(0.20f, 0.13f, 0.08f),
        NoseColor = new Color(0.07f, 0.06f, 0.05f),
        EyeColor = new Color(0.05f, 0.04f, 0.03f),
        MuzzleColor = new Color(0.56f, 0.42f, 0.29f),
        EarTipColor = new Color(0.30f, 0.20f, 0.12f),
        TailTipColor = new Color(0.30f, 0.20f, 0.12f),
        AccentColor = new Color(0.9f, 0.88f, 0.8f),
        WalkStride = 1.3f,
        RunStride = 3.0f,
        AttackStyle = CreatureAttackStyle.Swipe,
    };

    /// <summary>
    /// The low HindReach of 0.58 gives hind legs folded tight at rest: 0.155 / 0.58 is about 0.27
    /// m, twice the front leg's 0.13 m, although the hips are only 0.03 m higher. RunStride looks
    /// large at 6 because it counts those short front legs, and comes to about 0.77 m per cycle.
    /// </summary>
    private static CreatureLook Hare() => new()
    {
        FrontPawHeight = 0.035f,
        HindPawHeight = 0.025f,
        Kind = CreatureKind.Hare,
        BodyLength = 0.30f,
        BodyHeight = 0.17f,
        BodyWidth = 0.14f,
        ChestGirth = 0.96f,
        RumpSize = 1.18f,
        ShoulderHeight = 0.15f,
        HipHeight = 0.18f,
        FrontReach = 0.9f,
        HindReach = 0.58f,
        LegThickness = 0.02f,
        FrontUpperShare = 0.5f,
        HindUpperShare = 0.5f,
        PawLength = 0.04f,
        HindPawLength = 0.12f,
        NeckLength = 0.07f,
        NeckThickness = 0.08f,
        NeckRaise = 40f,
        HeadLength = 0.1f,
        HeadHeight = 0.08f,
        HeadWidth = 0.08f,
        SnoutLength = 0.025f,
        SnoutWidth = 0.8f,
        HeadTilt = 6f,
        EarLength = 0.14f,
        EarWidth = 0.04f,
        EarSpread = 8f,
        EarTilt = 22f,
        TailLength = 0.07f,
        TailThickness = 0.035f,
        TailSegments = 2,
        TailRaise = 25f,
        IsTailBushy = true,
        FurColor = new Color(0.58f, 0.48f, 0.37f),
        BackColor = new Color(0.47f, 0.38f, 0.29f),
        BellyColor = new Color(0.92f, 0.90f, 0.86f),
        LegColor = new Color(0.62f, 0.52f, 0.41f),
        PawColor = new Color(0.70f, 0.62f, 0.52f),
        NoseColor = new Color(0.45f, 0.32f, 0.30f),
        EyeColor = new Color(0.10f, 0.06f, 0.04f),
        MuzzleColor = new Color(0.85f, 0.82f, 0.76f),
        EarTipColor = new Color(0.08f, 0.07f, 0.06f),
        TailTipColor = new Color(0.97f, 0.97f, 0.95f),
        AccentColor = new Color(0.9f, 0.88f, 0.8f),
        WalkStride = 1.6f,
        RunStride = 6f,
        RunStyle = CreatureRunStyle.Bound,
        AttackStyle = CreatureAttackStyle.Bite,
    };
}
