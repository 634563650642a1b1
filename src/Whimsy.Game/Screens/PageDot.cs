using Whimsy.Engine.Input;
using Whimsy.Engine.Scene;

namespace Whimsy.Game.Screens;

/// <summary>
/// A dot in a row of page dots: tapping the dot at place i of its row shows page i of the paged list
/// that row belongs to.
/// </summary>
public sealed class PageDot : Component, IPointerClickHandler
{
    /// <inheritdoc />
    public void OnPointerClick(PointerEvent pointer)
    {
        var row = SceneObject.Parent;
        var pages = row?.Parent?.GetComponentsInChildren<PagedRoot>().FirstOrDefault(p => p.pointRoot == row);
        pages?.ShowPage(SceneObject.SiblingIndex);
    }
}
