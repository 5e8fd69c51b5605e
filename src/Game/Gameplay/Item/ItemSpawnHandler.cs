/*
 * Callback taking one item; not convertible to Item.ItemEventHandler despite the matching
 * signature.
 */
namespace Howlwood.Game;

public delegate void ItemSpawnHandler(Item item);
