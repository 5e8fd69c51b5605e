/*
 * Runs the whole interface through InterfaceRig to check when the introduction hint opens and what
 * the hint pictures are made of. The first test plays, closes the hint, returns to the menu and
 * plays again; the second gathers sprites from hints and quests and inspects their primitives.
 */
using Howlwood.Engine.Input;
using Howlwood.Game.Content;
using Howlwood.Game.Quorvin;
using Howlwood.Game.Tests.Frame;

namespace Howlwood.Game.Tests.Guide;

public sealed class GuideHintsWindowTests : IDisposable
{
    private readonly InterfaceRig rig = new();

    public GuideHintsWindowTests()
    {
        // Has to come before the start: a hint listed here counts as read, and the introduction
        // would not open.
        rig.Guide.shownHints.Clear();
        rig.StartToMenu();
    }

    public void Dispose() => rig.Dispose();

    [Fact]
    public void TheFirstGameWindowBringsTheIntroductionOnlyOnce()
    {
        rig.Menu.Play();
        Assert.True(rig.StepUntil(() => HintsWindow.Instance!.IsOpened, 5f));
        Assert.Equal(HintCatalogue.Introduction, HintsWindow.Instance!.CurSimpleHint!.Name);
        Assert.Contains(HintCatalogue.Introduction, rig.Guide.shownHints);

        // Escape closes it, as its close control does.
        rig.Press(Key.Escape);
        Assert.True(rig.Game.IsOpened);

        // Back in the menu and playing again: read once, it does not come back.
        rig.Click("GameWindow/MenuButton");
        rig.Menu.Play();
        Assert.True(rig.StepUntil(() => rig.Game.IsOpened, 5f));
        // Gives a hint that opens late a few frames to show itself before the final check.
        rig.Step(3);
        Assert.True(rig.Game.IsOpened);
    }

    [Fact]
    public void EveryHintPictureIsMoreThanPlainDiscs()
    {
        var pictures = new List<(string Owner, Howlwood.Engine.UI.Sprite Sprite)>();
        foreach (Hint hint in rig.Guide.GetComponentsInChildren<Hint>(true))
        {
            // OfType also drops null entries, so empty picture slots are skipped.
            pictures.AddRange(hint.sprites.OfType<Howlwood.Engine.UI.Sprite>().Select(sprite => (hint.Name, sprite)));
        }

        foreach (Quest quest in QuestManager.Instance!.GetComponentsInChildren<Quest>(true))
        {
            pictures.AddRange(quest.HintSprites.OfType<Howlwood.Engine.UI.Sprite>().Select(sprite => (quest.Name, sprite)));
        }

        // Assert.All passes on an empty list, so this keeps the check below from succeeding with
        // nothing gathered.
        Assert.NotEmpty(pictures);

        // Discs alone read as placeholders: every picture has some other shape to it.
        Assert.All(pictures, picture => Assert.True(
            picture.Sprite.Primitives.ToArray().Any(part => part.Kind != Howlwood.Engine.UI.SpritePrimitiveKind.Ellipse),
            $"{picture.Owner}'s picture {picture.Sprite.Name} is only discs"));
    }
}
