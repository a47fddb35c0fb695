namespace Chess.Tests.GameCore;

/// <summary>
/// Every test that touches the static game state, the event hub or the engine runs in the one
/// non-parallel collection the foundation's tests define.
/// </summary>
internal static class GameStateCollection
{
    public const string Name = "Foundation";
}
