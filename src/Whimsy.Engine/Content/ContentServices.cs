using Whimsy.Engine.Audio;
using Whimsy.Engine.Drawing;

namespace Whimsy.Engine.Content;

/// <summary>What content files can point at: data assets, sprites, sounds and other templates, all over one content folder.</summary>
public sealed class ContentServices
{
    /// <summary>Content services over <paramref name="contentRoot"/>.</summary>
    public ContentServices(string contentRoot, AssetStore assets, SpriteLibrary sprites, AudioLibrary audio, ComponentTypes components)
    {
        ContentRoot = Path.GetFullPath(contentRoot ?? throw new ArgumentNullException(nameof(contentRoot)));
        Assets = assets ?? throw new ArgumentNullException(nameof(assets));
        Sprites = sprites ?? throw new ArgumentNullException(nameof(sprites));
        Audio = audio ?? throw new ArgumentNullException(nameof(audio));
        Components = components ?? throw new ArgumentNullException(nameof(components));
        Templates = new TemplateLoader(this);
        assets.AddResolver<Scene.ObjectTemplate>(Templates.Load);
    }

    /// <summary>Content services over <paramref name="contentRoot"/> with the sprites and sounds of <paramref name="engine"/>, knowing the assets and components of <paramref name="assemblies"/>.</summary>
    public static ContentServices For(GameEngine engine, string contentRoot, params System.Reflection.Assembly[] assemblies)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return new ContentServices(contentRoot, new AssetStore(contentRoot, engine.Sprites, assemblies), engine.Sprites, engine.Audio.Clips, new ComponentTypes(assemblies));
    }

    /// <summary>The content folder.</summary>
    public string ContentRoot { get; }

    /// <summary>Data assets.</summary>
    public AssetStore Assets { get; }

    /// <summary>Sprites.</summary>
    public SpriteLibrary Sprites { get; }

    /// <summary>Sounds.</summary>
    public AudioLibrary Audio { get; }

    /// <summary>The component classes files may name.</summary>
    public ComponentTypes Components { get; }

    /// <summary>Scene and template files.</summary>
    public TemplateLoader Templates { get; }
}
