using System.Diagnostics;

namespace Mudlark.Game.Tests;

/// <summary>Runs the built game as its own process, as a player would start it.</summary>
public static class GameProcess
{
    public sealed record Result(int ExitCode, string Output, string Error);

    public static string GameDll => Path.Combine(AppContext.BaseDirectory, "Mudlark.Game.dll");

    public static Result Run(TimeSpan timeout, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add("exec");
        psi.ArgumentList.Add(GameDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"The game did not exit within {timeout}: {string.Join(' ', args)}");
        }
        return new Result(p.ExitCode, output.Result, error.Result);
    }
}
