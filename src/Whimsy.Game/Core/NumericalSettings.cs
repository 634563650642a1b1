using Whimsy.Engine.Content;

namespace Whimsy.Game.Core;

/// <summary>The numeric tuning asset that player progress loads from its content package.</summary>
public sealed class NumericalSettings : DataAsset
{
}
