// Copies the chosen illustrations of the Fluent Emoji Flat set (MIT) into content/art/library/,
// one plain SVG per illustration, named by its library name. The list of chosen names is
// content/art/library/names.txt: one name per line, '#' starts a comment.
//
// Run from the repository root:
//   dotnet run --project tools/Whimsy.ArtLibrary                 fetches the pinned package with npm
//   dotnet run --project tools/Whimsy.ArtLibrary -- --package F  reads a package file fetched before
//   ... -- --check                                               writes nothing; exit 1 if the folder differs
using System.Diagnostics;
using System.Formats.Tar;
using System.IO.Compression;
using System.Text;
using Newtonsoft.Json.Linq;

// The arguments and names file are read first, then the package is found, through FetchPackage
// unless a file was given, and ReadIconSet and IconSvg turn it into a map from file name to SVG
// text. That map is compared with the SVG files in the folder, and only the differences are
// written, deleted or, with --check, reported. An unknown name ends the run before the folder is
// touched. Exit code 1 means an unknown name or a difference, 2 a bad argument or no names file.
const string PackageName = "@iconify-json/fluent-emoji-flat";
const string PackageVersion = "1.2.6";

var folder = Path.Combine("content", "art", "library");
string? packageFile = null;
var check = false;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        // The guard wants a value after the option, so a trailing --package falls through to the
        // default case and is reported as unknown.
        case "--package" when i + 1 < args.Length: packageFile = args[++i]; break;
        case "--out" when i + 1 < args.Length: folder = args[++i]; break;
        case "--check": check = true; break;
        default:
            Console.Error.WriteLine($"unknown argument '{args[i]}'; use --package FILE.tgz, --out FOLDER, --check");
            return 2;
    }
}

var namesFile = Path.Combine(folder, "names.txt");
if (!File.Exists(namesFile))
{
    Console.Error.WriteLine($"{namesFile} not found; run from the repository root");
    return 2;
}
// Cutting at '#' before trimming lets a comment follow a name: "cat # pet" gives "cat", while a
// line that is only a comment becomes empty and is dropped.
var names = File.ReadAllLines(namesFile)
    .Select(l => (l.Split('#')[0]).Trim())
    .Where(l => l.Length > 0)
    .Distinct(StringComparer.Ordinal)
    .Order(StringComparer.Ordinal)
    .ToList();

var temp = Directory.CreateTempSubdirectory("whimsy-art-");
try
{
    packageFile ??= FetchPackage(temp.FullName);
    var icons = ReadIconSet(packageFile);
    var wanted = new Dictionary<string, string>(StringComparer.Ordinal);
    var unknown = new List<string>();
    foreach (var name in names)
    {
        if (IconSvg(icons, name) is { } svg) wanted[name + ".svg"] = svg;
        else unknown.Add(name);
    }
    // Unknown names are gathered first, so one run reports them all.
    if (unknown.Count > 0)
    {
        foreach (var name in unknown) Console.Error.WriteLine($"{namesFile}: '{name}' is not an illustration of {PackageName} {PackageVersion}");
        return 1;
    }

    var present = Directory.GetFiles(folder, "*.svg").Select(Path.GetFileName).OfType<string>().ToHashSet(StringComparer.Ordinal);
    var stale = present.Where(f => !wanted.ContainsKey(f)).Order(StringComparer.Ordinal).ToList();
    // The presence test comes first, so a missing file is never opened; files whose text already
    // matches are left alone.
    var changed = wanted.Where(w => !present.Contains(w.Key) || File.ReadAllText(Path.Combine(folder, w.Key)) != w.Value)
        .Select(w => w.Key).Order(StringComparer.Ordinal).ToList();
    if (check)
    {
        foreach (var f in changed) Console.Error.WriteLine($"{Path.Combine(folder, f)}: differs from the package (re-run the tool)");
        foreach (var f in stale) Console.Error.WriteLine($"{Path.Combine(folder, f)}: not in names.txt");
        return changed.Count + stale.Count == 0 ? 0 : 1;
    }
    foreach (var f in stale) File.Delete(Path.Combine(folder, f));
    foreach (var f in changed) File.WriteAllText(Path.Combine(folder, f), wanted[f]);
    Console.WriteLine($"{wanted.Count} illustrations in {folder}: {changed.Count} written, {stale.Count} removed");
    return 0;
}
finally
{
    // The returns inside the try pass through here too. ReadIconSet has closed the package by
    // then, so a fetched one can be deleted along with its folder.
    temp.Delete(recursive: true);
}

static string FetchPackage(string into)
{
    var npm = new ProcessStartInfo("npm", ["pack", $"{PackageName}@{PackageVersion}", "--pack-destination", into, "--silent"])
    {
        RedirectStandardOutput = true,
    };
    using var process = Process.Start(npm) ?? throw new InvalidOperationException("npm could not be started; install Node.js or pass --package FILE.tgz");
    // Reading to the end comes before WaitForExit: with the order swapped, npm could block on a
    // full pipe while this process waits for it.
    var output = process.StandardOutput.ReadToEnd();
    process.WaitForExit();
    if (process.ExitCode != 0) throw new InvalidOperationException($"npm pack failed ({process.ExitCode}); pass --package FILE.tgz to use a package fetched before");
    // npm pack prints the name of the file it made, taken here from the last non-empty line; Last
    // throws if there is none.
    var file = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Last();
    return Path.Combine(into, file);
}

static JObject ReadIconSet(string packageFile)
{
    using var gzip = new GZipStream(File.OpenRead(packageFile), CompressionMode.Decompress);
    using var tar = new TarReader(gzip);
    while (tar.GetNextEntry() is { } entry)
    {
        // Other entries are skipped; the wanted one is parsed at once, before the reader moves
        // past its stream.
        if (entry.Name != "package/icons.json" || entry.DataStream is null) continue;
        using var reader = new StreamReader(entry.DataStream, Encoding.UTF8);
        return JObject.Parse(reader.ReadToEnd());
    }
    throw new InvalidDataException($"{packageFile} holds no package/icons.json");
}

// An illustration is an icon body or an alias of one (possibly flipped or rotated), drawn on the
// set's 32-unit grid unless the icon says otherwise.
static string? IconSvg(JObject set, string name)
{
    var icons = (JObject)set["icons"]!;
    var aliases = set["aliases"] as JObject;
    var transforms = new List<string>();
    var current = name;
    JObject? alias = null;
    // Follows alias parents until a real icon is reached, collecting each step's transform. The
    // limit of 8 steps ends a circular chain, which then yields null below like any unknown name.
    for (var depth = 0; depth < 8 && icons[current] is null; depth++)
    {
        alias = aliases?[current] as JObject;
        if (alias is null) return null;
        transforms.Add(AliasTransform(alias));
        current = (string)alias["parent"]!;
    }
    if (icons[current] is not JObject icon) return null;
    // The alias asked for a size is the last one followed, whose parent is the icon itself; it is
    // null when the name is an icon.
    var width = (int?)icon["width"] ?? (int?)alias?["width"] ?? (int?)set["width"] ?? 16;
    var height = (int?)icon["height"] ?? (int?)alias?["height"] ?? (int?)set["height"] ?? 16;
    var body = (string)icon["body"]!;
    // With width 32 the mirror becomes "translate(32 0) scale(-1 1)", sending x = 0 to 32 and x =
    // 32 to 0, so the picture stays inside the view box. Non-empty transforms are all this same
    // mirror, so nesting order does not matter and two cancel out.
    foreach (var t in transforms.Where(t => t.Length > 0))
        body = $"<g transform=\"{t.Replace("{w}", width.ToString()).Replace("{h}", height.ToString())}\">{body}</g>";
    return $"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{width}\" height=\"{height}\" viewBox=\"0 0 {width} {height}\">{body}</svg>\n";
}

// The set's aliases only mirror their parent (left-pointing hands become right-pointing ones).
static string AliasTransform(JObject alias) =>
    (bool?)alias["hFlip"] == true ? "translate({w} 0) scale(-1 1)" : "";
