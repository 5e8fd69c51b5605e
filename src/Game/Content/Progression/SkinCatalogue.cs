/*
 * Turns a fixed table of coats into Skin components, one child object of the skin manager per row,
 * and rebuilds the manager's list of skins that must be paid for. Table order becomes both child
 * order and list order, so moving a row moves it in both.
 */
using Howlwood.Engine.Core;

namespace Howlwood.Game.Content;

/// <summary>The wolf's coats, one object per skin under the skin manager, in the order the skin window pages them.</summary>
public static class SkinCatalogue
{
    /// <summary>
    /// The three colours are positional, in the order fur, back, belly, and swapping two still
    /// compiles. Grey is the only row acquired by default.
    /// </summary>
    private static readonly Entry[] Entries =
    [
        new("Grey", true, 0, 1f, new Color(0.55f, 0.56f, 0.58f, 1f), new Color(0.36f, 0.37f, 0.40f, 1f), new Color(0.82f, 0.80f, 0.76f, 1f)),
        new("Sand", false, 20, 1f, new Color(0.80f, 0.68f, 0.48f, 1f), new Color(0.62f, 0.50f, 0.34f, 1f), new Color(0.93f, 0.88f, 0.76f, 1f)),
        new("Ember", false, 120, 1f, new Color(0.74f, 0.38f, 0.18f, 1f), new Color(0.45f, 0.20f, 0.10f, 1f), new Color(0.95f, 0.84f, 0.70f, 1f)),
        new("Midnight", false, 130, 1.02f, new Color(0.16f, 0.17f, 0.21f, 1f), new Color(0.08f, 0.08f, 0.11f, 1f), new Color(0.42f, 0.43f, 0.48f, 1f)),
        new("Snow", false, 200, 1f, new Color(0.93f, 0.94f, 0.95f, 1f), new Color(0.80f, 0.83f, 0.87f, 1f), new Color(1f, 1f, 1f, 1f)),
        new("Timber", false, 250, 1.05f, new Color(0.45f, 0.35f, 0.26f, 1f), new Color(0.22f, 0.17f, 0.13f, 1f), new Color(0.76f, 0.68f, 0.58f, 1f)),
        new("Moonlit", false, 400, 1.08f, new Color(0.66f, 0.72f, 0.84f, 1f), new Color(0.34f, 0.40f, 0.56f, 1f), new Color(0.90f, 0.93f, 0.98f, 1f)),
    ];

    public static void Populate(SkinManager manager)
    {
        // Drops ids left in the list, so it ends up holding only what this table yields.
        manager.paidSkinIds.Clear();
        foreach (Entry entry in Entries)
        {
            // The id serves as the object's name here and as the entry in paidSkinIds below, so
            // both stay equal when a row is renamed.
            Skin skin = new GameObject(entry.Id, manager.Transform).AddComponent<Skin>();
            skin.isAcquiredByDefault = entry.IsDefault;
            skin.price = entry.Price;
            skin.scaleMult = entry.ScaleMult;
            skin.furColor = entry.Fur;
            skin.backColor = entry.Back;
            skin.bellyColor = entry.Belly;
            // Both conditions must hold: Grey, a default at price 0, stays out, while Sand at 20
            // goes in. A skin that is neither default nor priced would also be left out.
            if (!entry.IsDefault && entry.Price > 0)
            {
                manager.paidSkinIds.Add(entry.Id);
            }
        }
    }

    private sealed record Entry(string Id, bool IsDefault, int Price, float ScaleMult, Color Fur, Color Back, Color Belly);
}
