namespace Dockside.Engine;

/// <summary>
/// The desktop platform of one run: the data folder, the log (console and file), the preferences
/// file and the operating system's reachability. <see cref="Start"/> sets them up in that order,
/// so even a damaged preferences file is reported in the log file; <see cref="Attach"/> hands them
/// to an engine.
/// </summary>
public sealed class PlatformServices : IDisposable
{
    /// <summary>The preferences file, in the data folder.</summary>
    public const string PrefsFileName = "prefs.json";

    private readonly ILogSink[] _sinks;

    private PlatformServices(ProductInfo product, string dataDirectory, FileLogSink? fileLog, ILogSink[] sinks, PlayerPrefs prefs)
    {
        Product = product;
        DataDirectory = dataDirectory;
        FileLog = fileLog;
        _sinks = sinks;
        Prefs = prefs;
    }

    /// <summary>The program this platform runs: it names the log file and the application.</summary>
    public ProductInfo Product { get; }

    public string DataDirectory { get; }

    /// <summary>The log file's sink, or null when the file could not be opened (a warning says why).</summary>
    public FileLogSink? FileLog { get; }

    public PlayerPrefs Prefs { get; }

    /// <summary>What the engine's application reports as reachability; replace before <see cref="Attach"/> to fake it.</summary>
    public IReachability Reachability { get; set; } = new OsReachability();

    /// <summary>
    /// Creates the data folder, replaces the log's sinks with the console (if
    /// <see cref="HostSettings.LogConsole"/>) and the log file (the product's
    /// <see cref="ProductInfo.LogFileName"/>), then opens the preferences.
    /// </summary>
    /// <exception cref="IOException">The data folder cannot be created.</exception>
    /// <exception cref="UnauthorizedAccessException">The data folder cannot be created.</exception>
    public static PlatformServices Start(HostSettings settings)
    {
        var product = settings.Product;
        string dir = settings.DataDirectory;
        Directory.CreateDirectory(dir);

        FileLogSink? file = null;
        string? fileProblem = null;
        try { file = new FileLogSink(Path.Combine(dir, product.LogFileName)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { fileProblem = e.Message; }

        var sinks = new List<ILogSink>();
        if (settings.LogConsole) sinks.Add(new ConsoleLogSink());
        if (file is not null) sinks.Add(file);
        Debug.SetSinks(sinks.ToArray());
        if (fileProblem is not null) Debug.LogWarning($"Could not open the log file in '{dir}': {Sentence(fileProblem)} Logging without it.");

        var prefs = new PlayerPrefs(Path.Combine(dir, PrefsFileName));
        return new PlatformServices(product, dir, file, sinks.ToArray(), prefs);
    }

    /// <summary>A reason as a sentence of its own: with one full stop at its end, whether or not it brought one.</summary>
    private static string Sentence(string reason)
    {
        string r = reason.TrimEnd();
        return r.EndsWith('.') ? r : r + ".";
    }

    /// <summary>Gives the engine these preferences, this data folder, this reachability and the product's name.</summary>
    public void Attach(GameEngine engine)
    {
        engine.Prefs = Prefs;
        engine.Application.productName = Product.Name;
        engine.Application.persistentDataPath = DataDirectory;
        engine.Application.Reachability = Reachability;
    }

    /// <summary>Takes this run's sinks out of the log and closes the log file.</summary>
    public void Dispose()
    {
        foreach (var sink in _sinks) Debug.RemoveSink(sink);
        FileLog?.Dispose();
    }
}
