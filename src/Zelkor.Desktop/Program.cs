/*
 * Starts the desktop game by running a series of start-up checks in front of DesktopHost.Run. Each
 * refusal prints its reason to the error stream and returns its exit code at once, so the host
 * only runs when every check has passed, and its result becomes the exit code of the process.
 */
using Zelkor.Desktop.Host;
using Zelkor.Game.Core;

namespace Zelkor.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        NativeHeap.KeepLargeBlocksApart();
        StartTrace.Mark("main");
        HostOptions options;
        try { options = HostOptions.Parse(args); }
        catch (HostOptionsException e)
        {
            Console.Error.WriteLine($"Zelkor: {e.Message}");
            Console.Error.WriteLine(HostOptions.Usage);
            return ExitCodes.Usage;
        }
        // Help is answered before the save and display checks, so it also works on a machine with
        // no display.
        if (options.ShowHelp)
        {
            Console.WriteLine(HostOptions.Usage);
            return 0;
        }
        // A save password too short to be a key would keep every entry in plain text: refuse to start.
        if (UplayerPrefs.CheckSettings(GameSettings.Current) is { } problem)
        {
            Console.Error.WriteLine($"Zelkor: {problem}");
            return ExitCodes.SavePassword;
        }
        if (!DisplayCheck.HasDisplay(Environment.GetEnvironmentVariable))
        {
            Console.Error.WriteLine($"Zelkor: {DisplayCheck.NoDisplayMessage}");
            return ExitCodes.NoDisplay;
        }
        if (DisplayCheck.Unreachable(Environment.GetEnvironmentVariable) is { } unreachable)
        {
            Console.Error.WriteLine($"Zelkor: {unreachable}");
            return ExitCodes.NoDisplay;
        }
        return DesktopHost.Run(options);
    }
}
