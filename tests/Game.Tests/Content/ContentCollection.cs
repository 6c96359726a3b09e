namespace Zav.Game.Tests.Content;

/// <summary>Tests that point the resources at their own folder or count log lines run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ContentCollection
{
    public const string Name = "Content folder";
}
