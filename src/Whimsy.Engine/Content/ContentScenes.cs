using Whimsy.Engine.Scenes;

namespace Whimsy.Engine.Content;

/// <summary>The engine scenes of a content folder: the files of its build list, by build index.</summary>
public static class ContentScenes
{
    /// <summary>
    /// Registers every scene of the build list; each is read from disk when it loads. With
    /// <paramref name="readOnWorker"/>, a scene asked for while another is up is read on a worker
    /// (its templates and everything they name), so the scene on screen keeps its frames and the
    /// new one becomes active in the first frame after it is read; the first scene, with nothing
    /// on screen yet, is read at once.
    /// </summary>
    public static void Register(GameEngine engine, ContentServices content, bool readOnWorker = false)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(content);
        var scenes = ContentLinter.ReadBuildList(content.ContentRoot);
        for (var index = 0; index < scenes.Count; index++)
        {
            var file = scenes[index];
            engine.Scenes.Register(index, new SceneDefinition(Path.GetFileNameWithoutExtension(file), (progress, cancel) =>
            {
                IReadOnlyList<Scene.ObjectTemplate> Read()
                {
                    var roots = content.Templates.LoadScene(file);
                    progress.Report(1f);
                    return roots;
                }
                if (!readOnWorker || engine.Scenes.ActiveSceneIndex < 0) return Task.FromResult(Read());
                // Its pictures are rasterised on a worker too, for the size the window draws them at now.
                var scale = engine.Camera.Scale;
                return Task.Run(async () =>
                {
                    var roots = Read();
                    await engine.Sprites.PrepareTemplate(file, scale).ConfigureAwait(false);
                    return roots;
                }, cancel);
            }));
        }
    }
}
