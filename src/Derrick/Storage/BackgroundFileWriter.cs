namespace Derrick;

/// <summary>What the writes finished since the last <see cref="BackgroundFileWriter.TakeResults"/> came to.</summary>
/// <param name="Succeeded">How many reached the disk.</param>
/// <param name="Failed">How many failed.</param>
/// <param name="LastSucceeded">Whether the latest finished write reached the disk (false when none finished).</param>
/// <param name="LastError">The failure of the latest failed write, or null.</param>
public readonly record struct WriteResults(int Succeeded, int Failed, bool LastSucceeded, string? LastError);

/// <summary>
/// Writes snapshots of one file behind the caller, so a frame never waits on the disk. Each snapshot is written
/// atomically and durably (<see cref="AtomicFile"/>) on a pool thread; one handed over while another still waits
/// replaces it, so only the newest reaches the disk. Writes start at least <see cref="MinimumInterval"/> apart,
/// so a file changed every frame costs a few writes a second rather than one a frame.
/// </summary>
/// <remarks>
/// Hand snapshots over from one thread at a time (the main thread). Results are collected, not raised, so the
/// owner reports them on its own thread with <see cref="TakeResults"/>.
/// </remarks>
public sealed class BackgroundFileWriter : IThreadPoolWorkItem
{
    private static State S => RuntimeState<State>.Current;

    /// <summary>The default spacing between the starts of two writes.</summary>
    public static readonly TimeSpan DefaultInterval = TimeSpan.FromMilliseconds(250);

    // After a failure (a full disk) the next try waits longer, so a failing disk is not hammered every frame.
    private static readonly TimeSpan RetryInterval = TimeSpan.FromSeconds(1);

    private readonly object gate = new();
    private byte[] pending = [];
    private int pendingLength;
    private bool hasPending;
    private byte[] writing = [];
    private bool loopQueued;
    private bool writeInProgress;
    private bool hurry;
    private long nextWriteAtMilliseconds;
    private int succeeded;
    private int failed;
    private bool lastSucceeded;
    private string? lastError;

    /// <param name="keepBackup">Whether each write keeps the file it replaces as <see cref="AtomicFile.BackupPath"/>.</param>
    public BackgroundFileWriter(string path, TimeSpan? minimumInterval = null, bool keepBackup = false)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        Path = System.IO.Path.GetFullPath(path);
        MinimumInterval = minimumInterval ?? DefaultInterval;
        KeepsBackup = keepBackup;
    }

    /// <summary>The file written.</summary>
    public string Path { get; }

    public bool KeepsBackup { get; }

    public TimeSpan MinimumInterval { get; }

    /// <summary>
    /// How many <see cref="WriteNow"/> calls of any writer have failed in this runtime: the writes a quit
    /// waits for, so a quit that could not save can tell.
    /// </summary>
    public static long FailedWritesNow => Interlocked.Read(ref S.failedWritesNow);

    /// <summary>Hands over the newest contents of the file; copied, so the caller may reuse its buffer.</summary>
    public void Submit(ReadOnlySpan<byte> snapshot)
    {
        lock (gate)
        {
            if (pending.Length < snapshot.Length) pending = new byte[Math.Max(snapshot.Length, pending.Length * 2)];
            snapshot.CopyTo(pending);
            pendingLength = snapshot.Length;
            hasPending = true;
            if (loopQueued) return;
            loopQueued = true;
        }
        ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
    }

    /// <summary>
    /// Writes <paramref name="snapshot"/> now on the calling thread, after any write in progress, dropping the
    /// one still waiting (this one is newer); returns the failure, or null.
    /// </summary>
    public string? WriteNow(ReadOnlySpan<byte> snapshot)
    {
        lock (gate)
        {
            hasPending = false;
            while (writeInProgress) Monitor.Wait(gate);
            writeInProgress = true;
        }
        string? error = Write(snapshot);
        lock (gate) Finish(error);
        if (error != null) Interlocked.Increment(ref S.failedWritesNow);
        return error;
    }

    /// <summary>Blocks until every snapshot handed over so far has been written or has failed.</summary>
    public void WaitForWrites()
    {
        lock (gate)
        {
            hurry = true;
            Monitor.PulseAll(gate);
            while (loopQueued || writeInProgress) Monitor.Wait(gate);
            hurry = false;
        }
    }

    /// <summary>The writes finished since the last call.</summary>
    public WriteResults TakeResults()
    {
        lock (gate)
        {
            var results = new WriteResults(succeeded, failed, lastSucceeded, lastError);
            succeeded = 0;
            failed = 0;
            lastError = null;
            return results;
        }
    }

    void IThreadPoolWorkItem.Execute()
    {
        while (true)
        {
            int length;
            lock (gate)
            {
                while (true)
                {
                    if (!hasPending)
                    {
                        loopQueued = false;
                        Monitor.PulseAll(gate);
                        return;
                    }
                    long wait = hurry ? 0 : nextWriteAtMilliseconds - Environment.TickCount64;
                    if (wait <= 0 && !writeInProgress) break;
                    Monitor.Wait(gate, wait > 0 ? (int)wait : Timeout.Infinite);
                }
                (pending, writing) = (writing, pending);
                length = pendingLength;
                hasPending = false;
                writeInProgress = true;
            }
            string? error = Write(writing.AsSpan(0, length));
            lock (gate) Finish(error);
        }
    }

    private string? Write(ReadOnlySpan<byte> bytes)
    {
        try
        {
            AtomicFile.WriteAllBytes(Path, bytes, durable: true, KeepsBackup);
            return null;
        }
        catch (Exception exception)
        {
            // Whatever went wrong, it must reach the owner rather than end the process from a pool thread.
            return exception.Message;
        }
    }

    private void Finish(string? error)
    {
        writeInProgress = false;
        lastSucceeded = error is null;
        if (error is null)
        {
            succeeded++;
        }
        else
        {
            failed++;
            lastError = error;
        }
        var spacing = error is null ? MinimumInterval : RetryInterval;
        nextWriteAtMilliseconds = Environment.TickCount64 + (long)spacing.TotalMilliseconds;
        Monitor.PulseAll(gate);
    }

    private sealed class State
    {
        public long failedWritesNow;
    }
}
