namespace Whimsy.Desktop.Tests;

/// <summary>The build configuration the tests were built in, so they start the program built alongside.</summary>
[AttributeUsage(AttributeTargets.Assembly)]
public sealed class BuildConfigurationAttribute(string configuration) : Attribute
{
    public string Configuration { get; } = configuration;
}
