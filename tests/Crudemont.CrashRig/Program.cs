using Crudemont;
using Crudemont.Authoring;
using Crudemont.Autoplay;
using Crudemont.CrashRig;
using Derrick;

// Usage: Crudemont.CrashRig DATA_DIR [SECONDS [COMMIT]]
// Plays the field on DATA_DIR until it is killed, or quits properly after SECONDS of real time (default 60),
// so a rig whose parent died does not play on for ever. With COMMIT it kills itself in the middle of the
// settings file's COMMIT-th replacement, once the old file is renamed to its backup and before the new one is
// renamed in.
if (args.Length is < 1 or > 3)
{
    Console.Error.WriteLine("Usage: Crudemont.CrashRig DATA_DIR [SECONDS [COMMIT]]");
    return 2;
}
double seconds = args.Length >= 2 ? double.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 60;
var probe = new FrameProbe(Console.Out);
if (args.Length == 3)
{
    KillBetweenRenames.At(int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture), probe);
}
probe.Write(RigLine.Starting);

HeadlessHost host;
try
{
    // As in the game, broken content stops the start before the data directory is touched.
    host = new HeadlessHost(App.CreateRuntimeOptions(new CommandLineOptions(RunMode.Headless, 0, null, args[0]), logToConsole: false));
}
catch (ContentException exception)
{
    Console.Error.WriteLine(exception.Message);
    return 1;
}
using var _ = host;
host.Runtime.Backend = probe;
App.Start(host.Runtime, FieldScene.Name);
// The scene loads in the first frame and its stations restore before the second.
host.RunFrame();
probe.TrackField();
probe.AfterFrame();
host.RunFrame();
probe.AfterFrame();
probe.Write(RigLine.Restored);

var deadline = DateTime.UtcNow.AddSeconds(seconds);
// The game's own player plays, on top of the probe that records every frame, and stays on this field.
AutoplayRun.Attach(host.Runtime, movesOn: false);
try
{
    while (DateTime.UtcNow < deadline)
    {
        host.RunFrame();
        probe.AfterFrame();
    }
}
catch (Exception exception)
{
    probe.Write($"{RigLine.Note} the bot failed: {exception.GetType().Name}: {exception.Message}".ReplaceLineEndings(" "));
    return 1;
}
return 0;
