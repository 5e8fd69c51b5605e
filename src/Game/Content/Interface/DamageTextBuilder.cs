/*
 * Supplies the layer for damage numbers and the prefab they are made from. Build puts a
 * DamageTextLayer over the window's area and gives it NumberTemplate, whose builder is
 * BuildNumber. That method turns each row of Looks into a hidden text and lists it with its damage
 * types on the DamageText component, keeping the table's order.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.UI;
using static Howlwood.Game.Content.InterfaceKit;

namespace Howlwood.Game.Content;

/// <summary>
/// The damage numbers of the game window: a full-window layer under the controls and the number's
/// template, one look per kind of hit with a catch-all last.
/// </summary>
public static class DamageTextBuilder
{
    private static readonly Vector2 NumberSize = new(220f, 64f);

    /// <summary>
    /// Rows overlap, so order matters to a reader taking the first match: a critical fire hit
    /// shares bits with Crit, Fire and Plain, and Crit comes first. Plain uses ~0, every bit set,
    /// so placed earlier it would hide the rows after it.
    /// </summary>
    private static readonly (string Name, DamageTaker.DamageTypes Types, Color Colour, int Size, float Outline)[] Looks =
    [
        ("Crit", DamageTaker.DamageTypes.Critical | DamageTaker.DamageTypes.StealthCrit, new Color(1f, 0.78f, 0.18f, 1f), 48, 3f),
        ("Lightning", DamageTaker.DamageTypes.Lightning, new Color(0.62f, 0.82f, 1f, 1f), 40, 2f),
        ("Fire", DamageTaker.DamageTypes.Fire, new Color(1f, 0.52f, 0.22f, 1f), 40, 2f),
        ("Poison", DamageTaker.DamageTypes.Poison, new Color(0.55f, 0.9f, 0.35f, 1f), 40, 2f),
        ("Plain", (DamageTaker.DamageTypes)~0, Ink, 38, 2f),
    ];

    public static readonly Prefab NumberTemplate = new("DamageText", BuildNumber);

    public static DamageTextLayer Build(Transform window)
    {
        RectTransform layer = Fill("DamageTexts", window);
        DamageTextLayer texts = layer.GameObject.AddComponent<DamageTextLayer>();
        texts.textTemplate = NumberTemplate;
        return texts;
    }

    private static void BuildNumber(GameObject root)
    {
        RectTransform box = RectTransform.Of(root);
        box.SizeDelta = NumberSize;
        // Lets pointer hits pass through the number to whatever lies behind it.
        root.AddComponent<CanvasGroup>().IsBlockingRaycasts = false;
        DamageText number = root.AddComponent<DamageText>();
        foreach ((string name, DamageTaker.DamageTypes types, Color colour, int size, float outline) in Looks)
        {
            RectTransform look = Fill(name, root.Transform);
            Text text = Label(look, size, colour, TextAnchor.MiddleCenter);
            // A number wider than the 220 box runs past its edges instead of breaking into two
            // lines.
            text.HorizontalOverflow = HorizontalWrapMode.Overflow;
            text.OutlineWidth = outline;
            text.OutlineColor = new Color(0.1f, 0.05f, 0.02f, 0.9f);
            // The looks all fill the same box, so each starts off and a new number shows nothing
            // until one is switched on.
            look.GameObject.SetActive(false);
            number.damageTypeTexts.Add(new DamageText.DamageTypeText(types, text));
        }
    }
}
