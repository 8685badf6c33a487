using System.Text.Json;
using Dockside.Engine;
using Dockside.Vendor;

namespace Dockside.Game.Tests;

/// <summary>
/// What every game test starts from: the game's run-wide statics emptied, the log switched on
/// and captured, a headless engine (<see cref="StartEngine"/>) and, where the test has one, its
/// data folder with the events file in it. The end undoes it all: capture, statics, folder.
/// </summary>
public abstract class GameTestBase : IDisposable
{
    protected readonly MemoryLogSink log = new();
    private readonly string? dataDirectory;

    /// <param name="dataDirectory">
    /// The test's data folder (where the preferences and events files go), a fresh one that is
    /// deleted at the end (see <see cref="NewDataFolder"/>); null: none.
    /// </param>
    protected GameTestBase(string? dataDirectory = null)
    {
        this.dataDirectory = dataDirectory;
        GameStatics.Reset();
        Debug.logEnabled = true;
        Debug.AddSink(log);
    }

    /// <summary>A new empty folder under the temporary folder, its name starting with <paramref name="prefix"/>.</summary>
    protected static string NewDataFolder(string prefix)
    {
        string dir = Path.Combine(Path.GetTempPath(), prefix + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    protected HeadlessHost host { get; private set; } = null!;

    protected GameEngine engine => host.Engine;

    /// <summary>The test's data folder.</summary>
    protected string dataDir => dataDirectory ?? throw new InvalidOperationException("This test has no data folder.");

    /// <summary>Starts a new engine on the test's data folder (if it has one), with these preferences (none when null).</summary>
    protected void StartEngine(ErrorPolicy errors = ErrorPolicy.Rethrow, PlayerPrefs? prefs = null)
    {
        host = new HeadlessHost(new EngineOptions { DataDirectory = dataDirectory, Errors = errors });
        if (prefs is not null) engine.Prefs = prefs;
    }

    protected string[] Errors => log.Lines.Where(l => l.level == LogLevel.Error).Select(l => l.message).ToArray();

    /// <summary>The events file in the test's data folder.</summary>
    protected string EventsPath => Path.Combine(dataDir, EventsFile.FileName);

    /// <summary>Every accepted event so far, in order.</summary>
    protected List<ServiceEvent> Events()
    {
        if (!File.Exists(EventsPath)) return new List<ServiceEvent>();
        return File.ReadAllLines(EventsPath).Select(Parse).ToList();
    }

    protected List<ServiceEvent> Events(string service) => Events().Where(e => e.Service == service).ToList();

    private static ServiceEvent Parse(string line)
    {
        using var doc = JsonDocument.Parse(line);
        var root = doc.RootElement;
        return new ServiceEvent(root.GetProperty("service").GetString()!, root.GetProperty("event").GetString()!, root.GetProperty("properties").Clone());
    }

    public virtual void Dispose()
    {
        Debug.RemoveSink(log);
        GameStatics.Reset();
        if (dataDirectory is not null)
        {
            try { Directory.Delete(dataDirectory, recursive: true); }
            catch (IOException) { }
        }
        GC.SuppressFinalize(this);
    }
}

/// <summary>One line of the events file.</summary>
public sealed record ServiceEvent(string Service, string Name, JsonElement Properties)
{
    public override string ToString() => $"{Service} {Name} {Properties.GetRawText()}";

    /// <summary>The raw JSON of one property (e.g. <c>"7"</c> for a text, <c>7</c> for a number).</summary>
    public string Raw(string key) => Properties.GetProperty(key).GetRawText();

    public IEnumerable<string> Keys => Properties.EnumerateObject().Select(p => p.Name);
}
