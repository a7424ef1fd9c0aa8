using Zelkor.Desktop.Host;

namespace Zelkor.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        HostOptions options;
        try { options = HostOptions.Parse(args); }
        catch (HostOptionsException e)
        {
            Console.Error.WriteLine($"Zelkor: {e.Message}");
            Console.Error.WriteLine(HostOptions.Usage);
            return 2;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(HostOptions.Usage);
            return 0;
        }
        if (!DisplayCheck.HasDisplay(Environment.GetEnvironmentVariable))
        {
            Console.Error.WriteLine($"Zelkor: {DisplayCheck.NoDisplayMessage}");
            return 3;
        }
        return DesktopHost.Run(options);
    }
}
