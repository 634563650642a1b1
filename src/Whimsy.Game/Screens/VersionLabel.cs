using System.Reflection;
using Whimsy.Engine.Scene;
using Whimsy.Engine.UI;

namespace Whimsy.Game.Screens;

/// <summary>Writes the game's version ("v1.0.0") into the text on its object; the same in every language.</summary>
public sealed class VersionLabel : Component
{
    /// <summary>The version the build stamps on the game.</summary>
    public static string Version { get; } = typeof(VersionLabel).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0";

    /// <inheritdoc />
    protected override void Awake()
    {
        if (GetComponent<Text>() is { } text) text.Content = "v" + Version;
    }
}
