using System.Diagnostics;

namespace Mudlark.Game.Tests;

/// <summary>Runs the built game as its own process, as a player would start it.</summary>
public static class GameProcess
{
    public sealed record Result(int ExitCode, string Output, string Error);

    public static string GameDll => Path.Combine(AppContext.BaseDirectory, "Mudlark.Game.dll");

    public static Result Run(TimeSpan timeout, params string[] args) => Run(new Dictionary<string, string?>(), timeout, args);

    /// <summary>Runs with some environment variables changed; a null value removes the variable.</summary>
    public static Result Run(IReadOnlyDictionary<string, string?> environment, TimeSpan timeout, params string[] args) =>
        RunProgram(GameDll, environment, timeout, args);

    /// <summary>Runs another of the build's programs (the proving ground) the same way.</summary>
    public static Result RunProgram(string dll, IReadOnlyDictionary<string, string?> environment, TimeSpan timeout, params string[] args)
    {
        using var p = Start(dll, environment, args);
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"The game did not exit within {timeout}: {string.Join(' ', args)}");
        }
        return new Result(p.ExitCode, output.Result, error.Result);
    }

    /// <summary>Starts the game with its output redirected; the caller reads it and waits.</summary>
    public static Process Start(IReadOnlyDictionary<string, string?> environment, params string[] args) =>
        Start(GameDll, environment, args);

    private static Process Start(string dll, IReadOnlyDictionary<string, string?> environment, string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add("exec");
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (name, value) in environment)
        {
            if (value == null) psi.Environment.Remove(name);
            else psi.Environment[name] = value;
        }
        return Process.Start(psi)!;
    }
}
