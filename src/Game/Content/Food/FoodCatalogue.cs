/*
 * Holds the food kinds and turns them into templates, models and spawner settings. Populate adds
 * one template per kind, and doing so runs the kind's model delegate, which builds coloured meshes
 * from the shared unit parts and wraps each in a prefab. Configure copies the mix to a spawner,
 * and Validate checks a manager's templates against a given mix, so it belongs after Populate.
 * Priorities is filled from Kinds while the class initialises, so Kinds must stay declared above
 * it.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Physics;
using Howlwood.Engine.Rendering;

namespace Howlwood.Game.Content;

/// <summary>
/// The food of the forest: per kind its values and two or three procedural models, each with the
/// marker joints it stands, hangs in the mouth and lies by; and the kinds' target mix.
/// </summary>
public static class FoodCatalogue
{
    /// <summary>The tag of every food object.</summary>
    public const string FoodTag = FoodSpawner.ItemTag;

    private const float TriggerRadius = 0.35f;
    /// <summary>
    /// Scale of the whole food object, not of the mesh: a mesh 0.3 high stands 0.48 high under it.
    /// Heights and widths elsewhere in this class are given before this scale.
    /// </summary>
    private const float ModelScale = 1.6f;

    /// <summary>
    /// Made on the first model build, not when the class is first touched. Kinds holds only
    /// delegates, so reading its values or weights builds no mesh.
    /// </summary>
    private static readonly Lazy<Parts> parts = new(() => new Parts());

    /// <summary>
    /// Every food kind of the game, one entry each: experience, health, weight in the mix, models, icon,
    /// and where it grows. The mushroom must stay (a new game's first child wants one).
    /// </summary>
    public static IReadOnlyList<FoodKind> Kinds { get; } =
    [
        new(ItemTypeId.Flower, 20f, 6f, 30f, FlowerVariants, () => InterfaceIcons.Flower),
        new(ItemTypeId.Berries, 25f, 10f, 30f, BerriesVariants, () => InterfaceIcons.Berries),
        new(ItemTypeId.Mushroom, 30f, 15f, 30f, () => MushroomVariants(false), () => InterfaceIcons.Mushroom),
        new(ItemTypeId.InedibleMushroom, 0f, -10f, 10f, () => MushroomVariants(true), () => InterfaceIcons.InedibleMushroom) { IsEdible = false },
    ];

    /// <summary>The kinds the spawner places and their weights, as the catalogue gives them.</summary>
    public static IReadOnlyList<(ItemTypeId Kind, float Priority)> Priorities { get; } = [.. Kinds.Select(k => (k.Id, k.Priority))];

    /// <summary>Adds a template per kind under the food manager.</summary>
    public static void Populate(FoodManager manager)
    {
        Transform parent = manager.Transform;
        // Adds objects without looking for earlier ones, so run it once per manager.
        for (int i = 0; i < Kinds.Count; i++)
        {
            AddTemplate(parent, Kinds[i]);
        }

        // Must follow the loop, when every template object exists and has its values.
        manager.RefreshTemplates();
    }

    /// <summary>The catalogue's entry of a kind; null for a kind it does not hold.</summary>
    public static FoodKind? Find(ItemTypeId id)
    {
        // A plain search in list order is enough for so few entries; ids are expected to be
        // unique, as the first match wins.
        for (int i = 0; i < Kinds.Count; i++)
        {
            if (Kinds[i].Id == id)
            {
                return Kinds[i];
            }
        }

        return null;
    }

    /// <summary>Sets up the main scene's food spawner with the mix and the ground food may grow on.</summary>
    public static void Configure(FoodSpawner spawner)
    {
        // Emptied first, so configuring the same spawner again replaces the mix instead of
        // doubling it. The tag list below is treated the same way.
        spawner.targetFoodPriorities.Clear();
        for (int i = 0; i < Priorities.Count; i++)
        {
            spawner.targetFoodPriorities.Add(new FoodSpawner.FoodPriority(Priorities[i].Kind, Priorities[i].Priority));
        }

        // The layer is an index and the mask wants one bit per layer, hence the shift: index 3
        // would give the mask 8.
        spawner.spawnSurfaceLayerMask = 1 << WorldLayers.Terrain;
        spawner.spawnSurfaceTags.Clear();
        spawner.spawnSurfaceTags.Add(WorldTags.Terrain);
        spawner.spawnSurfaceTags.Add(WorldTags.Sand);
    }

    /// <summary>What is wrong with the food data, one line per fault; empty when it is sound.</summary>
    public static List<string> Validate(FoodManager manager, IReadOnlyList<FoodSpawner.FoodPriority> priorities)
    {
        var problems = new List<string>();
        IReadOnlyDictionary<ItemTypeId, FoodTemplate> templates = manager.IdToFoodTemplate;
        bool hasMushroom = false;
        float sum = 0f;
        for (int i = 0; i < priorities.Count; i++)
        {
            FoodSpawner.FoodPriority entry = priorities[i];
            // Negative weights count as 0, so they cannot cancel good ones: 30 and -30 add up to
            // 30. The bad weight is still reported just below.
            sum += MathF.Max(0f, entry.Priority);
            // The finite test is needed beside the sign test, because NaN < 0 is false and would
            // slip through.
            if (!float.IsFinite(entry.Priority) || entry.Priority < 0f)
            {
                problems.Add($"Food kind {entry.Id} has the priority {entry.Priority}.");
            }

            // Being listed is not enough: a mushroom entry with weight 0 still leads to the fault
            // after the loop.
            if (entry.Id == ItemTypeId.Mushroom && entry.Priority > 0f)
            {
                hasMushroom = true;
            }

            // Without a template there are no variants to count, so the rest of this entry's
            // checks are skipped.
            if (!templates.TryGetValue(entry.Id, out FoodTemplate? template))
            {
                problems.Add($"Food kind {entry.Id} has no template.");
                continue;
            }

            if (template.Variants.Count == 0)
            {
                problems.Add($"Food kind {entry.Id} has no model.");
            }
        }

        if (!hasMushroom)
        {
            problems.Add("Mushrooms are not spawned, yet a new game's first child asks for one.");
        }

        // An empty mix is left out here, but it has already been reported by the mushroom check. A
        // NaN weight makes the sum NaN, which also passes this test, and is reported in the loop
        // instead.
        if (priorities.Count > 0 && sum <= 0f)
        {
            problems.Add("Food priorities add up to 0.");
        }

        // Goes over the manager's templates rather than the mix, so kinds that are not in the mix
        // have their values and models checked too.
        IReadOnlyList<FoodTemplate> all = manager.FoodTemplates;
        for (int i = 0; i < all.Count; i++)
        {
            FoodTemplate template = all[i];
            // Only the finite test applies: a negative health is valid and is how the inedible
            // mushroom does harm.
            if (!float.IsFinite(template.Health) || !float.IsFinite(template.Experience))
            {
                problems.Add($"Food kind {template.Id} has a value that is not a number.");
            }

            for (int v = 0; v < template.Variants.Count; v++)
            {
                CheckModel(template, template.Variants[v], problems);
            }
        }

        return problems;
    }

    /// <summary>Logs every fault of the food data; the game goes on with what is sound.</summary>
    public static void ValidateAndReport(FoodManager manager, IReadOnlyList<FoodSpawner.FoodPriority> priorities)
    {
        List<string> problems = Validate(manager, priorities);
        for (int i = 0; i < problems.Count; i++)
        {
            Log.Warning("Food data: " + problems[i]);
        }
    }

    private static void CheckModel(FoodTemplate template, Prefab variant, List<string> problems)
    {
        // The joints and parts exist only once the prefab's build action has run, so a real sample
        // has to be made to inspect them.
        GameObject sample = variant.Instantiate();
        try
        {
            Transform root = sample.Transform;
            string[] joints = [ItemJoints.spawnJointName, ItemJoints.pickJointName, ItemJoints.dropJointName];
            for (int j = 0; j < joints.Length; j++)
            {
                if (root.Find(joints[j]) == null)
                {
                    problems.Add($"Food model {variant.Name} of {template.Id} lacks the joint {joints[j]}.");
                }
            }

            if (sample.GetComponent<Food>() == null || sample.GetComponentInChildren<MeshRenderer>(true) == null)
            {
                problems.Add($"Food model {variant.Name} of {template.Id} lacks its food part or its mesh.");
            }
        }
        finally
        {
            // In a finally block, so the sample is taken away even when a check throws. Otherwise
            // validating would leave stray food objects behind.
            sample.SetActive(false);
            EngineObject.DestroyImmediate(sample);
        }
    }

    private static void AddTemplate(Transform parent, FoodKind kind)
    {
        var go = new GameObject(kind.Id + "_Template", parent);
        FoodTemplate template = go.AddComponent<FoodTemplate>();
        template.id = kind.Id;
        template.experience = kind.Experience;
        template.health = kind.Health;
        template.edible = kind.IsEdible;
        template.maxShoreDistance = kind.MaxShoreDistance;
        // Runs the model delegate, which builds new meshes and materials on each call. This is the
        // costly step of Populate.
        template.variants = kind.Models();
    }

    private static List<Prefab> MushroomVariants(bool isPoisonous)
    {
        // (cap colour, spots, stem height, cap radius, cap flatness)
        (Color Cap, Color Spot, float Stem, float Cap2, float Flat)[] looks = isPoisonous
            ?
            [
                (new Color(0.78f, 0.10f, 0.08f, 1f), new Color(0.97f, 0.95f, 0.90f, 1f), 0.26f, 0.19f, 0.55f),
                (new Color(0.55f, 0.62f, 0.25f, 1f), new Color(0.85f, 0.88f, 0.62f, 1f), 0.32f, 0.15f, 0.75f),
            ]
            :
            [
                (new Color(0.52f, 0.32f, 0.16f, 1f), new Color(0.64f, 0.44f, 0.24f, 1f), 0.22f, 0.18f, 0.6f),
                (new Color(0.80f, 0.62f, 0.36f, 1f), new Color(0.88f, 0.74f, 0.50f, 1f), 0.18f, 0.15f, 0.5f),
                (new Color(0.36f, 0.22f, 0.12f, 1f), new Color(0.46f, 0.30f, 0.18f, 1f), 0.28f, 0.21f, 0.7f),
            ];
        var variants = new List<Prefab>();
        string kindName = isPoisonous ? "InedibleMushroom" : "Mushroom";
        for (int i = 0; i < looks.Length; i++)
        {
            (Color cap, Color spot, float stem, float capRadius, float flat) = looks[i];
            // Variants are lettered by index: i = 2 gives "Mushroom_C". The name goes to the
            // prefab, mesh and material, and it is what a fault from CheckModel shows.
            string name = kindName + "_" + (char)('A' + i);
            Mesh mesh = BuildMushroom(name, cap, spot, stem, capRadius, flat, isPoisonous);
            // Stem plus cap height, used by Model to place the trigger, joints and panel. The
            // first edible look gives 0.22 + 0.18 * 0.6 = 0.328.
            float height = stem + (capRadius * flat);
            variants.Add(Model(name, mesh, height, capRadius));
        }

        return variants;
    }

    /// <summary>
    /// The last argument chooses how many spots there are, not whether there are any: false still
    /// gives three.
    /// </summary>
    private static Mesh BuildMushroom(string name, Color cap, Color spot, float stem, float capRadius, float flat, bool hasSpots)
    {
        Parts p = parts.Value;
        var stemColor = new Color(0.93f, 0.89f, 0.80f, 1f);
        // The stem is placed by its middle, so its foot stands at y = 0. The cap's flat side sits
        // at 92% of the stem height, so the two overlap and no gap shows.
        var builder = new FoodModelBuilder()
            .Add(p.Cylinder, new Vector3(0f, stem * 0.5f, 0f), new Vector3(capRadius * 0.35f, stem, capRadius * 0.35f), stemColor)
            .Add(p.HalfDome, new Vector3(0f, stem * 0.92f, 0f), new Vector3(capRadius, capRadius * flat, capRadius), cap);
        int spots = hasSpots ? 6 : 3;
        for (int s = 0; s < spots; s++)
        {
            // Spreads the spots evenly over a full turn: six spots lie 60 degrees apart, three lie
            // 120 apart.
            float angle = s * MathF.PI * 2f / spots;
            // Even spots go to an outer ring and odd ones to an inner ring, so they do not form
            // one neat circle. Three spots give two outer and one inner.
            float ring = capRadius * (s % 2 == 0 ? 0.55f : 0.3f);
            // Both rings share one height, four fifths up the cap. For the first poisonous look
            // that is 0.26 * 0.92 + 0.19 * 0.55 * 0.8, about 0.323.
            var at = new Vector3(MathF.Cos(angle) * ring, (stem * 0.92f) + (capRadius * flat * 0.8f), MathF.Sin(angle) * ring);
            builder.Add(p.Ball, at, new Vector3(capRadius * 0.14f), spot);
        }

        return builder.ToMesh(name);
    }

    private static List<Prefab> FlowerVariants()
    {
        Color[] petals =
        [
            new(0.93f, 0.86f, 0.25f, 1f),
            new(0.72f, 0.42f, 0.86f, 1f),
            new(0.96f, 0.96f, 0.98f, 1f),
        ];
        var variants = new List<Prefab>();
        for (int i = 0; i < petals.Length; i++)
        {
            string name = "Flower_" + (char)('A' + i);
            // Each variant is taller and has one petal more: stems of 0.34, 0.39 and 0.44 with 5,
            // 6 and 7 petals. The height passed to Model adds 0.06 for the bloom above the stem.
            float stem = 0.34f + (i * 0.05f);
            Mesh mesh = BuildFlower(name, petals[i], stem, 5 + i);
            variants.Add(Model(name, mesh, stem + 0.06f, 0.14f));
        }

        return variants;
    }

    private static Mesh BuildFlower(string name, Color petal, float stem, int petalCount)
    {
        Parts p = parts.Value;
        var green = new Color(0.30f, 0.58f, 0.22f, 1f);
        var heart = new Color(0.95f, 0.60f, 0.12f, 1f);
        // The leaf's height follows the stem, but its size and the heart's are fixed, so a taller
        // flower is not a scaled-up one.
        var builder = new FoodModelBuilder()
            .Add(p.Cylinder, new Vector3(0f, stem * 0.5f, 0f), new Vector3(0.025f, stem, 0.025f), green)
            .Add(p.Ball, new Vector3(0.05f, stem * 0.35f, 0f), new Vector3(0.07f, 0.015f, 0.035f), green)
            .Add(p.Ball, new Vector3(0f, stem, 0f), new Vector3(0.045f), heart);
        for (int k = 0; k < petalCount; k++)
        {
            // Petals share the full turn evenly, 72 degrees apart for five, on a ring of 0.08
            // around the heart. They are balls squashed in height to flat discs.
            float angle = k * MathF.PI * 2f / petalCount;
            var at = new Vector3(MathF.Cos(angle) * 0.08f, stem, MathF.Sin(angle) * 0.08f);
            builder.Add(p.Ball, at, new Vector3(0.065f, 0.02f, 0.065f), petal);
        }

        return builder.ToMesh(name);
    }

    private static List<Prefab> BerriesVariants()
    {
        Color[] berries =
        [
            new(0.80f, 0.08f, 0.16f, 1f),
            new(0.22f, 0.18f, 0.52f, 1f),
        ];
        var variants = new List<Prefab>();
        for (int i = 0; i < berries.Length; i++)
        {
            string name = "Berries_" + (char)('A' + i);
            // Five berries for the first variant and seven for the second. The bush itself is the
            // same, so both use the same height and width.
            Mesh mesh = BuildBerries(name, berries[i], 5 + (2 * i));
            variants.Add(Model(name, mesh, 0.3f, 0.18f));
        }

        return variants;
    }

    private static Mesh BuildBerries(string name, Color berry, int count)
    {
        Parts p = parts.Value;
        var leaf = new Color(0.24f, 0.50f, 0.20f, 1f);
        var builder = new FoodModelBuilder()
            .Add(p.Ball, new Vector3(0f, 0.08f, 0f), new Vector3(0.2f, 0.08f, 0.2f), leaf)
            .Add(p.Cylinder, new Vector3(0f, 0.16f, 0f), new Vector3(0.015f, 0.2f, 0.015f), new Color(0.40f, 0.30f, 0.18f, 1f));
        for (int k = 0; k < count; k++)
        {
            // A fixed step of 2.4 radians, about 137.5 degrees, puts each berry well away from the
            // one before. It does not depend on the count, so the first five berries sit alike in
            // both variants.
            float angle = k * 2.4f;
            // The ring widens with each berry, making a spiral: from 0.04 for the first to 0.112
            // for the seventh.
            float ring = 0.04f + (0.012f * k);
            // Heights repeat in threes, 0.14, 0.158 and 0.176, so the berries do not lie in one
            // plane.
            var at = new Vector3(MathF.Cos(angle) * ring, 0.14f + (0.018f * (k % 3)), MathF.Sin(angle) * ring);
            builder.Add(p.Ball, at, new Vector3(0.042f), berry);
        }

        return builder.ToMesh(name);
    }

    /// <summary>
    /// A food object: the model as its first child, a trigger the finders meet, and the joints:
    /// it stands on its base, hangs by its middle from the mouth, lies on its side.
    /// </summary>
    private static Prefab Model(string name, Mesh mesh, float height, float width)
    {
        // Made outside the build action, so all pieces of this variant share one material and one
        // mesh. Changing either on one piece changes the others.
        var material = new Material(name, Color.White);
        return new Prefab(name, go =>
        {
            go.Tag = FoodTag;
            go.Layer = WorldLayers.Item;

            // Larger than life, so a piece reads at a glance beside the wolf.
            go.Transform.LocalScale = new Vector3(ModelScale);
            Food food = go.AddComponent<Food>();
            // The panel clears the piece as it then lies: by its height when standing, by its
            // width when on its side. Berries get 0.65 and 0.53.
            food.panelOffsetOnSpawn = new Vector3(0f, height + 0.35f, 0f);
            food.panelOffsetOnDrop = new Vector3(0f, width + 0.35f, 0f);

            // Created before the joints, which keeps it the first child.
            var graphic = new GameObject("Graphic", go.Transform) { Layer = WorldLayers.Item };
            MeshRenderer renderer = graphic.AddComponent<MeshRenderer>();
            renderer.Mesh = mesh;
            renderer.SharedMaterial = material;

            SphereCollider trigger = go.AddComponent<SphereCollider>();
            trigger.IsTrigger = true;
            trigger.Radius = TriggerRadius;
            // Centred halfway up the model, because the object's origin is at its base.
            trigger.Center = new Vector3(0f, height * 0.5f, 0f);

            // The joint names must come from ItemJoints, as CheckModel looks them up by the same
            // constants. This joint stays at the origin, so the piece stands on its base; the
            // spreads give it a slight tilt, any heading and a varied size.
            var spawn = new GameObject(ItemJoints.spawnJointName, go.Transform);
            JointAngleModifiers standTurn = spawn.AddComponent<JointAngleModifiers>();
            standTurn._localAnglesSpread = new Vector3(6f, 0f, 6f);
            standTurn._globalYSpread = 180f;
            JointScaleOverride size = spawn.AddComponent<JointScaleOverride>();
            size._minimum = 0.9f;
            size._maximum = 1.2f;

            var pick = new GameObject(ItemJoints.pickJointName, go.Transform);
            // A little below the middle, with a quarter turn about X, so the piece is held across
            // rather than upright.
            pick.Transform.LocalPosition = new Vector3(0f, height * 0.45f, 0f);
            pick.Transform.LocalRotation = Quaternions.Euler(90f, 0f, 0f);

            var drop = new GameObject(ItemJoints.dropJointName, go.Transform);
            // Turned 80 degrees about Z, so the piece lies nearly flat but not quite. The offsets
            // follow the model's size: berries get 0.144 sideways and 0.15 up.
            drop.Transform.LocalPosition = new Vector3(width * 0.8f, height * 0.5f, 0f);
            drop.Transform.LocalRotation = Quaternions.Euler(0f, 0f, 80f);
            drop.AddComponent<JointAngleModifiers>()._globalYSpread = 180f;
        });
    }

    /// <summary>The unit primitives every model is made of, built once.</summary>
    private sealed class Parts
    {
        /// <summary>
        /// Unit size matters: the scales given to the model builder are then the real measures,
        /// before the object's own scale.
        /// </summary>
        public Mesh Cylinder { get; } = MeshBuilder.Cylinder(1f, 1f, 7);

        public Mesh Ball { get; } = MeshBuilder.Sphere(1f, 7, 5);

        /// <summary>The upper half of a unit sphere, its flat side at y = 0.</summary>
        public Mesh HalfDome { get; } = BuildHalfDome();

        private static Mesh BuildHalfDome()
        {
            Mesh sphere = MeshBuilder.Sphere(1f, 9, 6);
            Vector3[] vertices = sphere.Vertices;
            for (int i = 0; i < vertices.Length; i++)
            {
                // Presses the lower half flat instead of cutting it off: a vertex at (0.6, -0.8,
                // 0) moves to (0.6, 0, 0). The vertex count stays the same, so the triangle
                // indices remain valid.
                vertices[i].Y = MathF.Max(0f, vertices[i].Y);
            }

            // Written back so that the mesh takes the change, then the bounds are redone, which
            // would otherwise still cover the lower half.
            sphere.Vertices = vertices;
            sphere.RecalculateBounds();
            return sphere;
        }
    }
}
