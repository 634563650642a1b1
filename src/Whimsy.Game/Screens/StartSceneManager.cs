using System.Collections;
using R3;
using Whimsy.Engine.Animation;
using Whimsy.Engine.Routines;
using Whimsy.Engine.Scene;
using Whimsy.Engine.Scenes;
using Whimsy.Engine.UI;
using Whimsy.Game.Core;
using Whimsy.Game.Data;

namespace Whimsy.Game.Screens;

/// <summary>
/// The start scene: once the services have started, loads the loading scene in the background
/// (held at 0.9) while a progress bar fills, then shows the home page and opens the loading
/// scene when the player continues.
/// </summary>
public sealed class StartSceneManager : Component
{
    /// <summary>Title of the start-up command.</summary>
    public const string StartGameTitle = "StartGame";

    /// <summary>The progress service (the start scene reads nothing of it).</summary>
    [Inject] internal PlayerManager? _pm;
    [Inject] private CommandHandler? _ch;

    /// <summary>The loading text, hidden once the load is ready.</summary>
    public Text? InfoText;

    /// <summary>The progress bar's fill, scaled along x from 0 to 1 with the load (optional).</summary>
    public SceneObject? ProgressFill;

    /// <summary>The child "HomePage".</summary>
    public SceneObject? goHomePage;

    /// <summary>The home page's animator.</summary>
    public Animator? homePageAnim;

    /// <summary>The player has chosen to continue.</summary>
    public bool bContinue;

    /// <summary>The background load of scene 1.</summary>
    public SceneLoadOperation? Progress;

    /// <summary>The home page's start control.</summary>
    public void Continue() => bContinue = true;

    /// <summary>Fires the trigger <paramref name="strAnim"/> of the home page's animator.</summary>
    public void PlayAnim(string strAnim) => homePageAnim?.SetTrigger(strAnim);

    /// <summary>Loads scene 1 in the background, reporting progress until the load is held at 0.9.</summary>
    public IEnumerator LoadStartScene(Observer<float> observer)
    {
        ArgumentNullException.ThrowIfNull(observer);
        Progress = Engine.Scenes.LoadSceneAsync(1);
        Progress.AllowSceneActivation = false;
        while (true)
        {
            observer.OnNext(Progress.Progress);
            if (Progress.Progress >= 0.9f)
            {
                observer.OnCompleted();
                yield break;
            }
            yield return Wait.NextFrame;
        }
    }

    /// <inheritdoc />
    protected override void Start()
    {
        Engine.Clock.TargetFrameRate = 60;
        goHomePage = SceneObject.Find("HomePage");
        homePageAnim = goHomePage?.GetComponent<Animator>();
        bContinue = false;
        // The command may start after the start scene has already gone (a designer's --level run
        // opens the game scene straight away): then there is nothing to load for it.
        var load = Observable.Create<float>(observer =>
            {
                if (IsDestroyed)
                {
                    observer.OnCompleted();
                    return Disposable.Empty;
                }
                return Engine.Routines.Start(LoadStartScene(observer), "LoadStartScene");
            })
            .Do(onNext: ShowProgress, onCompleted: _ => Ready())
            .AsUnitObservable();
        (_ch ?? throw new InvalidOperationException("The start scene has no command queue.")).ExecuteCommand(load, CommandHandler.ExecuteType.WaitForAllActionDone, StartGameTitle, 0);
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        // A load still held for the home page would hold back every later scene load, the next
        // visit to the home page's included.
        if (Progress is { IsDone: false, AllowSceneActivation: false } held) held.Abandon();
    }

    private void ShowProgress(float progress)
    {
        if (ProgressFill is not null) ProgressFill.LocalScale = ProgressFill.LocalScale with { X = Math.Clamp(progress / 0.9f, 0f, 1f) };
    }

    private void Ready()
    {
        if (IsDestroyed) return;
        ShowProgress(0.9f);
        InfoText?.SceneObject.SetActive(false);
        ProgressFill?.Parent?.SetActive(false);
        goHomePage?.SetActive(true);
        StartRoutine(WaitForContinue());
    }

    private IEnumerator WaitForContinue()
    {
        while (!bContinue) yield return Wait.NextFrame;
        if (Progress is not null) Progress.AllowSceneActivation = true;
    }
}
