using System.Globalization;
using System.IO.Compression;
using Newtonsoft.Json;
using Whimsy.Engine;
using Whimsy.Engine.Logging;
using Whimsy.Game.Data;

namespace Whimsy.Desktop;

/// <summary>
/// <c>whimsy-studio pack FOLDER NAME VERSION [URL-BASE]</c>: zips a folder as a content package
/// "NAME-VERSION.zip" in the current folder and prints the entry to add to the version file,
/// with the zip's SHA-256, which the game checks every download against. NAME must be a package
/// the content knows (an <c>AssetBundleInfo</c> record), and the folder must hold every file that
/// record lists under <c>Assets</c>: the game refuses a package without one of them.
/// </summary>
public static class PackCommand
{
    /// <summary>Builds the package with the package records of <paramref name="contentDir"/>; 0 on success, 1 for a folder the game would refuse, 2 for bad arguments.</summary>
    public static int Run(string[] args, string contentDir, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(output);
        if (args.Length is < 3 or > 4 || !int.TryParse(args[2], NumberStyles.None, CultureInfo.InvariantCulture, out var version))
        {
            output.WriteLine("usage: whimsy-studio pack FOLDER NAME VERSION [URL-BASE]   (VERSION is a whole number)");
            return 2;
        }
        var folder = Path.GetFullPath(args[0]);
        var name = args[1];
        if (!Directory.Exists(folder))
        {
            output.WriteLine($"{folder}: no such folder");
            return 2;
        }
        if (name.Length == 0 || name.Any(c => !(char.IsAsciiLetterOrDigit(c) || c is '.' or '_' or '-')))
        {
            output.WriteLine($"\"{name}\" is not a package name (letters, digits, '.', '_' and '-' only)");
            return 2;
        }
        if (Records(contentDir).FirstOrDefault(r => r.AssetBundleName == name) is not { } record)
        {
            output.WriteLine($"{contentDir} has no package record named \"{name}\"; the game loads only these packages: {string.Join(", ", Records(contentDir).Select(r => r.AssetBundleName))}");
            return 2;
        }
        var missing = record.Assets.Where(a => !File.Exists(Path.Combine(folder, a))).ToList();
        if (missing.Count > 0)
        {
            output.WriteLine($"{folder} lacks {string.Join(", ", missing)}, which the package record of {name} lists; the game would refuse the package.");
            return 1;
        }
        var file = $"{name}-{version}.zip";
        var target = Path.GetFullPath(file);
        if (File.Exists(target)) File.Delete(target);
        ZipFile.CreateFromDirectory(folder, target, CompressionLevel.Optimal, includeBaseDirectory: false);
        var urlBase = args.Length == 4 ? args[3].TrimEnd('/') + "/" : "";
        var entry = new
        {
            AssetBundleName = name,
            AssetBundleVersion = version,
            DownloadUrl = urlBase + file,
            FileSize = Size(new FileInfo(target).Length),
            Sha256 = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(target))),
        };
        output.WriteLine($"Wrote {target}. Add this entry to the version file's VersionList:");
        output.WriteLine(JsonConvert.SerializeObject(entry, Formatting.Indented));
        return 0;
    }

    // Every package record of the content folder.
    private static List<AssetBundleDownloadHandler.AssetBundleInfo> Records(string contentDir)
    {
        using var log = EngineLog.Silent();
        var content = GameComposition.Content(new GameEngine(log, TimeProvider.System, contentDir), contentDir);
        return Directory.EnumerateFiles(contentDir, "*.yaml", SearchOption.AllDirectories)
            .Where(f => File.ReadLines(f).Any(l => l.StartsWith("--- !AssetBundleInfo", StringComparison.Ordinal)))
            .Order(StringComparer.Ordinal)
            .Select(f => content.Assets.Load<AssetBundleDownloadHandler.AssetBundleInfo>(Path.GetRelativePath(contentDir, f).Replace('\\', '/')))
            .ToList();
    }

    private static string Size(long bytes) => bytes switch
    {
        < 1024 => $"{bytes}B",
        < 1024 * 1024 => string.Create(CultureInfo.InvariantCulture, $"{bytes / 1024.0:0.#}KB"),
        _ => string.Create(CultureInfo.InvariantCulture, $"{bytes / 1024.0 / 1024.0:0.#}MB"),
    };
}
