namespace Dockside.Vendor.Firebase;

/// <summary>Firebase Analytics: logs events, bare or with typed parameters. Callable from any thread.</summary>
public static class FirebaseAnalytics
{
    /// <summary>The predefined event of a level's start.</summary>
    public const string EventLevelStart = "level_start";
    /// <summary>The predefined event of a level's end.</summary>
    public const string EventLevelEnd = "level_end";
    /// <summary>The predefined parameter naming the level.</summary>
    public const string ParameterLevel = "level";
    /// <summary>The predefined parameter telling whether the level was passed.</summary>
    public const string ParameterSuccess = "success";

    /// <summary>Logs an event without parameters.</summary>
    public static void LogEvent(string name) => Record(name, Array.Empty<Parameter>());

    /// <summary>Logs an event with its parameters, in their order.</summary>
    public static void LogEvent(string name, params Parameter[] parameters) => Record(name, parameters ?? Array.Empty<Parameter>());

    private static void Record(string name, Parameter[] parameters)
    {
        var fields = new KeyValuePair<string, object?>[parameters.Length];
        for (int i = 0; i < parameters.Length; i++) fields[i] = new(parameters[i].Name, parameters[i].Value);
        FirebaseApp.Device.Events.Append("firebase", name, fields);
    }
}

/// <summary>One named parameter of a Firebase event, with a text or a 64-bit floating-point value.</summary>
public sealed class Parameter
{
    public Parameter(string name, string? value)
    {
        Name = name;
        Value = value;
    }

    public Parameter(string name, double value)
    {
        Name = name;
        Value = value;
    }

    public string Name { get; }

    /// <summary>A <see cref="string"/> (or null) or a <see cref="double"/>.</summary>
    public object? Value { get; }
}
