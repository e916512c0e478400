/*
 * Checks that content which cannot be read, or is not there, yields a clear error and neither
 * stalls the loader nor stops the rest. Each test has its own folder with one good rig in it, and
 * places pipes, endless or oversized files beside it. Calls that might block run under a time
 * limit, so a hang becomes a failed test. The remaining tests cover assets the game requires and a
 * content folder that does not exist.
 */
namespace Derrick.Tests.DataAssets;

public sealed class HostileContentTests : IDisposable
{
    private readonly ContentFolder content = new();
    private readonly HeadlessHost host;

    public HostileContentTests()
    {
        host = new HeadlessHost(contentRoot: content.Root);
        content.WriteAsset("Rigs/r", "SampleRig", "{}");
    }

    public void Dispose()
    {
        host.Dispose();
        content.Dispose();
    }

    /// <summary>
    /// Gives the real file path, so the extension must be included, unlike the paths passed to
    /// Assets.Load.
    /// </summary>
    private string FileOf(string relative) => Path.Combine(content.Root, relative);

    /// <summary>
    /// A picture and a font are listed too, because validation covers them as well as the asset
    /// files.
    /// </summary>
    public static TheoryData<string, string, string> UnreadableFiles => new()
    {
        // file, what it is, what the error says
        { "Wells/w.json", "pipe", "not a regular file" },
        { "Wells/w.json", "link to endless zeros", "not a regular file" },
        { "Wells/w.json", "9 MiB", "it is 9 MiB, above the limit of 8 MiB" },
        { "Pictures/p.png", "pipe", "not a regular file" },
        { "Fonts/f.ttf", "9 MiB", "it is 9 MiB, above the limit of 8 MiB" },
    };

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void A_content_file_that_could_hang_or_flood_the_start_is_reported_by_name_and_the_rest_still_loads(string file, string kind, string reason)
    {
        switch (kind)
        {
            case "pipe": HostileFiles.Pipe(FileOf(file)); break;
            case "link to endless zeros": HostileFiles.EndlessZeros(FileOf(file)); break;
            // The sizes in the table end up here: 9 * 1024 * 1024 is 9437184 bytes, above the
            // limit of 8388608.
            default: HostileFiles.Sparse(FileOf(file), 9 * 1024 * 1024); break;
        }

        // Opening a pipe for reading normally waits until someone writes to it, and endless zeros
        // have no end to reach, so without the limit a regression would hang the test run.
        var errors = HostileFiles.WithinSeconds(10, () => Assets.ValidateAll());

        var error = Assert.Single(errors);
        // The field is empty because nothing inside the file was read.
        Assert.Equal((file, ""), (error.File, error.Field));
        Assert.Contains(reason, error.Message);
        Assert.IsType<SampleRig>(Assets.Load("Rigs/r"));
    }

    [Fact]
    public void Loading_a_pipe_by_path_gives_nothing_and_logs_why_instead_of_waiting_for_a_writer()
    {
        HostileFiles.Pipe(FileOf("Wells/w.json"));
        using var log = new LogCapture();

        Assert.Null(HostileFiles.WithinSeconds(10, () => Assets.Load("Wells/w")));

        Assert.Contains("Wells/w.json: the file cannot be read: it is a FIFO, not a regular file", Assert.Single(log.Errors));
    }

    [Fact]
    public void Each_required_asset_that_is_missing_or_of_another_type_is_named_and_a_broken_one_is_reported_once()
    {
        content.Write("Wells/broken", "{ \"type\": ");

        // Four requirements give three errors. The first is met, and the broken well is already
        // reported as malformed, so it is not also called missing. Errors in the files come first,
        // then unmet requirements in the order given.
        var errors = Assets.ValidateAll(
        [
            RequiredAsset.Of<SampleRig>("Rigs/r"),
            RequiredAsset.Of<SampleWell>("Wells/missing"),
            RequiredAsset.Of<SampleWell>("Rigs/r"),
            RequiredAsset.Of<SampleWell>("Wells/broken"),
        ]);

        Assert.Equal(
        [
            ("Wells/broken.json", "", "malformed JSON"),
            ("Wells/missing.json", "", "missing; the game cannot run without this SampleWell"),
            ("Rigs/r.json", "type", "a SampleWell expected, found SampleRig"),
        ], errors.Select(e => (e.File, e.Field, e.Message.StartsWith("malformed JSON") ? "malformed JSON" : e.Message)));
    }

    [Fact]
    public void A_missing_content_folder_is_one_error_naming_the_folder()
    {
        // The first host must end before another is started on a different root. It is disposed
        // again after the test.
        host.Dispose();
        string missing = Path.Combine(content.Root, "not-installed");
        using var bare = new HeadlessHost(contentRoot: missing);

        // The required rig is missing too, but the absent folder explains that, so it gets no
        // error of its own.
        var error = Assert.Single(Assets.ValidateAll([RequiredAsset.Of<SampleRig>("Rigs/r")]));

        Assert.Equal(missing, error.File);
        Assert.Contains("the content folder is missing", error.Message);
    }
}
