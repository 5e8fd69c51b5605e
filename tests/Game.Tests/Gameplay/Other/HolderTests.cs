/*
 * Checks how Holder reserves slots on holdable objects and keeps two counts in step: HeldLocally
 * for one holder and HeldTotal across holders. An Item serves as the single-slot case and
 * TestHoldable as the case with several portions. Refused reservations are reported as log errors,
 * which the tests collect through OnMessage.
 */
using Howlwood.Engine.Core;

namespace Howlwood.Game.Tests.Combat;

public class HolderTests : IDisposable
{
    private readonly HeadlessHost host = new();

    private readonly List<string> errors = new();

    public HolderTests()
    {
        Log.MessageReceived += OnMessage;
    }

    public void Dispose()
    {
        Log.MessageReceived -= OnMessage;
        host.Dispose();
    }

    [Fact]
    public void SecondHolderCannotReserveAReservedItem()
    {
        Holder first = NewHolder("Wolf");
        Holder second = NewHolder("Spouse");
        Item item = new GameObject("Mushroom").AddComponent<Item>();

        Assert.True(first.Hold(item));
        Assert.False(second.Hold(item));

        Assert.Same(first, item.Holder);
        // The message reports 0 free slots, since the first holder took the only one. Nothing was
        // recorded for the second holder, so its Unhold below returns false without touching the
        // first reservation.
        Assert.Equal(new[] { "Ошибка занятия предмета Mushroom. Количество свободных слотов 0" }, errors);
        Assert.False(second.CheckIsHeld(item));
        Assert.False(second.Unhold(item));
    }

    [Fact]
    public void HoldingTwicePortionsCountsLocallyAndInTotal()
    {
        Holder holder = NewHolder("Wolf");
        var berries = new TestHoldable(3);
        var raised = new List<string>();
        Holder.HoldHandler onHold = (_, _) => raised.Add("hold");
        Holder.HoldHandler onUnhold = (_, _) => raised.Add("unhold");
        Holder.holdEvent += onHold;
        Holder.unholdEvent += onUnhold;

        holder.Hold(berries);
        holder.Hold(berries);
        Assert.Equal(2, holder.HeldLocally[berries]);
        Assert.Equal(2, Holder.HeldTotal[berries]);
        // The object reads HeldTotal inside its own Hold call, so seeing 2 on the second call
        // proves that the total is raised before the object is told.
        Assert.Equal(2, berries.CountSeenAtHold);
        // Three portions less two reservations leave one.
        Assert.Equal(1, berries.HoldSlotsAvailable);

        Assert.True(holder.Unhold(berries));
        Assert.Equal(1, holder.HeldLocally[berries]);
        Assert.Equal(1, Holder.HeldTotal[berries]);

        Assert.True(holder.Unhold(berries));
        // At zero the entry is removed from both dictionaries, so a key being present means that
        // something is held.
        Assert.False(holder.HeldLocally.ContainsKey(berries));
        Assert.False(Holder.HeldTotal.ContainsKey(berries));
        Assert.Equal(new[] { "hold", "hold", "unhold", "unhold" }, raised);
        Assert.Empty(errors);
    }

    [Fact]
    public void UnholdAllReleasesEveryReservation()
    {
        Holder holder = NewHolder("Wolf");
        var berries = new TestHoldable(2);
        Item item = new GameObject("Flower").AddComponent<Item>();
        holder.Hold(berries);
        holder.Hold(berries);
        // The berries are held twice and the item once, so releasing one reservation per key would
        // not be enough.
        holder.Hold(item);

        holder.UnholdAll();

        Assert.Empty(holder.HeldLocally);
        Assert.Empty(Holder.HeldTotal);
        Assert.Null(item.Holder);
        Assert.Equal(2, berries.HoldSlotsAvailable);
    }

    private static Holder NewHolder(string name)
    {
        Holder holder = new GameObject(name).AddComponent<Holder>();
        holder.Initialize();
        return holder;
    }

    private void OnMessage(string message, string stackTrace, LogType type)
    {
        if (type == LogType.Error)
        {
            errors.Add(message);
        }
    }
}
