using System.Text.Json;

namespace Mudlark.Game.Tests.Vehicle;

public sealed class ProvingGroundProcessTests
{
    private static string ProvingDll => Path.Combine(AppContext.BaseDirectory, "Mudlark.Proving.dll");

    private static readonly string[] Figures =
        ["accel_0_to_60_s", "top_speed", "brake_100_to_0_m", "turn_radius_m", "rest_creep_m", "max_roll_deg",
         "max_climb_deg", "roll_deg_60_full_lock", "launch_spin_s", "upshifts_0_to_top", "cruise_rpm_spread", "mud_top_speed"];

    [Fact]
    public void Two_processes_print_the_same_figures_and_the_same_buggy_poses()
    {
        var runs = new[] { 0, 1 }.AsParallel()
            .Select(_ => GameProcess.RunProgram(ProvingDll, new Dictionary<string, string?>(), TimeSpan.FromSeconds(180)))
            .ToArray();
        foreach (var r in runs)
        {
            Assert.True(r.ExitCode == 0, r.Error);
            Assert.Single(r.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        }

        using var first = JsonDocument.Parse(runs[0].Output);
        using var second = JsonDocument.Parse(runs[1].Output);
        var json = first.RootElement;
        foreach (var key in Figures)
        {
            Assert.True(json.TryGetProperty(key, out var value), $"no {key} in {runs[0].Output}");
            Assert.True(value.ValueKind == JsonValueKind.Number && double.IsFinite(value.GetDouble()), $"{key}: {value}");
        }
        Assert.Equal(JsonValueKind.True, json.GetProperty("climbs_25deg").ValueKind);

        // The figures are the buggy's handling: a change to the wheels or the template shows here.
        Assert.InRange(json.GetProperty("accel_0_to_60_s").GetDouble(), 2.5, 8);
        Assert.InRange(json.GetProperty("top_speed").GetDouble(), 90, 220);
        Assert.InRange(json.GetProperty("brake_100_to_0_m").GetDouble(), 0, 60);
        Assert.InRange(json.GetProperty("turn_radius_m").GetDouble(), 0, 12);
        Assert.InRange(json.GetProperty("rest_creep_m").GetDouble(), 0, 0.05);
        Assert.InRange(json.GetProperty("max_roll_deg").GetDouble(), 0, 35);

        // How it feels: a buggy, not a spider on rails.
        Assert.InRange(json.GetProperty("max_climb_deg").GetDouble(), 30, 45);
        Assert.InRange(json.GetProperty("roll_deg_60_full_lock").GetDouble(), 4, 12);
        Assert.Equal(5, json.GetProperty("upshifts_0_to_top").GetInt32());   // each gear once, none down
        Assert.InRange(json.GetProperty("cruise_rpm_spread").GetDouble(), 0, 0.03);
        Assert.InRange(json.GetProperty("mud_top_speed").GetDouble(), 0, json.GetProperty("top_speed").GetDouble() * 0.5);
        Assert.InRange(json.GetProperty("launch_spin_s").GetDouble(), 0, 1.5);   // the tyres hold first gear on dirt
        Assert.Equal(JsonValueKind.True, json.GetProperty("pitch_rises_per_gear").ValueKind);

        // Fixed steps and the deterministic solver: the pose bits agree across processes.
        Assert.Matches("^[0-9a-f]{16}$", json.GetProperty("pose_checksum").GetString());
        Assert.Equal(json.GetProperty("pose_checksum").GetString(), second.RootElement.GetProperty("pose_checksum").GetString());
    }
}
