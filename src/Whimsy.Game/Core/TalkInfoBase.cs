using Whimsy.Engine.Content;

namespace Whimsy.Game.Core;

/// <summary>An opaque talk record handed to the talk manager.</summary>
public class TalkInfoBase : DataAsset
{
}
