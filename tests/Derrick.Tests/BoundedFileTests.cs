/*
 * Checks that a bounded read returns a regular file whole or refuses it with a reason, and that
 * Problem gives the same verdict without returning bytes. Each refused case builds its obstacle at
 * one path in a temporary folder, reads it under a time limit and compares both answers. The
 * accepted case sits exactly at the limit and is read directly and through a link.
 */
using System.Text;

namespace Derrick.Tests;

public sealed class BoundedFileTests : IDisposable
{
    private const long Limit = 1024;
    private readonly string directory = Directory.CreateTempSubdirectory("derrick-bounded-").FullName;

    public void Dispose() => Directory.Delete(directory, recursive: true);

    private string PathOf(string name) => Path.Combine(directory, name);

    /// <summary>
    /// The sizes in the reasons follow from the files made below: 1024 + 1 = 1025 bytes, and 8 *
    /// 1024 * 1024 bytes = 8 MiB.
    /// </summary>
    public static TheoryData<string, string> Refused => new()
    {
        // case, what the reason says
        { "pipe", "not a regular file" },
        { "link to endless zeros", "not a regular file" },
        { "empty", "empty" },
        { "one byte over the limit", "is 1025 bytes, above the limit of 1024 bytes" },
        { "huge", "is 8 MiB, above the limit of 1024 bytes" },
        { "folder", "it is a folder" },
        { "link to nothing", "which does not exist" },
        { "missing", "there is no such file" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_file_that_could_hang_or_flood_the_reader_is_refused_with_the_reason_without_being_read(string kind, string reason)
    {
        string path = PathOf("record");
        // "missing" has no case, so nothing is created at the path.
        switch (kind)
        {
            case "pipe": HostileFiles.Pipe(path); break;
            case "link to endless zeros": HostileFiles.EndlessZeros(path); break;
            case "empty": File.WriteAllBytes(path, []); break;
            case "one byte over the limit": HostileFiles.Sparse(path, Limit + 1); break;
            case "huge": HostileFiles.Sparse(path, 8 * 1024 * 1024); break;
            case "folder": Directory.CreateDirectory(path); break;
            case "link to nothing": File.CreateSymbolicLink(path, PathOf("gone")); break;
        }

        // Opening a pipe that has no writer can block forever and endless zeros never reach an
        // end, so the time limit turns a hang into a failed test. The reason travels out in the
        // tuple because the out variable lives inside the lambda.
        var (bytes, problem) = HostileFiles.WithinSeconds(10, () => (BoundedFile.TryReadAll(path, Limit, out string? why), why));

        Assert.Null(bytes);
        Assert.Contains(reason, problem);
        Assert.Equal(problem, BoundedFile.Problem(path, Limit));
    }

    [Fact]
    public void A_regular_file_up_to_the_limit_is_read_whole_also_through_a_link()
    {
        // 1023 times x plus one exclamation mark is 1024 bytes in UTF-8, exactly the limit. The
        // different last character would expose a lost tail.
        byte[] content = Encoding.UTF8.GetBytes(new string('x', (int)Limit - 1) + "!");
        File.WriteAllBytes(PathOf("record"), content);
        File.CreateSymbolicLink(PathOf("link"), PathOf("record"));

        Assert.Equal(content, BoundedFile.TryReadAll(PathOf("record"), Limit, out string? direct));
        Assert.Equal(content, BoundedFile.TryReadAll(PathOf("link"), Limit, out string? linked));
        Assert.Null(direct);
        Assert.Null(linked);
        Assert.Null(BoundedFile.Problem(PathOf("link"), Limit));
    }
}
