using Mudlark.Engine.Runtime;
using Mudlark.Platform.Analytics;

namespace Mudlark.Platform.Attribution;

/// <summary>
/// The stand-in for the AppsFlyer attribution client: start-up, rich events and receipt validation, each written
/// as a JSON line to its own outbox in the data folder, never sent anywhere. The developer key stays in memory.
/// </summary>
public sealed class AppsFlyerStandIn : IAsyncDisposable
{
    public const string OutboxFileName = "appsflyer-outbox.jsonl";

    private static readonly Dictionary<string, string> NoValues = new();

    private readonly Log _log;
    private readonly OutboxWriter _outbox;
    private string? _developerKey;
    private (string Node, string Success, string Failure)? _receiptReceiver;
    private ReceiptResults? _callbacks;

    public AppsFlyerStandIn(string dataDir, Log log)
    {
        _log = log;
        _outbox = new OutboxWriter(Path.Combine(dataDir, OutboxFileName), log);
    }

    public string OutboxPath => _outbox.Outbox.FilePath;

    public bool IsStarted { get; private set; }

    public bool DebugMode { get; set; }

    public string AppId { get; set; } = "";

    public void UseDeveloperKey(string key)
    {
        _developerKey = key;
        _log.Info($"AppsFlyer: developer key {SecretFingerprint.Of(key)}");
    }

    /// <summary>Starts the client; its results go to the node of that name, which the client makes and keeps.</summary>
    public void Begin(string developerKey, string callbackNodeName)
    {
        if (developerKey != _developerKey) _log.Warning("AppsFlyer: started with a developer key other than the one set.");
        _developerKey = developerKey;
        CallbacksAt(callbackNodeName);
        IsStarted = true;
        Write("start", new Dictionary<string, object> { ["app_id"] = AppId, ["debug"] = DebugMode, ["key"] = SecretFingerprint.Of(developerKey) });
    }

    public void SendRichEvent(string eventName, IReadOnlyDictionary<string, string>? values)
    {
        if (!IsStarted)
        {
            _log.Warning($"AppsFlyer: {eventName} dropped, the client is not started.");
            return;
        }
        var parameters = new Dictionary<string, object>();
        foreach (var (k, v) in values ?? NoValues) parameters[k] = v;
        Write(eventName, parameters);
    }

    public void ReceiveReceiptResultsAt(string nodeName, string successHandler, string failureHandler) =>
        _receiptReceiver = (nodeName, successHandler, failureHandler);

    /// <summary>
    /// Writes the request to the outbox and answers at once: the stand-in has no store to ask, so a receipt with
    /// purchase data and a signature passes and anything less fails.
    /// </summary>
    public void ValidateReceipt(string publicKey, string purchaseData, string signature, string price, string currency, IReadOnlyDictionary<string, string>? extra)
    {
        var parameters = new Dictionary<string, object>
        {
            ["public_key"] = SecretFingerprint.Of(publicKey),
            ["purchase_data"] = purchaseData,
            ["signature"] = SecretFingerprint.Of(signature),
            ["price"] = price,
            ["currency"] = currency,
        };
        foreach (var (k, v) in extra ?? NoValues) parameters["extra." + k] = v;
        Write("validate_receipt", parameters);
        if (_receiptReceiver is not { } receiver)
        {
            _log.Warning("AppsFlyer: a receipt was validated with nobody to hear the result.");
            return;
        }
        bool valid = purchaseData.Length > 0 && signature.Length > 0;
        CallbacksAt(receiver.Node).Receive(valid ? receiver.Success : receiver.Failure, purchaseData);
    }

    /// <summary>The one callback node, made again when the name changes or the node is gone.</summary>
    private ReceiptResults CallbacksAt(string nodeName)
    {
        if (_callbacks == null || _callbacks.IsDestroyed || _callbacks.Name != nodeName) _callbacks = ReceiptResults.Create(nodeName);
        return _callbacks;
    }

    private void Write(string eventName, Dictionary<string, object> parameters)
    {
        string line = AnalyticsOutbox.Format(eventName, parameters, DateTime.UtcNow);
        _log.Info($"AppsFlyer: {eventName}");
        _outbox.Enqueue(line);
    }

    public ValueTask DisposeAsync() => _outbox.DisposeAsync();
}
