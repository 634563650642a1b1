/*
 * Runs the studio's pack command as a separate process and checks the zip it leaves, the version
 * entry it prints and its refusals. The source folder is temporary, but the zip is expected in the
 * working directory, outside the folder that Dispose deletes. The tests therefore remove it
 * themselves in a finally block.
 */
using System.IO.Compression;

namespace Whimsy.Desktop.Tests;

public sealed class PackCommandTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("whimsy-pack-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Pack_zips_the_folder_and_prints_the_version_file_entry()
    {
        var source = Directory.CreateDirectory(Path.Combine(_dir, "numbers")).FullName;
        File.WriteAllText(Path.Combine(source, "NumericalSettings.yaml"), "--- !NumericalSettings {}\n");
        using var pack = GameProcess.Studio("pack", source, "NumericalSettings", "2", "http://127.0.0.1:8000/");
        Assert.Equal(0, pack.WaitForExit(TimeSpan.FromSeconds(60)));

        var zip = Path.Combine(Directory.GetCurrentDirectory(), "NumericalSettings-2.zip");
        try
        {
            // Entry names are compared in full, so a leading "numbers/" or an extra file would
            // fail. The archive is closed here, before the zip is read again for its hash and
            // deleted.
            using (var archive = ZipFile.OpenRead(zip)) Assert.Equal(["NumericalSettings.yaml"], archive.Entries.Select(e => e.FullName));
            var output = string.Join("\n", pack.Lines);
            Assert.Contains("\"AssetBundleVersion\": 2", output);
            Assert.Contains("\"DownloadUrl\": \"http://127.0.0.1:8000/NumericalSettings-2.zip\"", output);
            Assert.Contains("\"FileSize\": \"", output);
            // The hash is worked out afresh from the zip on disk, so the printed one must describe
            // the finished file, in lower-case hex.
            Assert.Contains($"\"Sha256\": \"{Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(zip)))}\"", output);
        }
        finally
        {
            File.Delete(zip);
        }
    }

    /// <summary>
    /// The exit codes tell two refusals apart: 1 for a known package whose listed file is missing,
    /// 2 for a name with no package record.
    /// </summary>
    [Theory]
    [InlineData("NumericalSettings", 1, "lacks NumericalSettings.yaml, which the package record of NumericalSettings lists")]
    [InlineData("NoSuchPackage", 2, "no package record named \"NoSuchPackage\"")]
    public void Pack_refuses_a_package_the_game_would_refuse_and_writes_no_zip(string name, int code, string message)
    {
        // The folder holds a file, but not the one the package record asks for.
        var source = Directory.CreateDirectory(Path.Combine(_dir, "numbers")).FullName;
        File.WriteAllText(Path.Combine(source, "Other.yaml"), "--- !NumericalSettings {}\n");
        var zip = Path.Combine(Directory.GetCurrentDirectory(), $"{name}-3.zip");
        // A zip left by an earlier run would look like one written now. Deleting a file that does
        // not exist does nothing.
        File.Delete(zip);
        try
        {
            using var pack = GameProcess.Studio("pack", source, name, "3");
            Assert.Equal(code, pack.WaitForExit(TimeSpan.FromSeconds(60)));
            Assert.Contains(pack.Lines, l => l.Contains(message, StringComparison.Ordinal));
            Assert.False(File.Exists(zip));
        }
        finally
        {
            File.Delete(zip);
        }
    }
}
