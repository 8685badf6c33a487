using System.Collections;
using System.Globalization;
using Microsoft.Extensions.Configuration;

namespace Dockside.Engine;

/// <summary>A setting that is unknown, malformed or out of range. The program shows the message and exits with code 2.</summary>
public sealed class SettingsException : Exception
{
    public SettingsException(string message, Exception? inner = null) : base(message, inner) { }
}

/// <summary>
/// How one run of the program is set up: the generic hosting settings below, plus whatever
/// settings the program and the game declare (<see cref="SettingDefinition"/>s passed to
/// <see cref="Load"/>, read back through <see cref="Values"/>). The names of the files and
/// variables are the <see cref="ProductInfo"/>'s; below, <c>{prefix}</c> is its environment prefix.
/// Each setting comes from, in increasing priority:
/// <list type="number">
/// <item>a JSON settings file: the product's settings file next to the executable if present,
/// or the file named by <c>--settings FILE</c> / <c>{prefix}SETTINGS</c> (which must exist);
/// its keys are the setting names (<c>{"Width": 720, "LogConsole": false}</c>, any case);</item>
/// <item>environment variables <c>{prefix}&lt;NAME&gt;</c> (<c>{prefix}DATA_DIR=/tmp/d</c>);</item>
/// <item>the command line: <c>--name value</c> or <c>--name=value</c>; on/off settings may be given
/// bare (<c>--headless</c> means <c>--headless true</c>).</item>
/// </list>
/// On/off values: true/false, 1/0, yes/no, on/off. Unknown options, unknown keys in the settings
/// file and malformed values are errors (<see cref="SettingsException"/>); unknown
/// <c>{prefix}</c> variables are ignored. An empty value on the command line or in the file, and a
/// JSON object or list in the file, are errors too; an empty environment variable counts as not set.
/// </summary>
public sealed class HostSettings
{
    /// <summary>Frames a headless run lasts when neither <see cref="Frames"/> nor <see cref="Seconds"/> is given.</summary>
    public const int DefaultHeadlessFrames = 600;

    /// <summary>
    /// The longest headless run in clock seconds: the engine counts frames of 1/60 s in a 32-bit
    /// number, so a run cannot go past 2³¹ − 1 frames.
    /// </summary>
    public const double MaxSeconds = int.MaxValue / 60;

    /// <summary>The generic hosting settings every program of this engine has.</summary>
    public static IReadOnlyList<SettingDefinition> HostDefinitions(ProductInfo product) => new SettingDefinition[]
    {
        new("Headless", SettingKind.Flag, "run without a window, on a virtual screen and a stepped clock (default: off)"),
        new("Frames", SettingKind.Int, "frames to run, then quit (headless default: 600; window: until closed)", " N", Min: 1),
        new("Seconds", SettingKind.Number, "seconds of clock time a headless run lasts (instead of --frames)", " S", Min: 0, MinExclusive: true,
            Max: MaxSeconds),
        new("DataDir", SettingKind.Text, $"folder for preferences and the log (default: the user's data folder/{product.DataFolderName})", " DIR"),
        new("Input", SettingKind.Text, "input script that drives a headless run", " FILE"),
        new("Width", SettingKind.Int, "screen width in pixels (default: 540)", " N", Min: 1, Max: 16384),
        new("Height", SettingKind.Int, "screen height in pixels (default: 960)", " N", Min: 1, Max: 16384),
        new("Screenshot", SettingKind.Text, "save a picture of the window to this PNG file, then quit", " PATH"),
        new("LogConsole", SettingKind.Flag, "also write the log to standard output (default: true)", " true|false"),
    };

    private const string SettingsOption = "--settings";

    private HostSettings(ProductInfo product) => Product = product;

    /// <summary>The program these settings are of: the names of its variables, files and folder.</summary>
    public ProductInfo Product { get; }

    /// <summary>
    /// <c>--headless</c> / <c>{prefix}HEADLESS</c>, default false: run without a window, on a
    /// virtual screen, with a clock stepped 1/60 s per frame.
    /// </summary>
    public bool Headless { get; private init; }

    /// <summary>
    /// <c>--frames N</c> / <c>{prefix}FRAMES</c>, N ≥ 1, default unset: frames to run before quitting
    /// (headless without <see cref="Seconds"/>: <see cref="DefaultHeadlessFrames"/>; with a window: until closed,
    /// or until the screenshot is taken).
    /// </summary>
    public int? Frames { get; private init; }

    /// <summary>
    /// <c>--seconds S</c> / <c>{prefix}SECONDS</c>, S &gt; 0, default unset: seconds of clock time a headless
    /// run lasts (whole frames of 1/60 s). Cannot be combined with <see cref="Frames"/>.
    /// </summary>
    public double? Seconds { get; private init; }

    /// <summary>
    /// <c>--data-dir DIR</c> / <c>{prefix}DATA_DIR</c>: the folder of the preferences file and the log
    /// (always a full path here). Default: the product's data folder in <c>$XDG_DATA_HOME</c>, else in
    /// <c>~/.local/share</c> on Linux and BSD; in the local application-data folder elsewhere.
    /// </summary>
    public string DataDirectory { get; private init; } = "";

    /// <summary><c>--input FILE</c> / <c>{prefix}INPUT</c>, default unset: the input script of a headless run.</summary>
    public string? InputScript { get; private init; }

    /// <summary><c>--width N</c> / <c>{prefix}WIDTH</c>, default 540: screen width in pixels (1 to 16384).</summary>
    public int Width { get; private init; } = 540;

    /// <summary><c>--height N</c> / <c>{prefix}HEIGHT</c>, default 960: screen height in pixels (1 to 16384).</summary>
    public int Height { get; private init; } = 960;

    /// <summary>
    /// <c>--screenshot PATH</c> / <c>{prefix}SCREENSHOT</c>, default unset: the window saves a picture of
    /// itself to this file after <see cref="Frames"/> frames (60 if unset), then the program quits.
    /// Needs the window: a headless run has nothing to draw and only logs a warning.
    /// </summary>
    public string? ScreenshotPath { get; private init; }

    /// <summary><c>--log-console true|false</c> / <c>{prefix}LOG_CONSOLE</c>, default true: also log to standard output.</summary>
    public bool LogConsole { get; private init; } = true;

    /// <summary>Every declared setting's checked value, the host's and the program's and game's alike.</summary>
    public SettingsValues Values { get; private init; } = SettingsValues.Empty;

    /// <summary>The settings file that was read (full path), or null when there was none.</summary>
    public string? SettingsFile { get; private init; }

    /// <summary><c>--help</c> or <c>-h</c> was given: the program prints <see cref="Usage"/> and exits.</summary>
    public bool HelpRequested { get; private init; }

    /// <summary>Frames of a headless run when it is counted in frames (null when it is counted in seconds).</summary>
    public int? HeadlessFrames => Seconds is null ? Frames ?? DefaultHeadlessFrames : null;

    /// <summary>
    /// The options for <c>--help</c>, one per line, their texts in one column: the settings (the
    /// host's, then <paramref name="extra"/>), then <paramref name="commandLineOnly"/>, the
    /// program's options that are read from the command line only.
    /// </summary>
    public static string Usage(ProductInfo product, IReadOnlyList<SettingDefinition>? extra = null,
        IReadOnlyList<CommandLineOption>? commandLineOnly = null)
    {
        var definitions = AllDefinitions(product, extra);
        var settings = new List<(string option, string help)> { (SettingsOption + " FILE", $"settings file (JSON; default: {product.SettingsFileName} next to the program)") };
        settings.AddRange(definitions.Select(s => (s.Option + s.Arg, s.Help)));
        var others = (commandLineOnly ?? Array.Empty<CommandLineOption>()).Select(o => (option: o.Option + o.Arg, help: o.Help)).ToList();
        var help = (option: "--help, -h", help: "show this text");
        int column = settings.Concat(others).Append(help).Max(r => r.option.Length) + 2;
        string Row((string option, string help) r) => "  " + r.option.PadRight(column) + r.help;

        var lines = new List<string> { $"Usage: {product.Name} [options]", "" };
        lines.AddRange(settings.Select(Row));
        if (others.Count > 0)
        {
            lines.Add("");
            lines.Add("On the command line only (the window reads them; a headless run ignores them):");
            lines.AddRange(others.Select(Row));
        }
        lines.Add("");
        lines.Add(Row(help));
        lines.Add("");
        string example = definitions.First(s => s.Name == "DataDir").Env(product);
        lines.Add($"Every option of the first list can also be set by an environment variable {product.EnvironmentPrefix}<NAME> (e.g. {example})");
        lines.Add("or by a key of the settings file (e.g. \"DataDir\"); the command line wins over both.");
        return string.Join(Environment.NewLine, lines);
    }

    /// <summary>Settings of this process: its command line, its environment, the folder of its executable.</summary>
    public static HostSettings FromProcess(ProductInfo product, string[] args, IReadOnlyList<SettingDefinition>? extra = null) =>
        Load(product, args, ReadEnvironment(), AppContext.BaseDirectory, extra);

    /// <summary>
    /// Reads the settings.
    /// </summary>
    /// <param name="product">The program: the names of its variables, settings file and data folder.</param>
    /// <param name="args">The command line (without the program name).</param>
    /// <param name="environment">Environment variables (name → value).</param>
    /// <param name="programDirectory">Where the product's settings file is looked for.</param>
    /// <param name="extra">The program's and the game's own settings, read into <see cref="Values"/>.</param>
    /// <exception cref="SettingsException">A setting is unknown, malformed or out of range, or the settings file cannot be read.</exception>
    public static HostSettings Load(ProductInfo product, IReadOnlyList<string> args, IReadOnlyDictionary<string, string?> environment,
        string programDirectory, IReadOnlyList<SettingDefinition>? extra = null)
    {
        var definitions = AllDefinitions(product, extra);
        var (commandLine, settingsOption, help) = NormaliseCommandLine(args, definitions);
        if (help) return new HostSettings(product) { HelpRequested = true, DataDirectory = DefaultDataDirectory(product, environment) };

        string? settingsPath = settingsOption ?? Get(environment, product.EnvironmentPrefix + "SETTINGS");
        bool settingsRequired = settingsPath is not null;
        settingsPath = Path.GetFullPath(settingsPath ?? Path.Combine(programDirectory, product.SettingsFileName));
        var fileText = ReadSettingsFile(settingsPath, settingsRequired);
        bool useFile = fileText is not null;

        var builder = new ConfigurationBuilder();
        if (fileText is { } text) builder.AddJsonStream(new MemoryStream(text.ToArray(), writable: false));
        builder.AddInMemoryCollection(EnvironmentEntries(environment, definitions, product));
        builder.AddCommandLine(commandLine);

        IConfigurationRoot config;
        try
        {
            config = builder.Build();
            if (fileText is { } json)
            {
                CheckFileKeys(config.Providers.First(), settingsPath, definitions);
                CheckFileValues(json, settingsPath, definitions, product);
            }
        }
        catch (Exception e) when (e is InvalidDataException or FormatException or IOException or System.Text.Json.JsonException or InvalidOperationException)
        {
            throw new SettingsException($"Settings file '{settingsPath}' cannot be read: {(e.InnerException ?? e).Message}", e);
        }

        var values = SettingsValues.Read(config, definitions, product);
        var settings = new HostSettings(product)
        {
            SettingsFile = useFile ? settingsPath : null,
            Values = values,
            Headless = values.Flag("Headless") ?? false,
            Frames = values.Int("Frames"),
            Seconds = values.Number("Seconds"),
            DataDirectory = Path.GetFullPath(values.Text("DataDir") ?? DefaultDataDirectory(product, environment)),
            InputScript = FullPathOrNull(values.Text("Input")),
            Width = values.Int("Width") ?? 540,
            Height = values.Int("Height") ?? 960,
            ScreenshotPath = FullPathOrNull(values.Text("Screenshot")),
            LogConsole = values.Flag("LogConsole") ?? true,
        };
        if (settings.Frames is not null && settings.Seconds is not null)
            throw new SettingsException("Give --frames or --seconds, not both.");
        return settings;
    }

    private static IReadOnlyList<SettingDefinition> AllDefinitions(ProductInfo product, IReadOnlyList<SettingDefinition>? extra)
    {
        var host = HostDefinitions(product);
        if (extra is null || extra.Count == 0) return host;
        var all = host.Concat(extra).ToList();
        var twice = all.GroupBy(s => s.Name, StringComparer.OrdinalIgnoreCase).FirstOrDefault(g => g.Count() > 1);
        if (twice is not null) throw new InvalidOperationException($"The setting '{twice.Key}' is declared twice.");
        return all;
    }

    /// <summary>
    /// The default data folder, the product's <see cref="ProductInfo.DataFolderName"/> in:
    /// <c>$XDG_DATA_HOME</c> when that variable holds a full path, else <c>$HOME/.local/share</c>
    /// on Linux and BSD; the local application-data folder on other systems.
    /// </summary>
    public static string DefaultDataDirectory(ProductInfo product, IReadOnlyDictionary<string, string?> environment) =>
        DefaultDataDirectory(product, environment, OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD(),
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
            Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData));

    internal static string DefaultDataDirectory(ProductInfo product, IReadOnlyDictionary<string, string?> environment, bool xdg,
        string userProfile, string localAppData)
    {
        string folder = product.DataFolderName;
        if (!xdg) return Path.Combine(localAppData, folder);
        string? dataHome = Get(environment, "XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(dataHome) && Path.IsPathRooted(dataHome)) return Path.Combine(dataHome, folder);
        string home = Get(environment, "HOME") is { Length: > 0 } h ? h : userProfile;
        return Path.Combine(home, ".local", "share", folder);
    }

    // ------------------------------------------------------------------ sources

    private static IReadOnlyDictionary<string, string?> ReadEnvironment()
    {
        var env = new Dictionary<string, string?>(StringComparer.Ordinal);
        foreach (DictionaryEntry e in Environment.GetEnvironmentVariables()) env[(string)e.Key] = e.Value as string;
        return env;
    }

    private static string? Get(IReadOnlyDictionary<string, string?> environment, string name) =>
        environment.TryGetValue(name, out var v) && !string.IsNullOrEmpty(v) ? v : null;

    /// <summary>{prefix}DATA_DIR → DataDir, and so on; other variables are not settings.</summary>
    private static IEnumerable<KeyValuePair<string, string?>> EnvironmentEntries(IReadOnlyDictionary<string, string?> environment,
        IReadOnlyList<SettingDefinition> definitions, ProductInfo product)
    {
        foreach (var s in definitions)
            if (environment.TryGetValue(s.Env(product), out var value) && value is not null)
                yield return new(s.Name, value);
    }

    /// <summary>
    /// Checks the command line and rewrites it as <c>--Name=value</c> pairs for the configuration
    /// reader; bare on/off options become <c>=true</c>. Takes <c>--settings</c> and <c>--help</c> out.
    /// </summary>
    private static (string[] args, string? settings, bool help) NormaliseCommandLine(IReadOnlyList<string> args, IReadOnlyList<SettingDefinition> definitions)
    {
        var result = new List<string>();
        string? settings = null;
        for (int i = 0; i < args.Count; i++)
        {
            string token = args[i];
            if (token is "--help" or "-h") return (Array.Empty<string>(), null, true);
            if (!token.StartsWith("--", StringComparison.Ordinal) || token.Length == 2)
                throw new SettingsException($"Unexpected argument '{token}' (options start with --; see --help).");

            int eq = token.IndexOf('=');
            string option = eq < 0 ? token : token[..eq];
            string? value = eq < 0 ? null : token[(eq + 1)..];

            if (option == SettingsOption)
            {
                settings = value ?? TakeValue(args, ref i, option);
                if (settings.Length == 0) throw new SettingsException($"Option '{option}' needs a value.");
                continue;
            }

            var setting = definitions.FirstOrDefault(s => s.Option == option)
                ?? throw new SettingsException($"Unknown option '{option}' (see --help).");
            if (value is null)
            {
                if (setting.Kind == SettingKind.Flag)
                {
                    // A bare on/off option means on; an on/off word right after it is its value.
                    bool next = i + 1 < args.Count && SettingsValues.ParseFlag(args[i + 1]) is not null;
                    value = next ? args[++i] : "true";
                }
                else value = TakeValue(args, ref i, option);
            }
            // An empty value (--data-dir "" or --width=) is a mistake, not a way to ask for the default.
            if (value.Length == 0) throw new SettingsException($"Option '{option}' needs a value.");
            result.Add($"--{setting.Name}={value}");
        }
        return (result.ToArray(), settings, false);
    }

    private static string TakeValue(IReadOnlyList<string> args, ref int i, string option)
    {
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            throw new SettingsException($"Option '{option}' needs a value.");
        return args[++i];
    }

    private static readonly byte[] Utf8Mark = { 0xEF, 0xBB, 0xBF };

    /// <summary>
    /// The settings file's JSON text, read once, without a leading UTF-8 byte-order mark; null when
    /// the file beside the program is absent. A named file must exist; either must be a regular
    /// file (a named pipe would wait for a writer for ever) of UTF-8 text.
    /// </summary>
    private static ReadOnlyMemory<byte>? ReadSettingsFile(string path, bool required)
    {
        switch (FileKinds.Of(path))
        {
            case FileKind.Missing when required: throw new SettingsException($"Settings file '{path}' does not exist.");
            case FileKind.Folder when required: throw new SettingsException($"Settings file '{path}' is a folder, not a file.");
            case FileKind.Missing or FileKind.Folder: return null;
            case FileKind.Other: throw new SettingsException($"Settings file '{path}' is not a regular file.");
        }
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SettingsException($"Settings file '{path}' cannot be read: {e.Message}", e);
        }
        var text = bytes.AsMemory(bytes.AsSpan().StartsWith(Utf8Mark) ? Utf8Mark.Length : 0);
        if (!System.Text.Unicode.Utf8.IsValid(text.Span))
            throw new SettingsException($"Settings file '{path}' cannot be read: it is not UTF-8 text.");
        return text;
    }

    private static void CheckFileKeys(IConfigurationProvider file, string path, IReadOnlyList<SettingDefinition> definitions)
    {
        foreach (string key in file.GetChildKeys(Enumerable.Empty<string>(), null).Distinct(StringComparer.OrdinalIgnoreCase))
            if (!definitions.Any(s => string.Equals(s.Name, key, StringComparison.OrdinalIgnoreCase)))
                throw new SettingsException($"Settings file '{path}' has an unknown key '{key}'. Known keys: {string.Join(", ", definitions.Select(s => s.Name))}.");
    }

    /// <summary>
    /// The configuration reader spreads a JSON object or list over sub-keys and reads an empty
    /// text as nothing given, so a setting given that way would quietly keep its default: refuse
    /// them. A JSON null stays "not given".
    /// </summary>
    private static void CheckFileValues(ReadOnlyMemory<byte> json, string path, IReadOnlyList<SettingDefinition> definitions, ProductInfo product)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(json,
            new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true });
        foreach (var entry in doc.RootElement.EnumerateObject())
        {
            var definition = definitions.First(s => string.Equals(s.Name, entry.Name, StringComparison.OrdinalIgnoreCase));
            string? given = entry.Value.ValueKind switch
            {
                System.Text.Json.JsonValueKind.Object => "a JSON object",
                System.Text.Json.JsonValueKind.Array => "a JSON list",
                System.Text.Json.JsonValueKind.String when entry.Value.GetString()!.Length == 0 => "empty text",
                _ => null,
            };
            if (given is not null)
                throw new SettingsException($"Setting {definition.Describe(product)} in settings file '{path}' must be {definition.Expected()}, not {given}.");
        }
    }

    private static string? FullPathOrNull(string? path) => path is null ? null : Path.GetFullPath(path);
}
