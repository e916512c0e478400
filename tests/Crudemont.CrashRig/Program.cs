using Crudemont;
using Crudemont.Authoring;
using Crudemont.Autoplay;
using Crudemont.CrashRig;
using Derrick;

// Usage: Crudemont.CrashRig DATA_DIR [SECONDS [COMMIT]]
//        Crudemont.CrashRig --moves-on DATA_DIR [SECONDS [POINT]]
// Plays the field on DATA_DIR until it is killed, or quits properly after SECONDS of real time (default 60),
// so a rig whose parent died does not play on for ever. With COMMIT it kills itself in the middle of the
// settings file's COMMIT-th replacement, once the old file is renamed to its backup and before the new one is
// renamed in. With --moves-on it starts as the game does after its splash, in the field the data directory is
// at, and takes a whole field's win screen on to the next field; with POINT (a FieldChangePoint) it kills
// itself at that moment of the move.
bool movesOn = args.Length > 0 && args[0] == "--moves-on";
string[] rest = movesOn ? args[1..] : args;
if (rest.Length is < 1 or > 3 || (movesOn && rest.Length == 3 && !Enum.TryParse<FieldChangePoint>(rest[2], out _)))
{
    Console.Error.WriteLine("Usage: Crudemont.CrashRig DATA_DIR [SECONDS [COMMIT]]\n       Crudemont.CrashRig --moves-on DATA_DIR [SECONDS [POINT]]");
    Console.Error.WriteLine($"POINT is one of: {string.Join(", ", Enum.GetNames<FieldChangePoint>())}");
    return 2;
}
double seconds = rest.Length >= 2 ? double.Parse(rest[1], System.Globalization.CultureInfo.InvariantCulture) : 60;
var probe = new FrameProbe(Console.Out);
if (rest.Length == 3 && movesOn)
{
    probe.Points = new FieldChangeKill(Enum.Parse<FieldChangePoint>(rest[2]));
}
else if (rest.Length == 3)
{
    KillBetweenRenames.At(int.Parse(rest[2], System.Globalization.CultureInfo.InvariantCulture), probe);
}
probe.Write(RigLine.Starting);

HeadlessHost host;
try
{
    // As in the game, broken content stops the start before the data directory is touched.
    host = new HeadlessHost(App.CreateRuntimeOptions(new CommandLineOptions(RunMode.Headless, 0, null, rest[0]), logToConsole: false));
}
catch (ContentException exception)
{
    Console.Error.WriteLine(exception.Message);
    return 1;
}
using var running = host;
host.Runtime.Backend = probe;
// The loader opens the field the data directory is at a frame later than a field named outright.
App.Start(host.Runtime, movesOn ? FieldLoaderScene.Name : FieldScene.Name);
var deadline = DateTime.UtcNow.AddSeconds(seconds);
while (!probe.Restored && DateTime.UtcNow < deadline)
{
    host.RunFrame();
    probe.AfterFrame();
}
probe.Write(RigLine.Restored);

// The game's own player plays, on top of the probe that records every frame, and stays on this field unless told.
AutoplayRun.Attach(host.Runtime, movesOn);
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
