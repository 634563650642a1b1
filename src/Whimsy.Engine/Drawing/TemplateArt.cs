using System.Globalization;
using System.Numerics;
using YamlDotNet.RepresentationModel;

namespace Whimsy.Engine.Drawing;

/// <summary>
/// The pictures a template file draws and how wide each is drawn, read from the file's text before
/// any of its objects exist: an <c>!Image</c> spans its object's size, a <c>!SpriteRenderer</c>
/// its picture's own size, each times the scales of its object and the objects above it. A guess
/// (an animated scale, a child from another file are not followed) that only says what to make ready.
/// </summary>
public static class TemplateArt
{
    /// <summary>
    /// Each picture of the template at <paramref name="file"/> (content-relative) with its width in
    /// canvas units when its root is placed at scale 1; nothing when the file cannot be read.
    /// </summary>
    public static List<(Sprite Sprite, float Width)> Read(SpriteLibrary sprites, string file)
    {
        ArgumentNullException.ThrowIfNull(sprites);
        ArgumentException.ThrowIfNullOrEmpty(file);
        var found = new List<(Sprite, float)>();
        try
        {
            var stream = new YamlStream();
            using (var reader = new StringReader(File.ReadAllText(Path.Combine(sprites.ContentRoot, file))))
                stream.Load(reader);
            foreach (var document in stream.Documents)
            {
                // A scene file lists its objects under roots.
                var top = document.RootNode is YamlMappingNode scene && scene.Children.TryGetValue(new YamlScalarNode("roots"), out var listed) ? listed : document.RootNode;
                if (top is YamlSequenceNode roots)
                    foreach (var root in roots) Walk(sprites, root, Vector2.One, found);
                else Walk(sprites, top, Vector2.One, found);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or YamlDotNet.Core.YamlException)
        {
            found.Clear();
        }
        return found;
    }

    private static void Walk(SpriteLibrary sprites, YamlNode node, Vector2 scale, List<(Sprite, float)> found)
    {
        if (node is not YamlMappingNode map) return;
        var size = Vector2.Zero;
        foreach (var (key, value) in map.Children)
        {
            switch ((key as YamlScalarNode)?.Value)
            {
                case "scale" when Vector(value) is { } s: scale *= s; break;
                case "size" when Vector(value) is { } s: size = s; break;
            }
        }
        if (map.Children.TryGetValue(new YamlScalarNode("components"), out var components) && components is YamlSequenceNode list)
        {
            foreach (var component in list)
            {
                if (component is not YamlMappingNode fields || !fields.Children.TryGetValue(new YamlScalarNode("Sprite"), out var path)
                    || path is not YamlScalarNode { Value: { Length: > 0 } spritePath }) continue;
                var sprite = sprites.Get(spritePath);
                switch (component.Tag.Value)
                {
                    case "!Image" when size.X > 0:
                        found.Add((sprite, MathF.Abs(size.X * scale.X)));
                        break;
                    case "!SpriteRenderer" when sprites.SizeOf(sprite) is { } own:
                        found.Add((sprite, MathF.Abs(own.Width * scale.X)));
                        break;
                }
            }
        }
        if (map.Children.TryGetValue(new YamlScalarNode("children"), out var children) && children is YamlSequenceNode kids)
            foreach (var child in kids) Walk(sprites, child, scale, found);
    }

    private static Vector2? Vector(YamlNode node)
    {
        if (node is not YamlSequenceNode { Children.Count: 2 } pair) return null;
        return pair[0] is YamlScalarNode { Value: { } x } && pair[1] is YamlScalarNode { Value: { } y }
            && float.TryParse(x, NumberStyles.Float, CultureInfo.InvariantCulture, out var fx)
            && float.TryParse(y, NumberStyles.Float, CultureInfo.InvariantCulture, out var fy)
            ? new Vector2(fx, fy) : null;
    }
}
