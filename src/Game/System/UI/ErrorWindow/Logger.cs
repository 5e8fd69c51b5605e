/*
 * Copies log entries into a small set of text rows. A static handler filters each entry, stamps it
 * and passes it on the main thread to the one instance held in listening, whose Add writes a row
 * and raises the counter. Switch, the static reset and the singleton's destruction start or end
 * the subscription, and listening is null whenever there is none.
 */
using Howlwood.Engine.Core;
using Howlwood.Engine.UI;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// An on-screen panel of the latest log entries for testers: errors, plain messages and
/// exceptions, newest at the bottom, at most <see cref="countDisplayedMessages"/> rows, the oldest
/// row recycled for each new entry.
/// </summary>
public sealed class Logger : Singleton<Logger>
{
    private static Logger? listening;

    /// <summary>
    /// Counts every entry added, plain messages and recycled rows included: seven entries in five
    /// rows show "x7".
    /// </summary>
    public int errorCount;
    /// <summary>
    /// The rows Add has created. The order on screen is that of the group's children, not of this
    /// list.
    /// </summary>
    public List<Text> errorMessages = new();
    public int countDisplayedMessages = 5;

    /// <summary>Builds one row: an object with a text widget below it.</summary>
    public Prefab? rowTemplate;

    public VerticalLayoutGroup? errorPanelGroup;
    public GameObject? scrollView;
    public Button? openPanelBTN;
    public Text? errorCountTXT;

    private Scrollbar? scrollbar;

    static Logger()
    {
        StaticStateReset.Register(StopListening);
    }

    public Scrollbar? Scrollbar => scrollbar;

    /// <summary>Subscribes to the log and shows the panel's object when enabled; the reverse otherwise.</summary>
    public void Switch(bool enabled)
    {
        if (enabled)
        {
            // Subscribes only if nobody listens yet; otherwise this instance just takes over, and
            // no entry arrives twice.
            if (listening == null)
            {
                Log.MessageReceived += OnLogMessage;
            }

            listening = this;
        }
        else if (ReferenceEquals(listening, this))
        {
            StopListening();
        }

        GameObject.SetActive(enabled);
    }

    public void ShowErrorPanel()
    {
        scrollView?.SetActive(true);
        openPanelBTN?.GameObject.SetActive(false);
    }

    public void CloseErrorPanel()
    {
        scrollView?.SetActive(false);
        openPanelBTN?.GameObject.SetActive(true);
    }

    public void ScrollDown()
    {
        if (scrollbar != null)
        {
            scrollbar.Value -= 0.05f;
        }
    }

    public void ScrollUp()
    {
        if (scrollbar != null)
        {
            scrollbar.Value += 0.05f;
        }
    }

    protected override void Awake()
    {
        scrollbar = GetComponentInChildren<Scrollbar>(true);
        openPanelBTN?.GameObject.SetActive(true);
        Switch(false);
        Switch(true);
    }

    protected override void OnSingletonInitialize()
    {
    }

    protected override void OnSingletonDestroy()
    {
        // An instance that is not the listener must not cut off the one that is.
        if (ReferenceEquals(listening, this))
        {
            StopListening();
        }
    }

    private static void StopListening()
    {
        // Removing a handler that is not subscribed does nothing, so this may run repeatedly.
        Log.MessageReceived -= OnLogMessage;
        listening = null;
    }

    private static void OnLogMessage(string message, string stackTrace, LogType type)
    {
        if (type is LogType.Warning or LogType.Assert)
        {
            return;
        }

#pragma warning disable RS0030 // The log stamps each line with the player's local time.
        // Taken before the hop to the main thread, so the row shows when the entry was logged, not
        // when it was drawn.
        DateTime time = DateTime.Now;
#pragma warning restore RS0030
        if (!MainThread.IsMainThread)
        {
            // The listener is looked up when the posted action runs; if listening has stopped by
            // then, the entry is dropped.
            MainThread.Post(() => listening?.Add(message, time));
            return;
        }

        listening?.Add(message, time);
    }

    private void Add(string message, DateTime time)
    {
        if (!this || errorPanelGroup == null || rowTemplate == null)
        {
            return;
        }

        if (errorCount == 0)
        {
            openPanelBTN?.GameObject.SetActive(true);
        }

        Text? row;
        if (errorMessages.Count < countDisplayedMessages)
        {
            GameObject instance = rowTemplate.Instantiate(errorPanelGroup.Transform);
            row = instance.GetComponentInChildren<Text>(true);
            if (row != null)
            {
                errorMessages.Add(row);
            }
        }
        else
        {
            // Null if no created row is found, for example with a limit of 0; the entry then only
            // raises the counter.
            row = OldestRow();
        }

        if (row != null)
        {
            row.Content = ErrorWindow.FormatDate(time) + " " + message;
        }

        errorCount++;
        if (errorCountTXT != null)
        {
            errorCountTXT.Content = "x" + errorCount;
        }
    }

    /// <summary>The topmost row of the group, moved to the bottom for reuse.</summary>
    private Text? OldestRow()
    {
        Transform group = errorPanelGroup!.Transform;
        for (int i = 0; i < group.ChildCount; i++)
        {
            Transform child = group.GetChild(i);
            Text? text = child.GameObject.GetComponentInChildren<Text>(true);
            if (text != null && errorMessages.Contains(text))
            {
                // The topmost created row is the oldest, because each reuse moves a row to the
                // end: A B C becomes B C A, and the next entry takes B. Other children of the
                // group are passed over.
                child.SetAsLastSibling();
                return text;
            }
        }

        return null;
    }
}
