namespace Chess.EndToEnd;

/// <summary>One window at a time.</summary>
[CollectionDefinition("Window", DisableParallelization = true)]
public sealed class WindowCollection
{
}
