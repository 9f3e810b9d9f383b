namespace Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        using var host = new GameHost(new GameHostOptions { EchoLogToConsole = true });
        var frames = args.Length == 2 && args[0] == "--frames" && int.TryParse(args[1], out var n) ? n : 60;
        for (var i = 0; i < frames && !host.QuitRequested; i++) host.Step(1f / 60f);
        return host.ExitCode;
    }
}
