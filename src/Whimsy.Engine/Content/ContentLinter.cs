using System.Text.Json;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Whimsy.Engine.Content;

/// <summary>
/// Checks a whole content folder: every data asset, scene and template file loads (types,
/// fields, value kinds, references, ids, resources), every JSON text table parses and defines
/// each key once across the shared file and the level folders' files, and the
/// scene build list names files that exist.
/// </summary>
public static class ContentLinter
{
    /// <summary>The build list of engine scenes, by build index.</summary>
    public const string BuildList = "scenes/build.yaml";

    /// <summary>Every mistake found, sorted by file and line, and how many files were read.</summary>
    public static (List<ContentException> Errors, int Files) Run(ContentServices services)
    {
        ArgumentNullException.ThrowIfNull(services);
        var errors = new List<ContentException>();
        var files = Directory.EnumerateFiles(services.ContentRoot, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(services.ContentRoot, f).Replace('\\', '/'))
            .Where(f => !f.StartsWith("packages/", StringComparison.Ordinal))
            .Order(StringComparer.Ordinal)
            .ToList();
        // A folder standing where a content file belongs (a level file replaced by one) is a mistake, not nothing.
        foreach (var folder in Directory.EnumerateDirectories(services.ContentRoot, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(services.ContentRoot, folder).Replace('\\', '/');
            if (!relative.StartsWith("packages/", StringComparison.Ordinal) && IsContentFile(relative))
                errors.Add(new ContentException(relative, 0, "is a folder where a content file belongs."));
        }
        var count = 0;
        foreach (var file in files)
        {
            if (!IsContentFile(file)) continue;
            count++;
            // A file that cannot be read is one mistake among the others.
            try
            {
                if (file.EndsWith(".json", StringComparison.OrdinalIgnoreCase)) CheckJson(services.ContentRoot, file, errors);
                else CheckYaml(services, file, errors);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                errors.Add(new ContentException(file, 0, $"cannot be read ({e.Message})."));
            }
        }
        errors.AddRange(TextTables.CheckDuplicates(services.ContentRoot));
        var unique = errors.DistinctBy(e => e.Message).OrderBy(e => e.File, StringComparer.Ordinal).ThenBy(e => e.Line).ToList();
        return (unique, count);
    }

    private static bool IsContentFile(string path)
        => path.EndsWith(".json", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".yaml", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".yml", StringComparison.OrdinalIgnoreCase);

    /// <summary>The scene files of the build list, by build index.</summary>
    public static List<string> ReadBuildList(string contentRoot)
    {
        var path = Path.Combine(contentRoot, BuildList);
        if (!File.Exists(path)) throw new ContentException(BuildList, 0, "file not found; it lists the scenes by build index.");
        var stream = ContentYaml.Load(BuildList, ContentPaths.ReadText(BuildList, path));
        if (stream.Documents.Count != 1 || stream.Documents[0].RootNode is not YamlSequenceNode list)
            throw new ContentException(BuildList, 1, "must be a list of scene files, index 0 first.");
        return list.Select(n => n is YamlScalarNode s ? s.Value ?? "" : throw new ContentException(BuildList, (int)n.Start.Line, "each entry is a scene file path")).ToList();
    }

    private static void CheckYaml(ContentServices services, string file, List<ContentException> errors)
    {
        if (file == BuildList)
        {
            try
            {
                foreach (var scene in ReadBuildList(services.ContentRoot))
                    if (!File.Exists(Path.Combine(services.ContentRoot, scene))) errors.Add(new ContentException(file, 0, $"lists {scene}, which does not exist"));
            }
            catch (ContentException e)
            {
                errors.Add(e);
            }
            return;
        }
        if (IsDataAsset(services.ContentRoot, file, errors))
        {
            try
            {
                // Only the exception matters; an asset already loaded through a reference comes
                // from the cache.
                services.Assets.Load(file);
            }
            catch (ContentException e)
            {
                errors.Add(e);
            }
            return;
        }
        errors.AddRange(services.Templates.Check(file));
    }

    private static bool IsDataAsset(string root, string file, List<ContentException> errors)
    {
        YamlStream stream;
        try
        {
            stream = ContentYaml.Load(file, ContentPaths.ReadText(file, Path.Combine(root, file)));
        }
        catch (ContentException e)
        {
            errors.Add(e);
            return false;
        }
        return stream.Documents.Count == 1 && !stream.Documents[0].RootNode.Tag.IsEmpty;
    }

    private static void CheckJson(string root, string file, List<ContentException> errors)
    {
        try
        {
            using var _ = JsonDocument.Parse(ContentPaths.ReadText(file, Path.Combine(root, file)));
        }
        catch (ContentException e)
        {
            errors.Add(e);
        }
        catch (JsonException e)
        {
            errors.Add(new ContentException(file, (int)(e.LineNumber ?? 0) + 1, $"invalid JSON: {e.Message}"));
        }
    }
}
