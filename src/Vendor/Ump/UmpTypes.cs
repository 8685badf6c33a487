namespace Dockside.Vendor.Ump;

/// <summary>Where the platform pretends the device is, for testing the consent form.</summary>
public enum DebugGeography { Disabled = 0, EEA = 1, NotEEA = 2 }

/// <summary>Whether the user's consent is needed and known.</summary>
public enum ConsentStatus { Unknown = 0, NotRequired = 1, Required = 2, Obtained = 3 }

/// <summary>An error of the consent platform.</summary>
public sealed class FormError
{
    internal FormError(int errorCode, string message)
    {
        ErrorCode = errorCode;
        Message = message;
    }

    public int ErrorCode { get; }
    public string Message { get; }

    public override string ToString() => Message;
}

/// <summary>Test settings of a consent request.</summary>
public sealed class ConsentDebugSettings
{
    public DebugGeography DebugGeography { get; set; }
    /// <summary>Hashed ids of test devices (kept; the simulated platform treats every device as a test device).</summary>
    public List<string> TestDeviceHashedIds { get; set; } = new();
}

/// <summary>The parameters of a consent-information update.</summary>
public sealed class ConsentRequestParameters
{
    public bool TagForUnderAgeOfConsent { get; set; }
    public ConsentDebugSettings? ConsentDebugSettings { get; set; }
}
