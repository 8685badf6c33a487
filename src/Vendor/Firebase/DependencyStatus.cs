namespace Dockside.Vendor.Firebase;

/// <summary>What the dependency check found on the device. Only <see cref="Available"/> lets Firebase run.</summary>
public enum DependencyStatus
{
    /// <summary>Everything Firebase needs is present and up to date.</summary>
    Available = 0,
    /// <summary>A needed service is switched off on the device.</summary>
    UnavailableDisabled,
    /// <summary>A needed service is installed but broken.</summary>
    UnavailableInvalid,
    /// <summary>A needed service is not installed.</summary>
    UnavailableMissing,
    /// <summary>The app lacks a permission a needed service asks for.</summary>
    UnavailablePermission,
    /// <summary>A needed service is being updated.</summary>
    UnavailableUpdating,
    /// <summary>A needed service must be updated first.</summary>
    UnavailableUpdaterequired,
    /// <summary>Something else is wrong.</summary>
    UnavailableOther,
}
