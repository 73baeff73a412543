using Skyramp.Engine;
using Skyramp.Game.PlatformLayer;
using Skyramp.Services.Ads;

namespace Skyramp.Game.Ads;

/// <summary>Asks the consent service whether the player must agree to personalised ads and, while
/// that is so, loads and shows its consent form. Runs once when its scene starts, on its own.</summary>
public sealed class GDPRScript : Component
{
    public const string TestDeviceHashedId = "Ilhk-274288";

    private IConsentForm? _consentForm;
    private IConsentService? _service;

    /// <summary>The last form loaded, shown or not.</summary>
    public IConsentForm? ConsentForm => _consentForm;

    private IConsentService Service => _service ??= AdServices.For(Engine).Primary.Consent;

    protected override void Start()
    {
        var debug = new ConsentDebugSettings { DebugGeography = DebugGeography.EEA };
        debug.TestDeviceHashedIds.Add(TestDeviceHashedId);
        var request = new ConsentRequestParameters { TagForUnderAgeOfConsent = false, ConsentDebugSettings = debug };
        Service.Update(request, OnConsentInfoUpdated);
    }

    public void OnConsentInfoUpdated(FormError? error)
    {
        if (error is not null)
        {
            Log.Error(error.ToString());
            return;
        }
        if (Service.IsConsentFormAvailable()) LoadConsentForm();
    }

    public void LoadConsentForm() => Service.LoadForm(OnLoadConsentForm);

    public void OnLoadConsentForm(IConsentForm? consentForm, FormError? error)
    {
        if (error is not null || consentForm is null)
        {
            Log.Error(error?.ToString() ?? "No consent form");
            return;
        }
        _consentForm = consentForm;
        if (Service.ConsentStatus == ConsentStatus.Required) _consentForm.Show(OnShowForm);
    }

    public void OnShowForm(FormError? error)
    {
        if (error is not null)
        {
            Log.Error(error.ToString());
            return;
        }
        LoadConsentForm();
    }
}
