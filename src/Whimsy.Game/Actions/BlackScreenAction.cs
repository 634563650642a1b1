using R3;
using Whimsy.Game.Core;
using Whimsy.Game.Nodes;
using Whimsy.Game.Screens;

namespace Whimsy.Game.Actions;

/// <summary>Runs a node behind a black screen and another after it clears; both nodes choose their branch when the action starts.</summary>
[Node(NodeAttribute.NodeType.Action, "08-其他常用/黑屏")]
public sealed class BlackScreenAction : NodeCompleteAction
{
    /// <summary>The node run while the screen is black.</summary>
    public NodeController? ActionInBlackScreen;

    /// <summary>The node run after the screen has cleared.</summary>
    public NodeController? ActionAfterFinish;

    /// <summary>Seconds of each fade and of the wait after the black phase.</summary>
    public float FadeTime = 0.5f;

    [Inject] private GameSceneManager? _gsm;

    private IDisposable? _running;

    /// <inheritdoc />
    protected override void OnComplete()
    {
        var gsm = _gsm ?? throw new InvalidOperationException($"BlackScreenAction on {SceneObject.Path}: there is no scene manager in this scene.");
        var whenBlack = ActionInBlackScreen?.GetObservable() ?? Observable.Return(Unit.Default);
        var whenFinish = ActionAfterFinish?.GetObservable() ?? Observable.Return(Unit.Default);
        _running?.Dispose();
        _running = gsm.ShowBlackScreen(whenBlack, whenFinish, FadeTime).Take(1).Subscribe(_ => FinishActing = true);
    }

    /// <inheritdoc />
    protected override void OnDestroy() => _running?.Dispose();
}
