using Whimsy.Engine.Drawing;

namespace Whimsy.Game.Screens;

/// <summary>Facts about the start scene (content/scenes/start.yaml) that tools and tests rely on.</summary>
public static class StartScreenLayout
{
    /// <summary>The scene file.</summary>
    public const string File = "scenes/start.yaml";

    /// <summary>The game's title as the player sees it first.</summary>
    public const string Title = "奇思妙想";

    /// <summary>Path of the title text.</summary>
    public const string TitlePath = "StartScreen/HomePage/Title";

    /// <summary>Path of the start button.</summary>
    public const string ButtonPath = "StartScreen/HomePage/StartButton";

    /// <summary>Path of the login control.</summary>
    public const string LoginButtonPath = "LoginPanel/Card/LoginButton";

    /// <summary>Colour of the title text.</summary>
    public static readonly Color TitleColor = Color.FromHex("#3B3A6B");
}
