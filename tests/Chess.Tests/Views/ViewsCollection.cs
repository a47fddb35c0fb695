namespace Chess.Tests.Views;

/// <summary>The view tests share the game's static state: one at a time.</summary>
[CollectionDefinition("Views", DisableParallelization = true)]
public sealed class ViewsCollection
{
}
