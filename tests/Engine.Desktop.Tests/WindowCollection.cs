namespace Skyramp.Engine.Desktop.Tests;

/// <summary>Tests that open game windows on the shared display run one after another, so that one
/// window never covers another's pointer clicks.</summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection
{
    public const string Name = "Game windows";
}
