using System.Globalization;
using Mudlark.Platform.Attribution;

namespace QuarnLibrary;

/// <summary>Retention and named attribution events, and the purchase operations.</summary>
public sealed partial class SDKInitializer
{
    public const string FirstSessionDateKey = "FirstSessionDate";
    public const string ExperimentGroupVariable = "ab_experiment_group";
    public const string ReceiptSuccessHandler = "onInAppBillingSuccess";
    public const string ReceiptFailureHandler = "onInAppBillingFailure";

    /// <summary>
    /// The event for the whole hours since the first session: none before a day (or on a clock set back), then
    /// one for day one, three, seven and fourteen.
    /// </summary>
    public static string? RetentionEventFor(int hours) => hours switch
    {
        < 24 => null,
        < 72 => "d1_retained",
        < 168 => "d3_retained",
        < 336 => "d7_retained",
        _ => "d14_retained",
    };

    /// <summary>Once per start of AppsFlyer: the first session is stored, later ones send their band's event.</summary>
    private void CheckRetention()
    {
        var settings = Engine.Settings;
        var now = Clock.GetUtcNow().UtcDateTime;
        string stored = settings.ReadString(FirstSessionDateKey, "");
        if (stored.Length == 0)
        {
            settings.WriteString(FirstSessionDateKey, FormatSessionDate(now));
            return;
        }
        if (!DateTime.TryParse(stored, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var first))
        {
            // Kept without a date it would never count again: this session becomes the first one.
            Engine.Log.Warning($"SDKInitializer: {FirstSessionDateKey} \"{stored}\" is not a date; this session counts as the first.", this);
            settings.WriteString(FirstSessionDateKey, FormatSessionDate(now));
            return;
        }
        int hours = (int)(now - first).TotalHours;
        if (RetentionEventFor(hours) is { } retention) SendAppsFlyerRetentionEvent(retention);
    }

    /// <summary>The general date-time form, in the invariant culture so a change of the device's language cannot break it.</summary>
    internal static string FormatSessionDate(DateTime utc) => utc.ToString("G", CultureInfo.InvariantCulture);

    private void SendAppsFlyerRetentionEvent(string retention)
    {
        if (hasConsent) _services?.AppsFlyer.SendRichEvent(retention, new Dictionary<string, string>());
    }

    public bool TryGetAdjustToken(string eventName, out string? token)
    {
        token = null;
        foreach (var entry in adjustEvents)
        {
            if (!string.Equals(entry.name, eventName, StringComparison.Ordinal)) continue;
            token = entry.androidToken;
            return true;
        }
        Engine.Log.Error("Couldn't find any adjust token with event name: " + eventName, this);
        return false;
    }

    public void SendAdjustEvent(string eventName, IReadOnlyDictionary<string, string>? parameters)
    {
        if (!hasConsent) return;
        if (!TryGetAdjustToken(eventName, out var token)) return;
        var e = new TrackedEvent(token!);
        if (parameters != null)
            foreach (var (key, value) in parameters) e.AddCallbackValue(key, value);
        _services?.Adjust.Track(e);
    }

    /// <summary>Sent on request, without a consent check: the purchase was asked for by the player.</summary>
    public void AppsFlyerPurchaseValidationAndroid(string publicKey, string purchaseData, string signature, string price, string currency, Dictionary<string, string> extraParams)
    {
        if (_services == null) return;
        _services.AppsFlyer.ReceiveReceiptResultsAt(AppsFlyerCallbackNode, ReceiptSuccessHandler, ReceiptFailureHandler);
        _services.AppsFlyer.ValidateReceipt(publicKey, purchaseData, signature, price, currency, extraParams);
    }

    /// <summary>Adds the experiment group to the parameters; there is no social service to send them to yet.</summary>
    public void SendFBEvent(string eventName, Dictionary<string, object>? parameters, bool sendExperimentGroup)
    {
        if (!hasConsent || !sendExperimentGroup || !TryGetMaxVariable(ExperimentGroupVariable, out var group)) return;
        (parameters ?? new Dictionary<string, object>())[ExperimentGroupVariable] = group!;
    }

    // Operations of services the game has none of yet (rate box, cross promotion, purchase checks through
    // Adjust and on iOS): callers may already use them; they do nothing.
    public void ShowRateBox() { }

    public void ClearRate() { }

    public void ShowCrossPromo() { }

    public void HideCrossPromo() { }

    public void AdjustVerifyPurchaseAndroid(string itemSku, string itemToken, string developerPayload, string transactionId, double price, string currencyCode) { }

    public void AdjustVerifyPurchaseiOS(string receipt, string transactionId, string productId, double price, string currencyCode) { }

    public void AppsFlyerPurchaseValidationIOS(string productIdentifier, string price, string currency, string transactionId, Dictionary<string, string> additionalParameters) { }
}
