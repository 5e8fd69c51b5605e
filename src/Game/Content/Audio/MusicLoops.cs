namespace Howlwood.Game.Content;

/// <summary>
/// The music loops held in memory. A loop is made on a worker when something holds it and dropped
/// when the last holder lets go, so only the loops the current scene can play soon take memory
/// (all of them together are about 60 MB). Loops are made one at a time in one pair of render
/// buffers, which are dropped when nothing more is waiting. The same seed makes the same loop, so
/// a loop made again is the one the player heard before.
/// </summary>
internal sealed class MusicLoops
{
    private readonly Lock gate = new();
    private readonly Func<MusicTheme, MusicScratch, MusicPiece> compose;
    private readonly Slot[] slots;
    private readonly Queue<MusicTheme> waiting = new();
    private bool isWorkerRunning;

    public MusicLoops(Func<MusicTheme, MusicScratch, MusicPiece> compose)
    {
        this.compose = compose;
        MusicTheme[] themes = Enum.GetValues<MusicTheme>();
        slots = new Slot[themes.Length];
        for (int i = 0; i < slots.Length; i++)
        {
            slots[i] = new Slot();
        }
    }

    /// <summary>Reports a loop that could not be made (on the worker).</summary>
    public Action<Exception>? Failed { get; init; }

    /// <summary>Number of holders of a theme's loop.</summary>
    public int HolderCount(MusicTheme theme)
    {
        lock (gate)
        {
            return slots[(int)theme].Holders;
        }
    }

    /// <summary>Keeps the loop in memory, making it on the worker if it is not there yet.</summary>
    public void Hold(MusicTheme theme)
    {
        lock (gate)
        {
            Slot slot = slots[(int)theme];
            slot.Holders++;
            if (slot.Piece == null && !slot.IsWaiting)
            {
                slot.IsWaiting = true;
                waiting.Enqueue(theme);
                StartWorker();
            }
        }
    }

    /// <summary>Holds the loop and makes it now on this thread if it is not made yet.</summary>
    public MusicPiece HoldNow(MusicTheme theme)
    {
        lock (gate)
        {
            Slot slot = slots[(int)theme];
            slot.Holders++;
            if (slot.Piece != null)
            {
                return slot.Piece;
            }
        }

        return Now(theme);
    }

    /// <summary>Lets go of a hold; the last one frees the loop (or cancels it while it waits).</summary>
    public void Drop(MusicTheme theme)
    {
        bool isFreed = false;
        lock (gate)
        {
            Slot slot = slots[(int)theme];
            if (slot.Holders == 0)
            {
                return;
            }

            slot.Holders--;
            if (slot.Holders == 0 && slot.Piece != null)
            {
                slot.Piece = null;
                isFreed = true;
            }
        }

        if (isFreed)
        {
            ReturnFreedMemory();
        }
    }

    /// <summary>The loop when it is made and held, else null; never waits.</summary>
    public MusicPiece? IfReady(MusicTheme theme)
    {
        lock (gate)
        {
            return slots[(int)theme].Piece;
        }
    }

    /// <summary>The loop: the held one if it is made, else made now on this thread (and kept only if held).</summary>
    public MusicPiece Now(MusicTheme theme)
    {
        MusicPiece? ready = IfReady(theme);
        if (ready != null)
        {
            return ready;
        }

        MusicPiece piece = compose(theme, new MusicScratch());
        lock (gate)
        {
            Slot slot = slots[(int)theme];
            if (slot.Holders > 0 && slot.Piece == null)
            {
                slot.Piece = piece;
            }

            return slot.Piece ?? piece;
        }
    }

    /// <summary>Bytes of PCM held by the made loops.</summary>
    public long HeldBytes()
    {
        long total = 0;
        lock (gate)
        {
            for (int i = 0; i < slots.Length; i++)
            {
                MusicPiece? piece = slots[i].Piece;
                if (piece == null)
                {
                    continue;
                }

                for (int l = 0; l < piece.Layers.Count; l++)
                {
                    total += piece.Layers[l].Pcm.Length * (long)sizeof(short);
                }
            }
        }

        return total;
    }

    private void StartWorker()
    {
        if (isWorkerRunning)
        {
            return;
        }

        isWorkerRunning = true;
        ThreadPool.QueueUserWorkItem(static loops => loops.Work(), this, preferLocal: false);
    }

    // A loop's megabytes sit in the large-object heap, which only a full collection empties, and
    // a game that allocates nothing per frame may not see one for the rest of the run: ask for a
    // background one when a loop or the render buffers are let go of.
    private static void ReturnFreedMemory() =>
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: false);

    private void Work()
    {
        Compose();
        ReturnFreedMemory();
    }

    private void Compose()
    {
        var scratch = new MusicScratch();
        while (true)
        {
            MusicTheme theme;
            lock (gate)
            {
                if (!TakeWanted(out theme))
                {
                    isWorkerRunning = false;
                    return;
                }
            }

            MusicPiece? piece = null;
            try
            {
                piece = compose(theme, scratch);
            }
            catch (Exception exception)
            {
                Failed?.Invoke(exception);
            }

            lock (gate)
            {
                Slot slot = slots[(int)theme];
                if (slot.Holders > 0 && slot.Piece == null)
                {
                    slot.Piece = piece;
                }
            }
        }
    }

    // The next waiting loop that is still held and not made; the rest leave the queue.
    private bool TakeWanted(out MusicTheme theme)
    {
        while (waiting.TryDequeue(out theme))
        {
            Slot slot = slots[(int)theme];
            slot.IsWaiting = false;
            if (slot.Holders > 0 && slot.Piece == null)
            {
                return true;
            }
        }

        return false;
    }

    private sealed class Slot
    {
        public int Holders;
        public MusicPiece? Piece;
        public bool IsWaiting;
    }
}
