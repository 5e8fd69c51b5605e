/*
 * Builds a column of text lines under the window and hands each Text to a field of the DebugPanel
 * on the root. Build passes one running index through the Line calls, and Line turns it into a
 * vertical offset, so the order of the calls is the order on screen. Lines flagged public also go
 * into the panel's publicTestObjects list.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.UI;
using static Howlwood.Game.Content.InterfaceKit;

namespace Howlwood.Game.Content;

/// <summary>The balancing readouts on the game window's left edge, under the quest panel; the public test sees the might, times and gems.</summary>
public static class DebugPanelBuilder
{
    private const float LineHeight = 28f;

    public static DebugPanel Build(Transform window)
    {
        // The height is eleven lines, 11 × 28 = 308, one for each Line call below; adding a call
        // means raising the factor too.
        RectTransform root = Box("DebugPanel", window, TopLeft, new Vector2(28f, -372f), new Vector2(560f, 11f * LineHeight));
        DebugPanel panel = root.GameObject.AddComponent<DebugPanel>();
        int line = 0;
        panel.playerMightText = Line(root, "PlayerMight", ref line, panel, true);
        panel.simpleMightText = Line(root, "SimpleMight", ref line, panel, true);
        panel.minibossMightText = Line(root, "MinibossMight", ref line, panel, true);
        panel.curSquadSizeMaxText = Line(root, "SquadSizeMax", ref line, panel, false);
        panel.curReinforceMaxText = Line(root, "ReinforceMax", ref line, panel, false);
        panel.gameTimeText = Line(root, "GameTime", ref line, panel, true);
        panel.levelTimeText = Line(root, "LevelTime", ref line, panel, true);
        panel.prevLevelTimeText = Line(root, "PrevLevelTime", ref line, panel, false);
        panel.timeScaleText = Line(root, "TimeScale", ref line, panel, false);
        panel.cheerfulText = Line(root, "Cheerful", ref line, panel, false);
        panel.coinsCountText = Line(root, "Coins", ref line, panel, true);
        return panel;
    }

    private static Text Line(RectTransform root, string name, ref int line, DebugPanel panel, bool isPublic)
    {
        RectTransform box = Strip(name, root.Transform, line * LineHeight, LineHeight, 0f);
        // The index is Build's own variable, passed by ref: the sixth call, GameTime, sits at 5 ×
        // 28 = 140 and leaves 6 for the next.
        line++;
        Text text = Label(box, 21, new Color(0.92f, 0.96f, 0.86f, 0.92f), TextAnchor.MiddleLeft);
        text.IsRichText = false;
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        text.ShadowOffset = new Vector2(0f, -2f);
        text.ShadowColor = new Color(0f, 0f, 0f, 0.7f);
        if (isPublic)
        {
            panel.publicTestObjects.Add(box.GameObject);
        }

        return text;
    }
}
