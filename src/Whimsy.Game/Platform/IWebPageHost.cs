namespace Whimsy.Game.Platform;

/// <summary>A host that can show a web page to the player (the desktop host opens the system browser).</summary>
public interface IWebPageHost
{
    /// <summary>Opens <paramref name="address"/>, an http or https address; false when it could not.</summary>
    bool OpenWebPage(Uri address);
}
