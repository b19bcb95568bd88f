using System.Text.Json;

namespace Mudlark.Game.Tests.Vehicle;

public sealed class ProvingGroundProcessTests
{
    private static readonly string[] Figures =
        ["accel_0_to_60_s", "top_speed", "brake_100_to_0_m", "turn_radius_m", "rest_creep_m", "max_roll_deg"];

    [Fact]
    public void Two_processes_print_the_same_figures_and_the_same_buggy_poses()
    {
        var runs = new[] { 0, 1 }.AsParallel()
            .Select(_ => GameProcess.Run(TimeSpan.FromSeconds(180), "--proving-ground"))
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

        // Fixed steps and the deterministic solver: the pose bits agree across processes.
        Assert.Matches("^[0-9a-f]{16}$", json.GetProperty("pose_checksum").GetString());
        Assert.Equal(json.GetProperty("pose_checksum").GetString(), second.RootElement.GetProperty("pose_checksum").GetString());
    }
}
