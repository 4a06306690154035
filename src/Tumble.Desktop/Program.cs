using System.Globalization;
using Tumble.Engine;
using Tumble.Engine.MonoGame;
using Tumble;

namespace Tumble.Desktop;

internal static class Program
{
    private static int Main()
    {
        Log.MessageReceived += WriteToConsole;
        GameWindowHost.PointerQueued += e =>
        {
            if (e.Kind != PointerEventKind.Move)
                Log.Info(string.Create(CultureInfo.InvariantCulture, $"input: pointer {(e.Kind == PointerEventKind.Down ? "down" : "up")} {e.Position.X:0},{e.Position.Y:0}"));
        };
        GameWindowHost.KeyQueued += e => Log.Info("input: key " + (e.Kind == KeyEventKind.Down ? "down " : "up ") + e.Key);
        Game_Data.CloudStore = new FolderCloudStore();
        return GameWindowHost.Run(() => Boot.Start());
    }

    private static void WriteToConsole(LogEntry e)
    {
        string prefix = e.Level switch
        {
            LogLevel.Info => "[info] ",
            LogLevel.Warning => "[warning] ",
            LogLevel.Error => "[error] ",
            _ => "[exception] ",
        };
        Console.Out.WriteLine(prefix + e.Message);
        if (e.Level == LogLevel.Exception && e.StackTrace.Length > 0) Console.Out.WriteLine(e.StackTrace);
    }
}
