using System.Globalization;
using Howlwood.Engine.Core;
using Howlwood.Engine.Rendering;

namespace Howlwood.Game.Content;

/// <summary>
/// The heap kinds: one template per kind under the heap manager, with how hard it digs, its chest
/// chance and what it gives on top of the table every heap shares. Stone cairns dig slowest and
/// hide chests most often; sand digs fastest.
/// </summary>
public static class HeapCatalogue
{
    private static readonly HeapType[] Kinds = [HeapType.Sand, HeapType.Ground, HeapType.Stick, HeapType.Stone];

    private static readonly Entry[] Entries =
    [
        new(HeapType.Sand, 0.8f, 5f, [new DropResource(ResourceType.Gem, 1, 20f)]),
        new(HeapType.Ground, 1f, 7f, [new DropResource(ResourceType.Key, 1, 10f)]),
        new(HeapType.Stick, 0.9f, 6f, [new DropResource(ResourceType.Scroll, 1, 12f)]),
        new(HeapType.Stone, 1.6f, 12f, [new DropResource(ResourceType.Gem, 2, 35f)]),
    ];

    /// <summary>The table every heap rolls.</summary>
    public static List<DropResource> SharedTable() =>
    [
        new DropResource(ResourceType.Gem, 1, 45f),
        new DropResource(ResourceType.Scroll, 1, 15f),
        new DropResource(ResourceType.Key, 1, 8f),
    ];

    /// <summary>The templates under the manager and its table; repairs and logs what is wrong.</summary>
    public static void Populate(HeapManager manager)
    {
        manager.dropResources = SharedTable();
        Material material = HeapModels.CreateMaterial();
        foreach (Entry entry in Entries)
        {
            HeapTemplate template = new GameObject("HeapTemplate_" + entry.Kind, manager.Transform).AddComponent<HeapTemplate>();
            template._type = entry.Kind;
            template.template = HeapModels.CreateHeap(entry.Kind, material);
            template.complexity = entry.Complexity;
            template.chestChance = entry.ChestChance;
            template.dropResourcesAdd = new List<DropResource>(entry.Drops);
        }

        foreach (string problem in Repair(manager))
        {
            Log.Error(problem);
        }
    }

    /// <summary>
    /// Puts right what would stop a kind from being dug or make its roll nonsense, and says what it
    /// changed: a kind without a template gets a plain one, complexity must be a positive number,
    /// chances lie in 0..100 and amounts are above 0.
    /// </summary>
    public static List<string> Repair(HeapManager manager)
    {
        var problems = new List<string>();
        List<HeapTemplate> templates = manager.GetComponentsInChildren<HeapTemplate>(true);
        foreach (HeapType kind in Kinds)
        {
            if (!templates.Exists(t => t.Type == kind))
            {
                problems.Add(Text("Heaps: no template for {0}; a plain one is made", kind));
                HeapTemplate plain = new GameObject("HeapTemplate_" + kind, manager.Transform).AddComponent<HeapTemplate>();
                plain._type = kind;
                templates.Add(plain);
            }
        }

        foreach (HeapTemplate template in templates)
        {
            if (template.template == null)
            {
                problems.Add(Text("Heaps: the {0} template has no object; the plain model is used", template.Type));
                template.template = HeapModels.CreateHeap(template.Type == HeapType.None ? HeapType.Ground : template.Type, HeapModels.CreateMaterial());
            }

            if (!float.IsFinite(template.complexity) || template.complexity <= 0f)
            {
                problems.Add(Text("Heaps: {0} complexity {1} is taken as 1", template.Type, template.complexity));
                template.complexity = 1f;
            }

            if (!float.IsFinite(template.chestChance) || template.chestChance < 0f || template.chestChance > 100f)
            {
                float fixedChance = float.IsFinite(template.chestChance) ? Math.Clamp(template.chestChance, 0f, 100f) : 0f;
                problems.Add(Text("Heaps: {0} chest chance {1} is taken as {2}", template.Type, template.chestChance, fixedChance));
                template.chestChance = fixedChance;
            }

            RepairTable(problems, template.Type.ToString(), template.dropResourcesAdd);
        }

        RepairTable(problems, "shared", manager.dropResources);
        return problems;
    }

    private static void RepairTable(List<string> problems, string owner, List<DropResource> table)
    {
        for (int i = table.Count - 1; i >= 0; i--)
        {
            DropResource entry = table[i];
            if (entry.Amount <= 0 || !float.IsFinite(entry.Chance))
            {
                problems.Add(Text("Heaps: the {0} table's {1} x{2} at {3} % is dropped", owner, entry.Type, entry.Amount, entry.Chance));
                table.RemoveAt(i);
            }
            else if (entry.Chance < 0f || entry.Chance > 100f)
            {
                float chance = Math.Clamp(entry.Chance, 0f, 100f);
                problems.Add(Text("Heaps: the {0} table's {1} chance {2} is taken as {3}", owner, entry.Type, entry.Chance, chance));
                table[i] = new DropResource(entry.Type, entry.Amount, chance);
            }
        }
    }

    private static string Text(string format, params object[] values) => string.Format(CultureInfo.InvariantCulture, format, values);

    private sealed record Entry(HeapType Kind, float Complexity, float ChestChance, DropResource[] Drops);
}
