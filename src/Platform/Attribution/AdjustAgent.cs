using Mudlark.Engine.Runtime;

namespace Mudlark.Platform.Attribution;

/// <summary>The Adjust client's component on its own node: it stays across scene loads and tells the client when the session begins.</summary>
public sealed class AdjustAgent : Component
{
    public AdjustStandIn? Client;

    protected override void OnCreate() => Engine.Scenes.KeepAcrossLoads(Node);

    protected override void OnFirstFrame() => Client?.SessionBegan();
}
