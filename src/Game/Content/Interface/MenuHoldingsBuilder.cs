/*
 * Lays out a corner strip with two counters side by side and a bar beneath them, and attaches to
 * each the component that serves it. The components get their labels from here, while the wallet
 * also needs to be told which resource it counts. The pieces are placed by fixed offsets from the
 * strip's top-right corner, so changing one size means moving its neighbours.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.UI;
using Howlwood.Game.Quorvin;
using static Howlwood.Game.Content.InterfaceKit;

namespace Howlwood.Game.Content;

/// <summary>The menu's corner of holdings: the wallet's gems, the skins owned and the rested pool's fill.</summary>
internal static class MenuHoldingsBuilder
{
    public static void Build(Transform window)
    {
        RectTransform strip = Box("Holdings", window, TopRight, new Vector2(-40f, -36f), new Vector2(420f, 178f));

        RectTransform wallet = Box("Wallet", strip.Transform, TopRight, Vector2.Zero, new Vector2(200f, 64f));
        Paint(wallet, Panel, RowSprite);
        Paint(Box("Icon", wallet.Transform, Left, new Vector2(12f, 0f), new Vector2(44f, 44f)), Color.White, InterfaceIcons.Gem).IsAspectPreserved = true;
        ResourcesPanel resources = wallet.GameObject.AddComponent<ResourcesPanel>();
        // The wallet lists a single resource, the gem; another resource would need its own entry
        // and its own label.
        resources.resourcePanels.Add(new ResourcePanel
        {
            type = ResourceType.Gem,
            amountText = ExternalPanelsBuilder.OutlinedLabel(Box("Amount", wallet.Transform, Right, new Vector2(-16f, 0f), new Vector2(130f, 54f)), 36, Ink, TextAnchor.MiddleRight),
        });

        // The skin counter is always shown here, so it keeps its count current.
        RectTransform notices = Box("MainNotices", strip.Transform, TopRight, new Vector2(-212f, 0f), new Vector2(200f, 64f));
        // The notices panel sits on the parent and the skin notice on a child that fills it, so
        // the two components live on separate objects.
        notices.GameObject.AddComponent<MainNoticesPanel>();
        RectTransform skins = Fill("Skins", notices.Transform);
        Paint(skins, Panel, RowSprite);
        Paint(Box("Icon", skins.Transform, Left, new Vector2(12f, 0f), new Vector2(44f, 44f)), Color.White, InterfaceIcons.Wolf).IsAspectPreserved = true;
        SkinNotice skinNotice = skins.GameObject.AddComponent<SkinNotice>();
        skinNotice.countText = ExternalPanelsBuilder.OutlinedLabel(Box("Count", skins.Transform, Right, new Vector2(-16f, 0f), new Vector2(130f, 54f)), 36, Ink, TextAnchor.MiddleRight);

        // As wide as the row above, 200 + 12 + 200 = 412, and 80 down, which leaves 16 below the
        // 64 high counters.
        RectTransform rest = Box("Cheerful", strip.Transform, TopRight, new Vector2(0f, -80f), new Vector2(412f, 56f));
        Paint(rest, Panel, RowSprite);
        Paint(Box("Icon", rest.Transform, Left, new Vector2(10f, 0f), new Vector2(42f, 42f)), Color.White, InterfaceIcons.Cheerful).IsAspectPreserved = true;
        rest.GameObject.AddComponent<CheerfulBar>();
        // The bar is built under the object that carries CheerfulBar, and no reference to it is
        // handed over here.
        BarBuilder.BuildRising(Box("Bar", rest.Transform, Right, new Vector2(-16f, 0f), new Vector2(330f, 24f)), Amber);
    }
}
