using Whimsy.Engine.Scene;

namespace Whimsy.Game.Screens;

/// <summary>The pages of one gallery list ("道具Root" items or "结局Root" endings), swiped like the level pages.</summary>
public sealed class SelectItemRootManager : PagedRoot
{
    /// <summary>Width of a gallery page in local units.</summary>
    public const float GalleryPageWidth = 700f;

    /// <inheritdoc />
    protected override float PageWidth => GalleryPageWidth;

    // Pages may be added while the list lives, so the last page is read at each drag end.
    /// <inheritdoc />
    protected override int LastPage => (root?.Children.Count ?? 0) - 1;

    /// <inheritdoc />
    protected override void Start()
    {
        if (SceneObject.Children.Count > 0 && SceneObject.GetChild(0).Children.Count > 0) root = SceneObject.GetChild(0).GetChild(0);
        var dots = SceneObject.Name switch
        {
            "结局Root" => "结局页小点",
            "道具Root" => "道具页小点",
            _ => null,
        };
        if (dots is not null) pointRoot = SceneObject.Parent?.Find(dots);
        pointRootWhite = pointRoot?.Find("白点");
    }
}
