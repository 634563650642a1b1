using Whimsy.Engine.Scenes;

namespace Whimsy.Engine.Content;

/// <summary>The engine scenes of a content folder: the files of its build list, by build index.</summary>
public static class ContentScenes
{
    /// <summary>Registers every scene of the build list; each is read from disk when it loads.</summary>
    public static void Register(GameEngine engine, ContentServices content)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(content);
        var scenes = ContentLinter.ReadBuildList(content.ContentRoot);
        for (var index = 0; index < scenes.Count; index++)
        {
            var file = scenes[index];
            engine.Scenes.Register(index, new SceneDefinition(Path.GetFileNameWithoutExtension(file), (progress, _) =>
            {
                var roots = content.Templates.LoadScene(file);
                progress.Report(1f);
                return Task.FromResult(roots);
            }));
        }
    }
}
