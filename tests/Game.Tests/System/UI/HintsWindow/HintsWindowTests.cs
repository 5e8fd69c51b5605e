/*
 * Checks which pictures the hints window shows and what it reports when it closes. The constructor
 * registers three hints with a guide manager, wires a window by hand from plain panels and images,
 * and records close events in a list. Tests open hints by name or through the quest hint input,
 * then compare the panels or that list.
 */
using Howlwood.Engine.Core;
using Howlwood.Engine.UI;
using Howlwood.Game.Tests.Gameplay.Quests;

namespace Howlwood.Game.Tests.Frame;

public sealed class HintsWindowTests : IDisposable
{
    private static readonly Sprite A = Sprite.Circle(8f, "A");
    private static readonly Sprite B = Sprite.Circle(8f, "B");

    private readonly QuestRig rig = new(withSave: true);
    private readonly HintsWindow window;
    private readonly List<string> closed = new();

    public HintsWindowTests()
    {
        GuideManager guide = new GameObject("GuideManager", rig.Manager.Transform.Parent).AddComponent<GuideManager>();
        // The hints must exist under the guide before it is initialised below. Their names tell
        // how many pictures they carry: two, one and none.
        AddHint(guide, "Two", A, B);
        AddHint(guide, "One", A);
        AddHint(guide, "None");
        rig.Wake();
        guide.Init();

        var root = new GameObject("HintsWindow");
        root.AddComponent<RectTransform>();
        window = root.AddComponent<HintsWindow>();
        window.singleHintPanel = new GameObject("Single", root.Transform);
        window.singleHintImage = window.singleHintPanel.AddComponent<Image>();
        window.twoHintsPanel = new GameObject("Two", root.Transform);
        window.hintLeftImage = new GameObject("Left", window.twoHintsPanel.Transform).AddComponent<Image>();
        window.hintRightImage = new GameObject("Right", window.twoHintsPanel.Transform).AddComponent<Image>();
        window.OnInitializeUI();
        // A close without a hint, as for the quest hint, is recorded as "quest", so the list shows
        // both kinds in order.
        HintsWindow.ClosedSimpleHint += (_, e) => closed.Add(e.hint?.Name ?? "quest");
    }

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Two pictures fill the left and right images in the order they were added. A hint without
    /// pictures still uses the single panel, with no sprite on it.
    /// </summary>
    [Theory]
    [InlineData("Two", true, "A", "B", null)]
    [InlineData("One", false, null, null, "A")]
    [InlineData("None", false, null, null, null)]
    public void TwoPicturesShowSideBySideAndOneOrNoneInTheSinglePanel(string hint, bool isTwo, string? left, string? right, string? single)
    {
        window.Open(hint);

        Assert.Equal(isTwo, window.twoHintsPanel!.ActiveSelf);
        Assert.Equal(!isTwo, window.singleHintPanel!.ActiveSelf);
        if (isTwo)
        {
            Assert.Equal(left, window.hintLeftImage!.Sprite?.Name);
            Assert.Equal(right, window.hintRightImage!.Sprite?.Name);
        }
        else
        {
            Assert.Equal(single, window.singleHintImage!.Sprite?.Name);
        }
    }

    [Fact]
    public void ClosingRaisesClosedSimpleHintOnceWithTheHintOrNoneForTheQuestHint()
    {
        TestQuest quest = rig.AddQuest<TestQuest>("Q");
        quest.iterative = false;
        QuestSpawner spawner = rig.StartSpawner();
        spawner.StartNewQuest(quest);

        window.Open("One");
        // Opening an unknown name neither replaces the open hint nor raises the event, so the
        // following close reports "One" a single time.
        window.Open("Unknown");
        window.Close();
        // The quest hint opens through the input event and needs the running quest started above.
        Howlwood.Game.Quorvin.Input.OnQuestHintPressed();
        window.Close();

        Assert.Equal(new[] { "One", "quest" }, closed);
    }

    private static void AddHint(GuideManager guide, string name, params Sprite[] sprites)
    {
        // The object's name serves as the key that the window is opened with.
        Hint hint = new GameObject(name, guide.Transform).AddComponent<Hint>();
        hint.sprites.AddRange(sprites);
    }
}
