/*
 * Consent runs through a fixed path: Update settles ConsentStatus, LoadForm hands out a
 * ConsentForm if that status allows one, and the form's Show opens the screen whose result comes
 * back through Answer. Answer updates memory and status first and then writes the file, so a
 * failed save still leaves the choice in force for this run. The file is read lazily, on the first
 * look at Personalised. Update and LoadForm report through their callbacks after the configured
 * delay, so a caller must wait for Update to succeed before loading a form.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Skyramp.Engine;

namespace Skyramp.Services.Ads;

/// <summary>The primary network's consent service: decides whether the player must answer the
/// consent form (players in the European area must, until they have), loads the form and keeps
/// the answer in "consent.json" in the data folder.</summary>
public sealed class ConsentService : IConsentService
{
    public const string FileName = "consent.json";

    private readonly AdRuntime _rt;
    private bool? _personalised;
    /// <summary>
    /// Set once the file has been tried or an answer given; from then on memory is the source and
    /// the file is not read again.
    /// </summary>
    private bool _answerRead;

    public ConsentService(AdRuntime runtime) => _rt = runtime;

    public ConsentStatus ConsentStatus { get; private set; } = ConsentStatus.Unknown;
    public int FormLoads { get; private set; }
    public int FormShows { get; private set; }

    /// <summary>The stored answer: true for personalised ads, false for limited ones, null when never answered.</summary>
    public bool? Personalised { get { ReadAnswer(); return _personalised; } }

    /// <summary>
    /// Null when the engine has no data folder; the answer then lives in memory for this run, with
    /// nothing read or written.
    /// </summary>
    private string? AnswerPath => _rt.Engine.Options.DataDir is { } dir ? Path.Combine(dir, FileName) : null;

    public void Update(ConsentRequestParameters request, Action<FormError?> onUpdated)
    {
        // A debug geography of EEA or NotEEA overrides the configured region; any other value, or
        // no debug settings, falls back to it. The region is fixed here, at the call, while the
        // network is checked when the delay ends.
        bool eea = request.ConsentDebugSettings?.DebugGeography switch
        {
            DebugGeography.EEA => true,
            DebugGeography.NotEEA => false,
            _ => _rt.Settings.ConsentRegionEea,
        };
        _rt.After(_rt.Settings.ConsentSeconds, () =>
        {
            if (!_rt.Engine.Platform.IsNetworkReachable)
            {
                onUpdated(new FormError(2, "Consent information could not be updated: no network"));
                return;
            }
            // The test is for null, not for false: a stored refusal of personalised ads is still
            // an answer and gives Obtained. Example: in the area with no file the status is
            // Required; with "personalisedAds": false it is Obtained.
            ConsentStatus = !eea ? ConsentStatus.NotRequired : Personalised is null ? ConsentStatus.Required : ConsentStatus.Obtained;
            onUpdated(null);
        });
    }

    /// <summary>
    /// Obtained counts too, so a player can reopen the form to change an earlier answer. Unknown
    /// does not, which is why LoadForm fails with code 3 before a successful Update.
    /// </summary>
    public bool IsConsentFormAvailable() => ConsentStatus is ConsentStatus.Required or ConsentStatus.Obtained;

    public void LoadForm(Action<IConsentForm?, FormError?> onLoaded)
    {
        FormLoads++;
        _rt.After(_rt.Settings.ConsentSeconds, () =>
        {
            if (!IsConsentFormAvailable()) onLoaded(null, new FormError(3, "No consent form is available for this player"));
            else if (!_rt.Engine.Platform.IsNetworkReachable) onLoaded(null, new FormError(2, "The consent form could not be loaded: no network"));
            else onLoaded(new ConsentForm(this, _rt), null);
        });
    }

    internal void Answer(bool personalised)
    {
        _personalised = personalised;
        // Without this, a later read of Personalised could load the file over the answer just
        // given, for instance after a failed save.
        _answerRead = true;
        ConsentStatus = ConsentStatus.Obtained;
        if (AnswerPath is not { } path) return;
        var json = new JsonObject
        {
            ["personalisedAds"] = personalised,
            ["answeredAt"] = DateTime.UtcNow.ToString("O"),
        };
        try
        {
            // The text goes to a temporary file that then replaces the real one, so a write that
            // breaks off halfway leaves the previous answer readable.
            string tmp = path + ".tmp";
            File.WriteAllText(tmp, json.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _rt.Log.Error($"The consent answer could not be saved to {path}: {ex.Message}");
        }
    }

    internal void CountShow() => FormShows++;

    private void ReadAnswer()
    {
        if (_answerRead) return;
        // Set before the attempt, so a missing or broken file is tried, and warned about, one time
        // per service.
        _answerRead = true;
        if (AnswerPath is not { } path || !File.Exists(path)) return;
        try
        {
            if (JsonNode.Parse(File.ReadAllText(path)) is JsonObject o && o["personalisedAds"] is JsonValue v && v.TryGetValue(out bool b))
                _personalised = b;
            else _rt.Log.Warning($"{path}: no answer in it; the consent form will ask again");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException)
        {
            _rt.Log.Warning($"{path}: cannot be read ({ex.Message}); the consent form will ask again");
        }
    }
}

/// <summary>One loaded consent form; it can be shown once.</summary>
internal sealed class ConsentForm(ConsentService service, AdRuntime rt) : IConsentForm
{
    private bool _used;

    public void Show(Action<FormError?> onDismissed)
    {
        if (_used || rt.FullScreenShowing)
        {
            rt.After(0, () => onDismissed(new FormError(4, _used ? "This consent form has already been shown" : "Another full-screen view is on screen")));
            return;
        }
        // Marked before the screen opens, so a second Show on this form is refused even after the
        // player has answered.
        _used = true;
        service.CountShow();
        ConsentFormScreen.Open(rt, personalised =>
        {
            // The answer is stored before onDismissed is scheduled, so the caller's handler
            // already sees the new status.
            service.Answer(personalised);
            rt.After(0, () => onDismissed(null));
        });
    }
}
