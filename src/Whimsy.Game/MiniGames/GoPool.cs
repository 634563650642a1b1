using Whimsy.Engine.Scene;

namespace Whimsy.Game.MiniGames;

/// <summary>Recycles pieces made from one template: idle pieces wait inactive, oldest first.</summary>
public sealed class GoPool
{
    /// <summary>Pieces made in advance.</summary>
    public int nInitNum;

    /// <summary>Idle pieces, oldest first.</summary>
    public Queue<SceneObject> queueIdelGo = new();

    /// <summary>Where pieces go when no parent is given.</summary>
    public SceneObject transParent;

    /// <summary>What the pieces are made from.</summary>
    public ObjectTemplate goTemplate;

    /// <summary>A pool of <paramref name="template"/> pieces, by default under <paramref name="parent"/>.</summary>
    public GoPool(ObjectTemplate template, SceneObject parent)
    {
        goTemplate = template ?? throw new ArgumentNullException(nameof(template));
        transParent = parent ?? throw new ArgumentNullException(nameof(parent));
    }

    /// <summary>An idle piece (or a new one) under <paramref name="parent"/>, active; at the parent's position when <paramref name="bResetPos"/>.</summary>
    public SceneObject GetGo(SceneObject? parent, bool bResetPos)
    {
        parent ??= transParent;
        var engine = transParent.Engine;
        SceneObject go;
        if (queueIdelGo.TryDequeue(out var idle))
        {
            go = idle;
            go.SetParent(parent);
            if (bResetPos) go.WorldPosition = parent.WorldPosition;
            go.SetActive(true);
            engine.Log.Log("dequeue");
        }
        else
        {
            go = engine.Instantiate(goTemplate, parent);
            if (bResetPos) go.WorldPosition = parent.WorldPosition;
            engine.Log.Log("init");
        }
        return go;
    }

    /// <summary>Puts <paramref name="go"/> back, inactive.</summary>
    public void RestoreGo(SceneObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        go.SetActive(false);
        queueIdelGo.Enqueue(go);
    }
}
