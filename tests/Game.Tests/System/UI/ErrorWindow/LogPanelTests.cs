/*
 * Checks the log panel: which entries it takes, how its five rows are reused and how it opens,
 * closes and scrolls. The constructor switches the logger on before the rig starts to the menu, so
 * start-up entries may already be counted. Tests write through Log and then read the rows back
 * with RowTexts, without stepping a frame in between.
 */
using Howlwood.Engine.Core;
using Howlwood.Engine.UI;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Tests.Frame;

public sealed class LogPanelTests : IDisposable
{
    private readonly InterfaceRig rig = new();
    private readonly Logger logger;

    public LogPanelTests()
    {
        logger = GameObject.FindObjectOfType<Logger>(true)!;

        // Development builds show it from the start; a release test run switches it on here.
        logger.GameObject.SetActive(true);
        rig.StartToMenu();
    }

    public void Dispose() => rig.Dispose();

    [Fact]
    public void ASixthEntryReusesTheOldestRowAtTheBottom()
    {
        // Entries from the start-up may have raised the count already, so the tests compare with
        // the count before their own entries rather than with zero.
        int before = logger.errorCount;
        for (int i = 1; i <= 6; i++)
        {
            Log.Info("entry " + i);
        }

        List<string> rows = RowTexts();
        Assert.Equal(5, rows.Count);
        for (int i = 0; i < 5; i++)
        {
            // Six entries in five rows push out the first: row 0 holds entry 2 and row 4 holds
            // entry 6.
            Assert.Matches(@"^\d{2}\.\d{2}\.\d{4} \d{1,2}:\d{2}:\d{2} entry " + (i + 2) + "$", rows[i]);
        }

        Assert.Equal(before + 6, logger.errorCount);
        Assert.Equal("x" + (before + 6), logger.errorCountTXT!.Content);
    }

    [Theory]
    [InlineData(LogType.Warning)]
    [InlineData(LogType.Assert)]
    public void WarningsAndAssertionsChangeNothing(LogType type)
    {
        Log.Info("kept");
        int count = logger.errorCount;
        List<string> rows = RowTexts();

        if (type == LogType.Warning)
        {
            Log.Warning("ignored");
        }
        else
        {
            Log.Assert(false, "ignored");
        }

        Assert.Equal(count, logger.errorCount);
        Assert.Equal(rows, RowTexts());
    }

    [Fact]
    public void ErrorsAndExceptionsCountWithoutTheirStackTrace()
    {
        int before = logger.errorCount;
        Log.Error("bad bone");
        Log.Exception(new InvalidOperationException("broken den"));

        Assert.Equal(before + 2, logger.errorCount);
        // The newest entry is the last row, so the error comes second to last. Matching the end of
        // the text skips the time stamp and fails if a stack trace follows the message.
        Assert.EndsWith(" bad bone", RowTexts()[^2]);
        Assert.EndsWith(" InvalidOperationException: broken den", RowTexts()[^1]);
    }

    [Fact]
    public void ThePanelOpensInPlaceOfItsButtonAndScrollsInSteps()
    {
        for (int i = 0; i < 8; i++)
        {
            Log.Info("line " + i);
        }

        rig.Click("Logger/OpenButton");
        Assert.True(logger.scrollView!.ActiveSelf);
        Assert.False(logger.openPanelBTN!.GameObject.ActiveSelf);

        // Each call moves the bar by 0.05: up from 0.5 to 0.55, then twice down to 0.45.
        logger.Scrollbar!.Value = 0.5f;
        logger.ScrollUp();
        Assert.Equal(0.55f, logger.Scrollbar.Value, 4);
        logger.ScrollDown();
        logger.ScrollDown();
        Assert.Equal(0.45f, logger.Scrollbar.Value, 4);

        rig.Click("Logger/ScrollView/Close");
        Assert.False(logger.scrollView.ActiveSelf);
        Assert.True(logger.openPanelBTN.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Reads the rows in child order, which the tests rely on to run from oldest to newest.
    /// </summary>
    private List<string> RowTexts()
    {
        var texts = new List<string>();
        Transform group = logger.errorPanelGroup!.Transform;
        for (int i = 0; i < group.ChildCount; i++)
        {
            texts.Add(group.GetChild(i).GameObject.GetComponent<Text>()!.Content);
        }

        return texts;
    }
}
