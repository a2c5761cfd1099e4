namespace Korvath.Platform.Consent;

public enum DebugGeography { Disabled, Eea, NotEea }

public enum PrivacyOptionsRequirementStatus { Unknown, Required, NotRequired }

/// <summary>What the game tells the consent service when it asks for an update.</summary>
public sealed class ConsentRequestParameters
{
    public bool TagForUnderAgeOfConsent { get; init; }
    public DebugGeography DebugGeography { get; init; }
    public IReadOnlyList<string> TestDeviceHashedIds { get; init; } = [];
}

/// <summary>
/// The privacy consent service. Answers arrive on the main loop. An error is a text; null means success.
/// </summary>
public interface IConsentService
{
    /// <summary>The stored requirement from earlier launches; readable at once, before any update.</summary>
    PrivacyOptionsRequirementStatus PrivacyOptionsRequirementStatus { get; }

    void Update(ConsentRequestParameters parameters, Action<string?> onUpdated);

    /// <summary>Shows the consent form if the last update said one is needed; <paramref name="onDismissed"/> gets the form error or null.</summary>
    void LoadAndShowConsentFormIfRequired(Action<string?> onDismissed);
}
