namespace Zelkor.Game;

/// <summary>Marks the game assembly (for resource and static-reset lookups).</summary>
public static class GameAssembly;
