namespace Whimsy.Engine.Content;

/// <summary>An object the content loader tells when its fields have been read, so it can build what it derives from them.</summary>
public interface IAfterLoad
{
    /// <summary>Called once its fields are set; throw to report a content mistake.</summary>
    void OnAfterLoad();
}
