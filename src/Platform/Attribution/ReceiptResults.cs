using Mudlark.Engine.Runtime;

namespace Mudlark.Platform.Attribution;

/// <summary>The AppsFlyer stand-in's callback node: it hears receipt validation results and logs them.</summary>
public sealed class ReceiptResults : Component
{
    /// <summary>Results heard so far, by handler name, newest last.</summary>
    public readonly List<(string Handler, string PurchaseData)> Heard = new();

    /// <summary>Makes the callback node of that name, kept across scene loads.</summary>
    public static ReceiptResults Create(string nodeName)
    {
        var node = new Node(nodeName);
        GameEngine.Current.Scenes.KeepAcrossLoads(node);
        return node.Add<ReceiptResults>();
    }

    public void Receive(string handler, string purchaseData)
    {
        Heard.Add((handler, purchaseData));
        Engine.Log.Info($"AppsFlyer: receipt result {handler}");
    }
}
