namespace Dockside.Engine.Tests;

/// <summary>
/// The test assembly run as a program: another copy of the game's writers, for tests that need a
/// second process on the same files (<see cref="Platform.OtherCopy"/> starts it). The test runner
/// itself never calls it.
/// <code>append-log FILE NAME LINES MAX-BYTES OLDER-FILES</code>
/// opens the log as the game does, prints "ready", waits for a line on standard input, then logs
/// LINES lines "NAME line 00000 ……" and closes the log.
/// </summary>
internal static class Program
{
    public static int Main(string[] args)
    {
        if (args is not ["append-log", var path, var name, var lines, var maxBytes, var olderFiles]) return 2;
        using var sink = new FileLogSink(path, maxBytes: long.Parse(maxBytes), olderFiles: int.Parse(olderFiles));
        Console.Out.WriteLine("ready");
        Console.Out.Flush();
        _ = Console.In.ReadLine();
        for (int i = 0; i < int.Parse(lines); i++) sink.Write(LogLevel.Info, Platform.OtherCopy.Line(name, i));
        return sink.DroppedLines == 0 ? 0 : 1;
    }
}
