using Derrick.Backend;

namespace Derrick;

/// <summary>
/// One running engine: it owns the state of the services (<see cref="RuntimeStates"/>), made as they are first
/// used and ended with it, and runs the frame loop.
/// A frame: scene loads asked for earlier, input, first-frame calls, the physics steps that fit the
/// elapsed game time (each: physics-step hooks, bodies and triggers, routines waiting for a step), frame
/// hooks, routines waiting for a frame or for seconds, after-frame hooks, drawing, destruction, then the commit
/// of what the frame changed in the stores added with <see cref="AddFrameCommitter"/> (the settings store among them).
/// </summary>
public sealed class Runtime : IDisposable
{
    private readonly MainThreadContext mainThreadContext = new();
    private SynchronizationContext? previousContext;
    private readonly List<IFrameCommitter> frameCommitters = new();
    private ReplayRecorder? recorder;
    private ReplayPlayback? playback;
    private readonly DataDirectoryLock directoryLock;
    private readonly RuntimeStates states;
    private double physicsAccumulator;
    private bool disposed;
    private bool ending;

    public Runtime(RuntimeOptions options)
    {
        states = RuntimeStates.TakeFor(this);
        try
        {
            DataDirectory = Path.GetFullPath(options.DataDirectory);
            Options = options;
            directoryLock = Start(options);
        }
        catch
        {
            // A refused start leaves the flow's services as they were, detached again.
            states.Release();
            throw;
        }
    }

    private DataDirectoryLock Start(RuntimeOptions options)
    {
        Log.ConsoleEnabled = options.LogToConsole;
        if (options.ContentRoot != null)
        {
            Assets.SetContentRoot(options.ContentRoot);
            CheckContent(options);
        }
        RandomSeed = options.Replay?.Seed ?? options.RandomSeed ?? Environment.TickCount;
        var today = options.Replay?.Day ?? DateOnly.FromDateTime(DateTime.Today);
        var wallClock = options.Replay?.WallClock ?? options.WallClock ?? SystemWallClock();
        // Before the recording or the log: a start refused here has touched nothing of the running game's.
        var directoryLock = TakeDirectoryLock(options);
        try
        {
            if (options.RecordPath != null)
            {
                recorder = StartRecording(options, today, wallClock);
            }

            Log.OpenFile(Path.Combine(DataDirectory, options.LogFileName));
            AppInfo.PersistentDataPath = DataDirectory;
            AppInfo.IsHeadless = options.Headless;
            RandomNumbers.Seed(RandomSeed);
            SettingsStore.Open(Path.Combine(DataDirectory, options.SettingsFileName));
            Clock.Today = today;
            Clock.WallClockAtStart = wallClock;
            if (options.Replay != null)
            {
                playback = new ReplayPlayback(options.Replay);
            }
            Clock.PhysicsStep = options.PhysicsStep;
            Scenes.SetBuildList(options.BuildList);
            Lifecycle.DeferDestruction = true;

            previousContext = SynchronizationContext.Current;
            SynchronizationContext.SetSynchronizationContext(mainThreadContext);
            return directoryLock;
        }
        catch
        {
            directoryLock.Dispose();
            throw;
        }
    }

    /// <summary>The runtime running in this flow (thread or async context), or null.</summary>
    public static Runtime? Current => RuntimeStates.InFlow?.Owner;

    /// <summary>The state of this runtime's services, for work that runs outside its flow.</summary>
    public RuntimeStates States => states;

    public RuntimeOptions Options { get; }

    public string DataDirectory { get; }

    public MainThreadContext MainThreadContext => mainThreadContext;

    /// <summary>The window (or nothing, headless): read at the start of a frame, drawn near its end.</summary>
    public IFrameBackend? Backend { get; set; }

    public bool IsPaused { get; private set; }

    /// <summary>The seed <see cref="RandomNumbers"/> started from.</summary>
    public int RandomSeed { get; private set; }

    /// <summary>Whether frames come from a replay: true until its last frame has run.</summary>
    public bool IsReplaying => playback is { FramesLeft: > 0 };

    public bool QuitRequested { get; private set; }

    /// <summary>Raised once, before the scenes are torn down and the stores are written.</summary>
    public event Action? Quitting;

    public void RequestQuit() => QuitRequested = true;

    /// <summary>Whether a store failed to write what it held when the runtime was disposed (a full or failing disk).</summary>
    public bool QuitSaveFailed { get; private set; }

    /// <summary>True from the moment <see cref="Dispose"/> begins: the scenes are torn down and the stores written.</summary>
    public bool IsEnding => Volatile.Read(ref ending);

    /// <summary>
    /// Commits <paramref name="committer"/> at the end of every frame from now on, and synchronously on
    /// <see cref="Dispose"/>; adding it again changes nothing.
    /// </summary>
    public void AddFrameCommitter(IFrameCommitter committer)
    {
        ArgumentNullException.ThrowIfNull(committer);
        if (!frameCommitters.Contains(committer)) frameCommitters.Add(committer);
    }

    public void RemoveFrameCommitter(IFrameCommitter committer) => frameCommitters.Remove(committer);

    public void RunFrame(float realSeconds)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        // Hosts (test runners among them) may swap the thread's context between frames; code awaited
        // inside a frame must come back through ours.
        if (SynchronizationContext.Current != mainThreadContext)
        {
            SynchronizationContext.SetSynchronizationContext(mainThreadContext);
        }
        var replayed = IsReplaying ? playback : null;
        if (replayed != null && replayed.TryNextFrame(out float recordedSeconds))
        {
            realSeconds = recordedSeconds;
        }
        float scaled = Clock.BeginFrame(realSeconds);
        Scenes.ProcessPending();
        Backend?.ReadInput();
        // The one place a frame's input is settled: a replay replaces it here, a recording keeps it here.
        replayed?.ApplyInput(this);
        recorder?.RecordFrame(Clock.ValidFrameTime(realSeconds), this);
        InputSystem.BeginFrame();
        Lifecycle.RunFirstFrames();

        physicsAccumulator += scaled;
        double step = Clock.PhysicsStep;
        // A hair of tolerance so frames that are whole multiples of the step never lose a step to rounding.
        while (physicsAccumulator >= step - 1e-7)
        {
            physicsAccumulator = Math.Max(0, physicsAccumulator - step);
            Clock.AdvancePhysicsTime();
            Clock.InPhysicsStep = true;
            Lifecycle.RunPhysicsStep();
            PhysicsWorld.Simulate(Clock.PhysicsStep);
            RoutineScheduler.ResumePhysicsPhase();
            Clock.InPhysicsStep = false;
        }

        Lifecycle.RunFrame();
        RoutineScheduler.ResumeFramePhase();
        mainThreadContext.RunPending();
        Lifecycle.RunAfterFrame();
        Backend?.Draw();
        Lifecycle.FlushDestroyed();
        Lifecycle.CompactHookLists();
        RoutineScheduler.Compact();
        CommitFrame();
        if (replayed is { FramesLeft: 0 })
        {
            Log.Info($"The replay ended after {Clock.FrameCount} frames.");
        }
    }

    // Last in the frame, so what its updates and destruction wrote lands in one commit per store.
    private void CommitFrame()
    {
        // Newest first: a store added later (the game's) may write into one added before it (the settings store).
        for (int i = frameCommitters.Count - 1; i >= 0; i--)
        {
            try
            {
                frameCommitters[i].CommitFrame();
            }
            catch (Exception exception)
            {
                Log.Error($"A store failed to commit the frame: {exception}");
            }
        }
    }

    /// <summary>Tells live components the application was paused or resumed (window minimised, focus lost).</summary>
    public void SetPaused(bool paused)
    {
        if (IsPaused == paused)
        {
            return;
        }
        IsPaused = paused;
        Lifecycle.SendApplicationPaused(paused);
    }

    private DataDirectoryLock TakeDirectoryLock(RuntimeOptions options)
    {
        try
        {
            Directory.CreateDirectory(DataDirectory);
            return DataDirectoryLock.Take(Path.Combine(DataDirectory, options.LockFileName));
        }
        catch
        {
            if (options.ContentRoot != null)
            {
                ForgetContent();
            }
            throw;
        }
    }

#pragma warning disable RS0030 // Read once, where the run starts; everything after goes through Clock.WallClock.
    private static DateTime SystemWallClock() => DateTime.UtcNow;
#pragma warning restore RS0030

    private ReplayRecorder StartRecording(RuntimeOptions options, DateOnly today, DateTime wallClock)
    {
        try
        {
            return ReplayRecorder.Create(options.RecordPath!, RandomSeed, today, wallClock, options.RecordedLaunchArguments);
        }
        catch
        {
            if (options.ContentRoot != null)
            {
                ForgetContent();
            }
            throw;
        }
    }

    /// <summary>Runs the options' content check; when it fails the content is forgotten again and the start stops.</summary>
    private static void CheckContent(RuntimeOptions options)
    {
        IReadOnlyList<ContentError> errors;
        try
        {
            errors = options.ContentCheck?.Invoke() ?? [];
        }
        catch
        {
            ForgetContent();
            throw;
        }
        if (errors.Count > 0)
        {
            // Made before the reset, which forgets the content root the message names.
            var broken = new ContentException(errors);
            ForgetContent();
            throw broken;
        }
    }

    private static void ForgetContent()
    {
        Assets.Reset();
        TemplateRegistry.Clear();
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        Volatile.Write(ref ending, true);
        long failedWritesBefore = BackgroundFileWriter.FailedWritesNow;
        recorder?.Finish();
        try
        {
            Quitting?.Invoke();
        }
        catch (Exception exception)
        {
            Log.Error($"A quitting handler failed: {exception}");
        }
        // Scenes go first: components write their last records when destroyed, and the writes below keep them.
        Scenes.TearDownAll();
        for (int i = frameCommitters.Count - 1; i >= 0; i--)
        {
            try
            {
                frameCommitters[i].CommitAndWait();
            }
            catch (Exception exception)
            {
                Log.Error($"A store failed to save on quit: {exception}");
            }
        }
        frameCommitters.Clear();
        states.End();
        // Every store has written and closed by now; what failed here is progress this session loses.
        if (BackgroundFileWriter.FailedWritesNow > failedWritesBefore)
        {
            QuitSaveFailed = true;
            Log.Error("The game could not save when quitting (see the errors above): what changed since the last save that reached the disk is lost.");
        }
        // Last, so every earlier step can still report a failure.
        Log.Reset();
        SynchronizationContext.SetSynchronizationContext(previousContext);
        states.Leave();
        // Last: until the stores are written no other game may open them.
        directoryLock.Dispose();
    }
}
