using System.Text.Json;
using Korvath.Engine.Core;
using Korvath.Engine.Preferences;

namespace Korvath.Platform.Consent;

/// <summary>
/// A consent service simulated on the main loop. A form is required when the user is in a
/// region that needs one (<see cref="PlatformSettings.ConsentRegionRequiresForm"/>, or the EEA debug
/// geography) and has not answered yet; the answer and the privacy-options requirement are kept
/// in "consent.json" in the profile folder, so a returning user is not asked again and the
/// requirement is known at start-up before the update answers. While the form is open
/// <see cref="FormShowing"/> is true and the dialog calls <see cref="Dismiss"/>.
/// </summary>
public sealed class SimulatedConsent : IConsentService
{
    public const string FileName = "consent.json";

    private readonly PlatformSettings settings;
    private readonly MainThreadQueue queue;
    private readonly string path;
    private Stored stored;
    private bool? required;
    private Action<string?>? pendingDismiss;
    private int failNextUpdate;
    private int failNextForm;

    private sealed class Stored
    {
        public bool Answered { get; set; }
        public bool Consented { get; set; }
        public bool PrivacyOptionsRequired { get; set; }
    }

    public SimulatedConsent(PlatformSettings settings, MainThreadQueue queue, string profileFolder)
    {
        this.settings = settings;
        this.queue = queue;
        path = Path.Combine(profileFolder, FileName);
        stored = Read(path);
    }

    public PrivacyOptionsRequirementStatus PrivacyOptionsRequirementStatus =>
        stored.PrivacyOptionsRequired ? PrivacyOptionsRequirementStatus.Required : PrivacyOptionsRequirementStatus.NotRequired;

    /// <summary>The consent form is on screen.</summary>
    public bool FormShowing => pendingDismiss != null;

    /// <summary>The user's last answer (false until the form was answered).</summary>
    public bool Consented => stored.Consented;

    public event Action? FormChanged;

    /// <summary>The last parameters the game sent (tests check the debug settings).</summary>
    public ConsentRequestParameters? LastParameters { get; private set; }

    public void FailNextUpdate() => failNextUpdate++;
    public void FailNextForm() => failNextForm++;

    public void Update(ConsentRequestParameters parameters, Action<string?> onUpdated)
    {
        LastParameters = parameters;
        bool fail = settings.ConsentUpdateFails || failNextUpdate > 0;
        if (failNextUpdate > 0) failNextUpdate--;
        queue.Schedule(settings.ConsentLatencySeconds, () =>
        {
            if (fail)
            {
                onUpdated("Consent information update failed: the consent service is unreachable.");
                return;
            }
            bool region = parameters.DebugGeography switch
            {
                DebugGeography.Eea => true,
                DebugGeography.NotEea => false,
                _ => settings.ConsentRegionRequiresForm,
            };
            required = region && !stored.Answered;
            if (stored.PrivacyOptionsRequired != region)
            {
                stored.PrivacyOptionsRequired = region;
                Write();
            }
            onUpdated(null);
        });
    }

    public void LoadAndShowConsentFormIfRequired(Action<string?> onDismissed)
    {
        if (required == null) throw new UnexpectedServiceCallException("The consent form was asked for before a successful consent update.");
        if (pendingDismiss != null)
        {
            // As the real service does, a second request while the form is up is answered with an error.
            queue.Schedule(0, () => onDismissed("The consent form is already on screen."));
            return;
        }
        if (failNextForm > 0 || settings.ConsentFormFails)
        {
            if (failNextForm > 0) failNextForm--;
            queue.Schedule(0, () => onDismissed("The consent form could not be loaded."));
            return;
        }
        if (required == false)
        {
            queue.Schedule(0, () => onDismissed(null));
            return;
        }
        pendingDismiss = onDismissed;
        FormChanged?.Invoke();
    }

    /// <summary>Opens the form again for a user who already answered (privacy options); a new answer replaces the stored one.</summary>
    public void ShowPrivacyOptionsForm(Action<string?>? onDismissed)
    {
        if (pendingDismiss != null)
        {
            queue.Schedule(0, () => onDismissed?.Invoke("The consent form is already on screen."));
            return;
        }
        pendingDismiss = onDismissed ?? (static _ => { });
        FormChanged?.Invoke();
    }

    /// <summary>Forgets the stored answer, so the next update asks again (development scenes).</summary>
    public void ForgetAnswer()
    {
        stored = new Stored();
        required = null;
        try { File.Delete(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { Log.Warning($"Could not forget the consent answer: {ex.Message}"); }
    }

    /// <summary>The user answers the form (the dialog's buttons).</summary>
    public void Dismiss(bool consent)
    {
        if (pendingDismiss is not { } done) return;
        pendingDismiss = null;
        required = false;
        stored.Answered = true;
        stored.Consented = consent;
        Write();
        FormChanged?.Invoke();
        queue.Schedule(0, () => done(null));
    }

    private void Write()
    {
        try
        {
            File.WriteAllText(path, JsonSerializer.Serialize(stored, PlatformSettings.Json));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not store the consent answer in \"{path}\": {ex.Message}");
        }
    }

    private static Stored Read(string path)
    {
        if (!File.Exists(path)) return new Stored();
        try
        {
            return JsonSerializer.Deserialize<Stored>(File.ReadAllText(path), PlatformSettings.Json) ?? new Stored();
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            var copy = ex is JsonException ? DamagedCopy.Keep(path) : null;
            Log.Error($"Consent record \"{path}\" is unreadable ({ex.Message}); the user will be asked again{(copy != null ? $" (the damaged record is kept as \"{copy}\")" : "")}.");
            return new Stored();
        }
    }
}
