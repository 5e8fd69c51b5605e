using System.Collections.Concurrent;
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// Puts save files on the disk off the main thread: the flush to disk is what makes a save slow,
/// and the frame that asked for the save need not wait for it. One writer for the whole process
/// takes the files strictly in order, so a later save always lands after an earlier one and two
/// writes never meet. Each file goes through a temporary file and a rename; the files it replaces
/// are deleted only once it is in place.
/// </summary>
internal static class SaveFileWriter
{
    private static readonly object gate = new();
    private static readonly Queue<Job> jobs = new();
    private static readonly ConcurrentQueue<string> failures = new();

    // What each write came to, in order: the main thread tells the player of a failure and of the recovery.
    private static readonly ConcurrentQueue<Outcome> outcomes = new();

    // Files a failed write should have replaced; the next write that lands replaces them.
    private static readonly List<string> staleAfterFailure = new();
    private static bool isWriting;

    static SaveFileWriter()
    {
        StaticStateReset.Register(() =>
        {
            // A write still under way belongs to the run that asked for it; it may not spill into the next.
            WaitUntilIdle(TimeSpan.FromSeconds(10));
            lock (gate)
            {
                jobs.Clear();
                staleAfterFailure.Clear();
            }

            failures.Clear();
            outcomes.Clear();
            WriteOverride = null;
        });
    }

    public static bool IsIdle
    {
        get
        {
            lock (gate)
            {
                return !isWriting;
            }
        }
    }

    /// <summary>Queues a file; <paramref name="staleFiles"/> are deleted once it is in place.</summary>
    public static void Enqueue(string target, string temporary, byte[] bytes, string[] staleFiles, Action? beforeRename)
    {
        lock (gate)
        {
            jobs.Enqueue(new Job(target, temporary, bytes, staleFiles, beforeRename));
            if (isWriting)
            {
                return;
            }

            isWriting = true;
        }

        BackgroundWork.Run(WriteAll);
    }

    /// <summary>Blocks until every queued file is written or <paramref name="timeout"/> passes; false on time-out.</summary>
    public static bool WaitUntilIdle(TimeSpan timeout)
    {
        long deadline = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        lock (gate)
        {
            while (isWriting)
            {
                long left = deadline - Environment.TickCount64;
                if (left <= 0 || !Monitor.Wait(gate, (int)left))
                {
                    return !isWriting;
                }
            }
        }

        return true;
    }

    /// <summary>Test seam: stands in for the disk's write (a disk that fills, then has room again).</summary>
    internal static Func<Job, (bool IsWritten, string Problem, WriteFailure Failure)>? WriteOverride { get; set; }

    /// <summary>Takes the message of one failed write, if any: the log is told on the main thread.</summary>
    public static bool TryTakeFailure(out string message) => failures.TryDequeue(out message!);

    /// <summary>Takes what one finished write came to (<see cref="WriteFailure.None"/> when it landed), if any.</summary>
    public static bool TryTakeOutcome(out Outcome outcome) => outcomes.TryDequeue(out outcome);

    private static void WriteAll()
    {
        while (true)
        {
            Job job;
            lock (gate)
            {
                if (jobs.Count == 0)
                {
                    isWriting = false;
                    Monitor.PulseAll(gate);
                    return;
                }

                job = jobs.Dequeue();
            }

            Write(job);
        }
    }

    private static void Write(Job job)
    {
        bool isWritten;
        string problem;
        WriteFailure failure;
        try
        {
            if (WriteOverride != null)
            {
                (isWritten, problem, failure) = WriteOverride(job);
            }
            else
            {
                isWritten = DataFile.TryWriteAtomically(job.Target, job.Temporary, job.Bytes, out problem, out failure, job.BeforeRename);
            }
        }
        catch (Exception exception)
        {
            // Nothing may stop the writer: the saves queued behind this one still go to the disk.
            isWritten = false;
            problem = exception.Message;
            failure = WriteFailure.Other;
        }

        if (!isWritten)
        {
            failures.Enqueue("Save to " + job.Target + " failed: " + problem);
            string? inTheWay = failure != WriteFailure.NameTaken ? null
                : DataFile.KindOf(job.Temporary) == DataFileKind.Folder ? job.Temporary : job.Target;
            outcomes.Enqueue(new Outcome(failure == WriteFailure.None ? WriteFailure.Other : failure, inTheWay));
            lock (gate)
            {
                staleAfterFailure.AddRange(job.StaleFiles);
            }

            return;
        }

        string[] carried;
        lock (gate)
        {
            carried = staleAfterFailure.ToArray();
            staleAfterFailure.Clear();
        }

        DeleteAll(carried, job.Target);
        DeleteAll(job.StaleFiles, job.Target);
        outcomes.Enqueue(new Outcome(WriteFailure.None, null));
    }

    private static void DeleteAll(string[] paths, string written)
    {
        for (int i = 0; i < paths.Length; i++)
        {
            if (paths[i] == written)
            {
                continue;
            }

            try
            {
                File.Delete(paths[i]);
            }
            catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
            {
                failures.Enqueue("Save file " + paths[i] + " cannot be deleted: " + exception.Message);
            }
        }
    }

    /// <summary>What a write came to; <paramref name="InTheWay"/> is the folder that stood at one of its names, if that stopped it.</summary>
    internal readonly record struct Outcome(WriteFailure Failure, string? InTheWay);

    internal sealed record Job(string Target, string Temporary, byte[] Bytes, string[] StaleFiles, Action? BeforeRename);
}
