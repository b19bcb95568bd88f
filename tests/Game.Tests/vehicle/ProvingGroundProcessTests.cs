using System.Text.Json;

namespace Mudlark.Game.Tests.Vehicle;

public sealed class ProvingGroundProcessTests
{
    private static string ProvingDll => Path.Combine(AppContext.BaseDirectory, "Mudlark.Proving.dll");

    private static readonly string[] Figures =
        ["accel_0_to_60_s", "top_speed", "brake_100_to_0_m", "turn_radius_m", "rest_creep_m", "max_roll_deg",
         "max_climb_deg", "launch_spin_s", "upshifts_0_to_top", "cruise_rpm_spread", "mud_top_speed",
         "mass_kg", "accel_0_100_kmh_s", "top_speed_kmh", "lateral_g_dirt", "lateral_g_street", "brake_100_0_street_m",
         "brake_100_0_dirt_m", "brake_heading_change_deg", "side_slope_slide_deg", "mud_front_spin_ratio", "mud_shifts_20s",
         "drop_2m_landing_m_s", "drop_2m_rebounds", "drop_2m_hull_strike_frames", "hill_start_deg", "hill_grip_limit_deg",
         "drift_radius_m", "drift_understeer_ratio", "drift_straighten_s", "let_go_in_turn_max_roll_deg", "tap_nudge_m"];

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
        // 100 speed units are 133 km/h: on real tyres (dirt μ 0.64) no buggy stops from there in 60 m, whatever the
        // old check asked; the stops from 100 km/h below are held against real braking instead.
        Assert.InRange(json.GetProperty("brake_100_to_0_m").GetDouble(), 0, 90);
        Assert.InRange(json.GetProperty("turn_radius_m").GetDouble(), 0, 12);
        Assert.InRange(json.GetProperty("rest_creep_m").GetDouble(), 0, 0.05);
        Assert.InRange(json.GetProperty("max_roll_deg").GetDouble(), 0, 35);

        // How it feels: a buggy, not a spider on rails.
        Assert.InRange(json.GetProperty("max_climb_deg").GetDouble(), 30, 45);
        Assert.Equal(5, json.GetProperty("upshifts_0_to_top").GetInt32());   // each gear once, none down
        Assert.InRange(json.GetProperty("cruise_rpm_spread").GetDouble(), 0, 0.03);
        Assert.InRange(json.GetProperty("mud_top_speed").GetDouble(), 0, json.GetProperty("top_speed").GetDouble() * 0.5);
        // First gear's torque is more than dirt's grip (μ 0.64): the wheels spin as a real buggy's do, but not for long.
        Assert.InRange(json.GetProperty("launch_spin_s").GetDouble(), 0, 2);
        Assert.Equal(JsonValueKind.True, json.GetProperty("pitch_rises_per_gear").ValueKind);
        Assert.InRange(json.GetProperty("tap_nudge_m").GetDouble(), 0.3, 2);     // a tap of the throttle key nudges

        // Held against sport buggies and UTVs and against real tyres on real surfaces.
        Assert.InRange(json.GetProperty("mass_kg").GetDouble(), 650, 1100);
        Assert.InRange(json.GetProperty("accel_0_100_kmh_s").GetDouble(), 4.5, 7);
        Assert.InRange(json.GetProperty("top_speed_kmh").GetDouble(), 110, 140);
        Assert.InRange(json.GetProperty("lateral_g_dirt").GetDouble(), 0.55, 0.75);
        Assert.InRange(json.GetProperty("lateral_g_street").GetDouble(), 0.8, 1.0);
        Assert.InRange(json.GetProperty("brake_100_0_street_m").GetDouble(), 40, 55);
        Assert.InRange(json.GetProperty("brake_100_0_dirt_m").GetDouble(), 60, 90);
        Assert.InRange(json.GetProperty("brake_heading_change_deg").GetDouble(), 0, 5);
        Assert.InRange(json.GetProperty("side_slope_slide_deg").GetDouble(), 30, 38);
        Assert.Equal(JsonValueKind.False, json.GetProperty("side_slope_rolls_under_45deg").ValueKind);
        // The traction control holds the tyres on their peak: in mud they roll nearly true and the box does not hunt,
        // and a hill start climbs as steep as the grip allows.
        Assert.InRange(json.GetProperty("mud_front_spin_ratio").GetDouble(), 0, 1.3);
        Assert.InRange(json.GetProperty("mud_shifts_20s").GetInt32(), 0, 2);
        double gripLimit = json.GetProperty("hill_grip_limit_deg").GetDouble();
        Assert.InRange(json.GetProperty("hill_start_deg").GetDouble(), gripLimit - 3, gripLimit);
        Assert.InRange(json.GetProperty("drop_2m_rebounds").GetInt32(), 0, 1);
        Assert.Equal(0, json.GetProperty("drop_2m_hull_strike_frames").GetInt32());
        Assert.True(json.GetProperty("drift_understeer_ratio").GetDouble() > 1, "full lock at 60 km/h slides wide");
        Assert.Equal(JsonValueKind.False, json.GetProperty("drift_spins").ValueKind);
        // The back tyres hold more across than the fronts: let go of the steering and the slide ends.
        Assert.InRange(json.GetProperty("drift_straighten_s").GetDouble(), 0, 2);
        // Letting go of the stick mid-turn brakes the back wheels; the buggy must not roll onto its side.
        Assert.InRange(json.GetProperty("let_go_in_turn_max_roll_deg").GetDouble(), 0, 30);

        // Fixed steps and the deterministic solver: the pose bits agree across processes.
        Assert.Matches("^[0-9a-f]{16}$", json.GetProperty("pose_checksum").GetString());
        Assert.Equal(json.GetProperty("pose_checksum").GetString(), second.RootElement.GetProperty("pose_checksum").GetString());
    }
}
