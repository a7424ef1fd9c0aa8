namespace Zelkor.Game;

// Whatever way the app ends (the exit confirmation, the window's close button), the state is written first.
public sealed partial class GameManager
{
    protected override void OnApplicationQuit() => SaveToPrefab();
}
