using R3;
using Whimsy.Game.Core;
using Whimsy.Game.Nodes;

namespace Whimsy.Game.Actions;

/// <summary>Hands a dialogue to the scene's talk service and finishes when it is over.</summary>
[Node(NodeAttribute.NodeType.Action, "08-其他常用/显示对话")]
public sealed class ShowTalkAction : NodeCompleteAction
{
    /// <summary>The dialogue.</summary>
    public TalkInfoBase? talk;

    /// <summary>The node handed to the talk service, run after the last line.</summary>
    public NodeController? Callback;

    [Inject] private ITalkManager? _tm;

    /// <inheritdoc />
    protected override void OnComplete()
    {
        var tm = _tm ?? throw new InvalidOperationException($"ShowTalkAction on {SceneObject.Path}: there is no talk panel in this scene.");
        _ = Talk(tm);
    }

    private async Task Talk(ITalkManager tm)
    {
        try
        {
            await tm.ShowTalk(talk ?? throw new InvalidOperationException($"ShowTalkAction on {SceneObject.Path} has no talk."), Callback?.GetObservable(), DestroyToken);
        }
        catch (Exception e)
        {
            Engine.Log.LogException(e, $"ShowTalkAction on {SceneObject.Path}");
        }
        FinishActing = true;
    }
}
