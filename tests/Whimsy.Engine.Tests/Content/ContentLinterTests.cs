/*
 * Runs the content linter over a folder holding one malformed file, bad.yaml, between healthy and
 * ordinarily wrong ones, and checks what is reported. Each row of Malformed pairs a kind of damage
 * with the start of the message it must give; the test turns the kind into a real file, folder,
 * link or pipe. The linter then runs on a separate thread with a small stack and a time limit, so
 * deep recursion or endless reading would show.
 */
using Whimsy.Engine.Content;

namespace Whimsy.Engine.Tests.Content;

public sealed class ContentLinterTests : IDisposable
{
    private readonly ContentFixture _c = new();

    public void Dispose() => _c.Dispose();

    // Malformed files that once threw out of the linter, overflowed its stack or went unreported:
    // each comes back as one "file:line: message" and the check goes on with the other files.
    public static TheoryData<string, string> Malformed => new()
    {
        { "an unclosed bracket the YAML reader fails on with an error of its own", "bad.yaml:5: is not valid YAML here; look for an unclosed [ or { on this line or above" },
        { "lists nested 100,000 deep", "bad.yaml:2: nests lists and mappings deeper than 64 levels." },
        { "a data asset nested 100,000 deep", "bad.yaml:2: nests lists and mappings deeper than 64 levels." },
        { "a sprite path that climbs out of the content folder", "bad.yaml:3: ../../../etc/passwd: points outside the content folder" },
        { "an absolute sprite path", "bad.yaml:3: /etc/hostname: points outside the content folder" },
        { "a data asset's sprite path that climbs out", "bad.yaml:3: " },
        { "a folder where a content file belongs", "bad.yaml: is a folder where a content file belongs" },
        { "a line of a mebibyte quoted in its message", "bad.yaml:4: expected a whole number, found \"xxxx" },
        { "a file no one may read", "bad.yaml: cannot be read" },
        { "a named pipe", "bad.yaml:1: must hold one object" },
        { "a link to an endless device", "bad.yaml:1: must hold one object" },
        { "a file of 17 MiB", "bad.yaml: is 17 MiB; a content file has at most 16 MiB." },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_malformed_file_is_reported_at_its_line_and_never_stops_the_check(string kind, string expected)
    {
        // The brackets balance, 100,000 opened and 100,000 closed, so the depth is all there is to
        // object to.
        var deep = string.Concat(Enumerable.Repeat("[", 100_000)) + string.Concat(Enumerable.Repeat("]", 100_000));
        // The labels must match the texts in Malformed letter for letter: a row without a case of
        // its own falls to the default and is tested as the 17 MiB file.
        switch (kind)
        {
            case "an unclosed bracket the YAML reader fails on with an error of its own":
                _c.Write("bad.yaml", "name: A\nchildren:\n  - name: F\n    [{active: false\n    size: [5, 6]\n");
                break;
            case "lists nested 100,000 deep":
                _c.Write("bad.yaml", "name: A\nsize: " + deep + "\n");
                break;
            case "a data asset nested 100,000 deep":
                _c.Write("bad.yaml", "--- !KeyAsset\nID: " + deep + "\n");
                break;
            case "a sprite path that climbs out of the content folder":
                _c.Write("bad.yaml", "name: A\ncomponents:\n  - !FieldKinds { Picture: ../../../etc/passwd }\n");
                break;
            case "an absolute sprite path":
                _c.Write("bad.yaml", "name: A\ncomponents:\n  - !FieldKinds { Picture: /etc/hostname }\n");
                break;
            case "a data asset's sprite path that climbs out":
                _c.Write("bad.yaml", "--- !KeyAsset\nID: k\nPicture: ../../../etc/passwd\n");
                break;
            case "a folder where a content file belongs":
                Directory.CreateDirectory(Path.Combine(_c.Root, "bad.yaml"));
                break;
            case "a line of a mebibyte quoted in its message":
                _c.Write("bad.yaml", "name: A\ncomponents:\n  - !FieldKinds\n    Whole: " + new string('x', 1 << 20) + "\n");
                break;
            case "a file no one may read":
                // A write-only kernel file refuses every reader, root too.
                File.CreateSymbolicLink(Path.Combine(_c.Root, "bad.yaml"), Directory.GetDirectories("/sys/bus").Select(bus => Path.Combine(bus, "uevent")).First(File.Exists));
                break;
            case "a named pipe":
                // Waiting for mkfifo to exit makes sure the pipe exists before the linter lists
                // the folder. Nothing ever writes to it, so a plain blocking open would hang until
                // the time limit.
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", Path.Combine(_c.Root, "bad.yaml"))!) mkfifo.WaitForExit();
                break;
            case "a link to an endless device":
                File.CreateSymbolicLink(Path.Combine(_c.Root, "bad.yaml"), "/dev/zero");
                break;
            default:
                // A line of # signs is a YAML comment, so the content itself says little and the
                // size alone, one MiB past the cap of 16, must refuse the file.
                _c.Write("bad.yaml", "name: A\nsize: [1, 2]\n" + new string('#', 17 * 1024 * 1024) + "\n");
                break;
        }
        _c.Write("good.yaml", "name: B\n");
        _c.Write("other.yaml", "name: C\ncolour: red\n");

        // A small stack, as a thread of the game might have: nothing in the check recurses with the file's depth.
        List<ContentException> errors = [];
        // An exception that leaves a thread's delegate ends the whole process, so it is caught
        // there and handed over here to fail this test alone.
        Exception? escaped = null;
        var thread = new Thread(() =>
        {
            try
            {
                errors = ContentLinter.Run(_c.Services).Errors;
            }
            catch (Exception e)
            {
                escaped = e;
            }
        }, 256 * 1024)
        { IsBackground = true };
        thread.Start();
        // Join also makes the thread's writes to errors and escaped visible here, so both are read
        // only after it. As a background thread, a hung check does not keep the test process
        // alive.
        Assert.True(thread.Join(TimeSpan.FromSeconds(30)), "the check hung");
        Assert.Null(escaped);

        // Single demands exactly one error for the file, so neither silence nor a cascade of
        // follow-up errors passes.
        var found = Assert.Single(errors, e => e.File == "bad.yaml");
        Assert.StartsWith(expected, found.Message, StringComparison.Ordinal);
        Assert.True(found.Message.Length < 2 * ContentException.MaxProblemLength, $"a message of {found.Message.Length} characters");
        Assert.Contains(errors, e => e.Message.StartsWith("other.yaml:2: an object has no field colour", StringComparison.Ordinal));
    }
}
