using System.Globalization;
using Microsoft.Extensions.Hosting;

namespace Dockside.LocalBackend;

public static class Program
{
    private const string Usage = "Usage: LocalBackend --answers FILE --out FILE [--port N]   (listens on 127.0.0.1, port 5080 by default)";

    public static async Task<int> Main(string[] args)
    {
        string? answers = null, output = null;
        int port = 5080;
        for (int i = 0; i < args.Length; i++)
        {
            string? value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--answers" when value is not null: answers = value; i++; break;
                case "--out" when value is not null: output = value; i++; break;
                case "--port" when value is not null && int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out port) && port <= 65535: i++; break;
                case "--help" or "-h": Console.WriteLine(Usage); return 0;
                default: Console.Error.WriteLine($"Unexpected argument '{args[i]}'. {Usage}"); return 2;
            }
        }
        if (answers is null || output is null) { Console.Error.WriteLine(Usage); return 2; }
        if (!File.Exists(answers)) { Console.Error.WriteLine($"Answer file '{answers}' does not exist."); return 2; }

        await using var app = Backend.Build(Path.GetFullPath(answers), Path.GetFullPath(output), port, Console.Out);
        await app.StartAsync();
        Console.WriteLine($"Listening on {Backend.Address(app)}; answers from {answers}; posts go to {output}. Ctrl+C stops.");
        await app.WaitForShutdownAsync();
        return 0;
    }
}
