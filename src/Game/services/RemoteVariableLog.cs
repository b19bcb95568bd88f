using Mudlark.Engine.Runtime;
using QuarnLibrary;

namespace Mudlark.Game.Services;

/// <summary>Writes each remote variable the services deliver to the log, so a tester sees the file's values arrive.</summary>
public sealed class RemoteVariableLog : Component
{
    protected override void OnFirstFrame() => Get<SDKInitializer>()?.AddVariableListener(Write);

    private void Write(string key, string value) => Engine.Log.Info($"Remote variable {key} = \"{value}\"");
}
