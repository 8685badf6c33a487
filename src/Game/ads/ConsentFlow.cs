using Dockside.Engine;
using Dockside.Vendor.Ump;

namespace Dockside;

/// <summary>
/// Asks the consent platform whether consent to personalised ads is needed, shows its form while
/// it is required, and reports one answer, has consent or not, to the ad wrapper. It starts at
/// construction and runs to its end through the platform's answers; nothing is persisted.
/// </summary>
/// <remarks>
/// Threads: the platform answers on its own worker thread, and every step after the constructor
/// runs there, the report included. Nothing here touches an engine object: only the log, the
/// platform and the result callback. One answer is outstanding at a time, so nothing is locked.
/// The report is false in every branch but an obtained consent (a status outside the four known
/// ones counts as obtained).
/// </remarks>
public sealed class ConsentFlow
{
    private readonly ConsentRequestParameters requestParameters;
    private readonly Action<bool>? onConsentResult;
    private readonly ConsentInformation consent;

    /// <param name="consent">The engine's consent platform.</param>
    /// <param name="underAgeOfConsent">The request's under-age tag.</param>
    /// <param name="onConsentResult">Called once with the answer; may be null.</param>
    /// <param name="lstDeviceTest">Hashed ids of test devices, passed as the same list.</param>
    /// <param name="debugGeography">Where the platform should pretend the device is.</param>
    public ConsentFlow(ConsentInformation consent, bool underAgeOfConsent, Action<bool>? onConsentResult, List<string> lstDeviceTest, DebugGeography debugGeography)
    {
        this.consent = consent;
        this.onConsentResult = onConsentResult;
        requestParameters = new ConsentRequestParameters
        {
            TagForUnderAgeOfConsent = underAgeOfConsent,
            ConsentDebugSettings = new ConsentDebugSettings
            {
                DebugGeography = debugGeography,
                TestDeviceHashedIds = lstDeviceTest,
            },
        };
        consent.Update(requestParameters, OnConsentInfoUpdated);
    }

    /// <summary>The parameters sent with the update.</summary>
    public ConsentRequestParameters RequestParameters => requestParameters;

    private void OnConsentInfoUpdated(FormError? error)
    {
        if (error is not null)
        {
            Debug.Log("Consent error: " + error.Message);
            Report(false);
            return;
        }
        Debug.LogFormat("Consent status is: {0}", consent.ConsentStatus);
        if (consent.IsConsentFormAvailable())
        {
            LoadConsentForm();
        }
        else
        {
            Report(false);
            Debug.Log("Consent is not available");
        }
    }

    private void LoadConsentForm() => consent.LoadConsentForm(OnConsentFormLoaded);

    private void OnConsentFormLoaded(ConsentForm? form, FormError? error)
    {
        if (error is not null)
        {
            Debug.Log("Consent form load error: " + error.Message);
            Report(false);
            return;
        }
        Debug.LogFormat("Consent status: {0}", consent.ConsentStatus);
        if (consent.ConsentStatus == ConsentStatus.Required)
            form!.Show(OnConsentFormDismissed);
        else if (consent.ConsentStatus is ConsentStatus.NotRequired or ConsentStatus.Unknown)
            Report(false);
        else
            Report(true);
    }

    private void OnConsentFormDismissed(FormError? error)
    {
        if (error is null)
        {
            Debug.Log("On Show Form Callback!");
            // Look again: the form comes back for as long as consent stays required.
            LoadConsentForm();
            return;
        }
        Debug.Log("Show consent form error: " + error.Message);
        Report(false);
    }

    private void Report(bool hasConsent)
    {
        if (onConsentResult is null) return;
        try { onConsentResult(hasConsent); }
        catch (Exception e) { Debug.LogException(e); }
    }
}
